/*
 * Checks the notices that appear over the story: a plain one from NotificationCommand and those
 * that SetVariable raises when a value changes. Each test opens an episode on the fixture's
 * database, builds a block of one command followed by a line, and runs it. The transcript then
 * tells whether the story was held up, and a search for Notice objects tells what is on screen.
 * Simulated waits stand between the steps, so the durations in the tests are part of what they
 * check.
 */
using Quorlin.Engine;
using Tavrin;
using Notice = Tavrin.Notification;

namespace Quorlin.Game.Tests.Stories;

public sealed class NoticeTests
{
    static float Alpha(Notice notice) => notice.GetComponent<CanvasGroup>()!.Alpha;

    [Fact]
    public void A_notice_fades_in_lets_the_story_go_on_and_is_gone_after_three_seconds()
    {
        using var game = StoryFixture.Start();
        StoryFixture.OpenEpisode(game, "Episode1", StoryFixture.Database());
        var episode = Episode.Build();
        var block = episode.Block("Bells");
        episode.Add(block, new NotificationCommand { text = "The harbour bells ring" });
        episode.Line(block, "Gulls");
        episode.Flowchart.ExecuteBlock("Bells");

        game.Wait(TimeSpan.FromSeconds(0.5));
        // The line after the command is already written while the notice is up, so a short notice
        // does not hold the block.
        Assert.Equal(["Gulls"], episode.Transcript);
        var notice = Assert.Single(SceneObject.FindAll<Notice>());
        Assert.Equal("The harbour bells ring", notice.note!.Text);
        // Half a second is enough for the fade to finish, which puts the opacity at 1 to three
        // decimals.
        Assert.Equal(1, Alpha(notice), 3);
        game.Wait(TimeSpan.FromSeconds(3));
        Assert.Empty(SceneObject.FindAll<Notice>(includeInactive: true));
    }

    /// <summary>
    /// These lengths sit on either side of the limit: 179 characters let the story run on, 180 make
    /// it wait.
    /// </summary>
    [Theory]
    [InlineData(179, true)]
    [InlineData(180, false)]
    public void A_long_notice_holds_the_story_for_three_seconds_and_then_a_tap(int length, bool goesOnAtOnce)
    {
        using var game = StoryFixture.Start();
        StoryFixture.OpenEpisode(game, "Episode1", StoryFixture.Database());
        // Added for both lengths, so the text's length is the one thing that differs between the
        // rows.
        SceneManager.ActiveScene!.Add(new SceneObject("TapHint").With(new WaitUntilMouseClick()));
        var episode = Episode.Build();
        var block = episode.Block("Letter");
        episode.Add(block, new NotificationCommand { text = new string('a', length) });
        episode.Line(block, "Folded");
        episode.Flowchart.ExecuteBlock("Letter");

        game.Wait(TimeSpan.FromSeconds(3.2));
        Assert.Equal(goesOnAtOnce, episode.Transcript.Count == 1);
        if (goesOnAtOnce) return;
        // At 3.2 seconds the long notice is still up and the line unwritten, so time alone does
        // not dismiss it; the key press does.
        Assert.Single(SceneObject.FindAll<Notice>());
        game.Key(Key.Space);
        game.Wait(TimeSpan.FromSeconds(0.3));
        Assert.Equal(["Folded"], episode.Transcript);
        Assert.Empty(SceneObject.FindAll<Notice>(includeInactive: true));
    }

    /// <summary>
    /// Courage gets a counter row and Ilya a spoken reaction. Assigning a value, or changing a
    /// variable that belongs to neither, shows nothing.
    /// </summary>
    [Theory]
    [InlineData("Courage", SetOperator.Add, "+ 1", null)]
    [InlineData("Courage", SetOperator.Subtract, "- 1", null)]
    [InlineData("Ilya", SetOperator.Add, null, "Ilya liked that")]
    [InlineData("Ilya", SetOperator.Subtract, null, "Ilya frowns")]
    [InlineData("Ilya", SetOperator.Assign, null, null)]
    [InlineData("Stranger", SetOperator.Add, null, null)]
    public void A_changed_stat_shows_its_row_and_a_character_says_how_they_took_it(string key, SetOperator op, string? stat, string? said)
    {
        using var game = StoryFixture.Start();
        var db = StoryFixture.OpenEpisode(game, "Episode1", StoryFixture.Database());
        var courageIcon = StoryFixture.Picture("Lion");
        db.variableAliases[0].sprite = courageIcon;
        var episode = Episode.Build();
        // The value starts at 5 and changes by 1, and the row shows the change, \"+ 1\", not the
        // new total of 6.
        var variable = episode.Integer(key, 5);
        var block = episode.Block("Change");
        episode.Add(block, new SetVariable { anyVar = new() { variable = variable, data = new() { integerData = new(1) } }, setOperator = op });
        episode.Line(block, "After");
        episode.Flowchart.ExecuteBlock("Change");
        game.Wait(TimeSpan.FromSeconds(0.5));

        Assert.Equal(["After"], episode.Transcript);
        var notices = SceneObject.FindAll<Notice>().ToList();
        // A counter marks a stat row and its absence a spoken note. SingleOrDefault gives null
        // when there is none, matching the null rows, and throws if a notice appears twice.
        var row = notices.SingleOrDefault(n => n.statCounter is not null);
        Assert.Equal(stat, row?.statCounter!.Text);
        if (row is not null) Assert.Same(courageIcon, row.icon!.Sprite);
        Assert.Equal(said, notices.SingleOrDefault(n => n.statCounter is null)?.note!.Text);
        // The variable is saved in every row, including those that show no notice.
        var saved = Story.GetStoryData().variables.Single(v => v.name == key);
        Assert.Equal("Tavrin.IntegerVariable", saved.type);
    }
}
