/*
 * Sends lists through the database and through hand-written JSON to check that positions and
 * contents survive. Forks are held by episode number, so their gaps must come back as empty
 * entries, while other lists simply close up over theirs. The restart tests store a record, play
 * to the menu, change it, stop the game and start the same driver again. The rest call Deserialize
 * on text with nulls or objects of positions.
 */
using Quorlin.Engine;
using Quorlin.Playtest;

namespace Quorlin.Game.Tests.Profile;

/// <summary>
/// The database keeps no nulls and no empty lists or records, and gives an object of positions back as an array
/// only while more than half of the positions are filled. Every list in the record has to come through that.
/// </summary>
public sealed class StoredListTests
{
    // One letter a finished episode: F a fork taken in it, - none.
    [Theory]
    [InlineData("F")]
    [InlineData("-F")]
    [InlineData("--F")]
    [InlineData("---F")]
    [InlineData("F-F")]
    [InlineData("-F-")]
    [InlineData("F--F-")]
    [InlineData("-----")]
    [InlineData("FF-F")]
    public void Forks_of_any_run_of_episodes_read_back_after_a_restart(string episodes)
    {
        using var game = new GameDriver();
        game.StoreRecord(Play.Returning);
        StartToMenu(game);
        var items = Player.GetPurchasedItems(0);
        var progress = 0;
        foreach (var episode in episodes)
        {
            // AddFork without an episode writes to the current progress, so it has to come before
            // AddProgress. For "--F" the fork Fork2 lands at position 2 behind two episodes that
            // have none.
            if (episode == 'F') items.AddFork("Fork" + progress);
            items.AddProgress();
            progress++;
        }
        DBProcessor.SetPlayerData();
        // Taken before the quit, as the text that the restarted game must reproduce exactly.
        var written = Player.PlayerData.Serialize();
        game.Quit();

        StartToMenu(game);
        Assert.False(game.Log.Contains(LogLevel.Error, "cannot be read"));
        var back = Player.GetPurchasedItems(0);
        // Goes one past the last episode, to the one now in progress, which has no fork yet. The
        // first run's items are still in memory to compare with.
        for (var p = 0; p < episodes.Length + 1; p++)
            Assert.Equal(items.GotFork("Fork" + p, p), back.GotFork("Fork" + p, p));
        Assert.Equal(written, Player.PlayerData.Serialize());
        // The list read back must still take new forks at the current progress, not only answer
        // questions.
        back.AddFork("Later");
        Assert.True(back.GotFork("Later"));
    }

    // Records an older game or another client left: nulls in lists, lists kept as objects of positions, missing entries.
    [Theory]
    [InlineData("""{"Forks":{"2":{"forks":["C"]}}}""", "--C")]
    [InlineData("""{"Forks":[null,{"forks":["B"]}]}""", "-B")]
    [InlineData("""{"Forks":[{"forks":null},{}, {"forks":{"1":"B"}}]}""", "--B")]
    [InlineData("""{"Forks":{"0":{"forks":["A"]},"5":{"forks":["F"]}}}""", "A----F")]
    [InlineData("""{"Forks":null}""", "")]
    public void Older_fork_lists_are_read_by_episode(string items, string expected)
    {
        using var game = Play.Start();
        // Cuts the closing brace off the item and adds a story before closing it again:
        // {"Forks":null} becomes {"Forks":null,"story":{"storyID":0}}.
        var record = PlayerData.Deserialize("{\"purchasedItems\":[" + items[..^1] + ",\"story\":{\"storyID\":0}}]}");
        var read = record.purchasedItems[0];
        // Two positions past the expected end are asked for as well, so reading beyond the list
        // must not throw.
        for (var p = 0; p < expected.Length + 2; p++)
        {
            var name = p < expected.Length && expected[p] != '-' ? expected[p].ToString() : null;
            Assert.Equal(name is not null, name is not null && read.GotFork(name, p));
        }
        // Filled-in and damaged entries alike must end up with a list, so that later code can add
        // to it.
        Assert.All(read.Forks, f => Assert.NotNull(f.forks));
    }

    [Fact]
    public void Other_lists_drop_their_holes_and_keep_what_they_hold()
    {
        using var game = Play.Start();
        var record = PlayerData.Deserialize("""
            {"unlockedScenes":{"0":3,"4":7},"notifications":[null,{"name":"SingInNotif","value":true}],
             "rewardChests":null,"purchasedItems":[{"purchasedItems":[null,"Kite"],"purchasedCloth":{"1":4},
               "npcAvalibleItems":[null,{"id":"Mara","avalibleClothes":[0,null,2]}],
               "story":{"storyID":1,"characterDatas":{"3":{"id":"Mara"}},"variables":[null],"avalibleHair":[null,5]}}]}
            """);
        // Scenes 3 and 7 sat at positions 0 and 4; here only the values count, so the gap closes.
        Assert.Equal([3, 7], record.unlockedScenes);
        Assert.Equal("SingInNotif", Assert.Single(record.notifications).name);
        Assert.Empty(record.rewardChests);
        var items = record.purchasedItems[0];
        Assert.True(items.GotItem("Kite") && items.GotCloth(4));
        Assert.Equal([0, 2], items.GetNPCAvalibleItems("Mara").avalibleClothes);
        Assert.Equal("Mara", Assert.Single(items.story.characterDatas).id);
        Assert.Empty(items.story.variables);
        Assert.Equal([5], items.story.avalibleHair);
    }

    [Fact]
    public void A_story_stored_after_a_gap_is_saved_line_by_line_at_its_own_place()
    {
        using var game = new GameDriver();
        // The record's closing brace is dropped to append the item at position 1 with nothing at
        // 0. In memory it becomes the first in the list, so its index there and its place in
        // storage differ.
        game.StoreRecord(Play.Returning[..^1] + ""","purchasedItems":{"1":{"purchasedCloth":[4],"story":{"storyID":0}}}}""");
        StartToMenu(game);
        var story = Player.GetPurchasedItems(0).story;
        story.savedBlock = "Harbour";
        DBProcessor.SetPlayerData(story);
        game.Frames(2);
        // A crash instead of a quit, so that only the save of the single story can have brought
        // the line to the database.
        game.Crash();

        StartToMenu(game);
        // Had the line been written to position 0, two records would come back. One record with
        // both the block and cloth 4 shows that it went to position 1.
        var items = Assert.Single(Player.PlayerData.purchasedItems);
        Assert.Equal("Harbour", items.story.savedBlock);
        Assert.True(items.GotCloth(4));
    }

    static void StartToMenu(GameDriver game)
    {
        game.Start();
        Assert.True(game.Until(() => SceneManager.ActiveScene?.Name == "menuNew" && Player.Existing?.HasProfile == true, TimeSpan.FromSeconds(30)));
    }
}
