/*
 * Checks the commands that start, resume and end an episode and the one that discards a heart.
 * Ready starts a game, waits for the profile and binds story 0, and Harbour builds a flowchart
 * whose entry block leads into three lines. Tests fill in the hearts and the saved record before
 * they run a block, because the commands read them as they execute. Results are read from the
 * flowchart's variables, the transcript and the stored profile.
 */
using Quorlin.Engine;
using Quorlin.Playtest;
using Tavrin;

namespace Quorlin.Game.Tests.Stories;

public sealed class EpisodeStartTests
{
    // An entry block that opens the episode, and a three-line episode after it.
    static (Episode Episode, Line[] Lines) Harbour(GameDriver game)
    {
        var e = Episode.Build();
        e.Integer("courage");
        // Starting at 3 instead of 0 shows whether a saved value that cannot be read leaves the
        // variable alone.
        e.Integer("wit", 3);
        e.Flowchart.variables.Add(new StringVariable { Key = "captain", Value = "" });
        e.Flowchart.variables.Add(new BooleanVariable { Key = "brave" });
        e.Flowchart.variables.Add(new BooleanVariable { Key = StartOrLoad.StatusScenes });
        var entry = e.Block("Entry");
        var start = e.Block("Start");
        e.Add(entry, new StartOrLoad { StartBlock = "Start" });
        // The lines are handed back so that a test can save the ItemId of one as its resume point.
        Line[] lines = [e.Line(start, "Pier"), e.Line(start, "Cove"), e.Line(start, "Home")];
        return (e, lines);
    }

    static GameDriver Ready()
    {
        var game = Play.Start();
        Episode.Ready(game);
        global::Story.Instance.Bind(0);
        return game;
    }

    static Variable Var(Episode e, string key) => e.Flowchart.GetVariable(key)!;

    [Fact]
    public void A_new_episode_takes_its_heart_once_restores_what_parses_and_snapshots_the_start()
    {
        using var game = Ready();
        Player.Instance.Energy = 2;
        CoverSave.Coint = 1;
        var story = Player.GetPurchasedItems(0).story;
        // One row for each case: a number that parses, one that does not, a text, a boolean in
        // capitals, and a variable this flowchart does not have.
        story.variables =
        [
            new("courage", "7", "Tavrin.IntegerVariable"),
            new("wit", "seven", "Tavrin.IntegerVariable"),
            new("captain", "Mara", "Tavrin.StringVariable"),
            new("brave", "TRUE", "Tavrin.BooleanVariable"),
            new("luck", "1.5", "Tavrin.FloatVariable"),
        ];
        // The entry for a missing character stands first, so Ilya's new name arrives only if that
        // entry is passed over without ending the loop.
        story.characterDatas = [new CharacterData { id = "Gone", characterName = "Nobody" }, new CharacterData { id = "Ilya", characterName = "Captain Ilya" }];
        var ilya = SceneManager.ActiveScene!.Add(new SceneObject("Ilya")).Add(new Character { nameText = "Ilya" });
        var (e, _) = Harbour(game);

        e.Flowchart.ExecuteBlock("Entry");
        game.Frames(10);
        // An Energy component that appears after the start must not take another heart: 2 - 1 = 1
        // has to hold afterwards as well.
        SceneManager.ActiveScene!.Add(new SceneObject("Hearts")).Add(new Energy());
        game.Frames(2);

        Assert.Equal((1, 0), (Player.Instance.Energy, CoverSave.Coint));
        Assert.Equal(["Pier", "Cove", "Home"], e.Transcript);
        // Only the entry that does not parse is skipped; the ones after it still arrive.
        Assert.Equal(["7", "3", "Mara", "True", "True"], new[] { "courage", "wit", "captain", "brave", StartOrLoad.StatusScenes }.Select(k => Var(e, k).ToString()));
        Assert.Equal("Captain Ilya", ilya.NameText);
        Assert.True(story.lastSeriesData.isSet);
        // The snapshot has the same contents but is a separate list, so variables added later do
        // not slip into it.
        Assert.Equal(story.variables.Select(v => (v.name, v.value)), story.lastSeriesData.seriesVar.Select(v => (v.name, v.value)));
        Assert.NotSame(story.variables, story.lastSeriesData.seriesVar);
    }

    [Theory]
    [InlineData("Start", "Cove,Home", "False")]
    [InlineData("Gone", "Pier,Cove,Home", "True")]   // a resume point in no block starts the episode afresh
    public void A_saved_episode_resumes_at_its_saved_line_without_taking_a_heart(string savedBlock, string expected, string fresh)
    {
        using var game = Ready();
        Player.Instance.Energy = 2;
        CoverSave.Coint = 0;
        var (e, lines) = Harbour(game);
        var story = Player.GetPurchasedItems(0).story;
        (story.savedBlock, story.savedCommand) = (savedBlock, lines[1].ItemId);

        e.Flowchart.ExecuteBlock("Entry");
        game.Frames(10);

        Assert.Equal(expected, string.Join(",", e.Transcript));
        Assert.Equal(fresh, Var(e, StartOrLoad.StatusScenes).ToString());
        Assert.Equal(2, Player.Instance.Energy);
        // Only a fresh start takes the snapshot; resuming must not mark one as set.
        Assert.Equal(fresh == "True", story.lastSeriesData.isSet);
    }

    [Fact]
    public void The_end_of_an_episode_saves_the_progress_and_the_two_coins_and_lists_every_stat()
    {
        using var game = Ready();
        SceneManager.ActiveScene!.Add(new SceneObject("StoryDB")).Add(StoryFixture.Database(0));
        var record = Player.GetPurchasedItems(0);
        var story = record.story;
        (story.savedBlock, story.savedCommand, story.lastSeriesData.isSet) = ("Start", 4, true);
        story.variables = [new("Courage", "4", "Tavrin.IntegerVariable")];
        // Read before the block runs, so the expected values are gains over whatever the profile
        // held.
        var (coins, progress) = (Player.PlayerData.coins, record.GetStoryProgress());
        var e = Episode.Build();
        var end = e.Block("End");
        var ending = e.Add(end, new SeriesEnd());
        e.Line(end, "After");

        e.Flowchart.ExecuteBlock("End");
        game.Frames(5);

        Assert.Equal(["After"], e.Transcript);
        // Wit has no saved value and is still listed, with 0, so the list does not depend on what
        // the record happens to contain.
        Assert.Equal([("Courage", "4"), ("Wit", "0")], ending.variableInfos.Select(s => (s.description, s.stat)));
        Assert.Equal((coins + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), game.Stored("coins"));
        Assert.Equal((progress + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), game.Stored("purchasedItems/0/storyProgress"));
        // The resume point and the snapshot are cleared in storage too; otherwise the next start
        // would resume inside the finished episode.
        Assert.Equal("\"\"", game.Stored("purchasedItems/0/story/savedBlock"));
        Assert.Equal("false", game.Stored("purchasedItems/0/story/lastSeriesData/isSet"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    [InlineData(3, 2)]
    public void Discarding_a_heart_never_goes_below_none_and_is_saved(int hearts, int expected)
    {
        using var game = Ready();
        // With 3 hearts one is taken, leaving 2. With 0 there is nothing to take, and -1 is raised
        // to 0 instead of falling further.
        Player.PlayerData.energy = hearts;
        var e = Episode.Build();
        var block = e.Block("Tired");
        e.Add(block, new DiscardEnergyCommand());

        e.Flowchart.ExecuteBlock("Tired");
        game.Frames(3);

        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Stored("energy"));
    }
}
