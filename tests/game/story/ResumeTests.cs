/*
 * Checks how a saved story picks up again, at two levels. The first test calls LoadStory against a
 * recorder that stands in for both the flowchart and the fader, so only the requests and their
 * order count. The second runs a real episode through StartOrLoad and compares the lines it
 * reaches with the saved block and command.
 */
using Quorlin.Engine;
using Tavrin;

namespace Quorlin.Game.Tests.Stories;

public sealed class ResumeTests
{
    sealed class Recorder : Component, IResumableFlowchart, IViewFader
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Neither recorder method calls onComplete, so a run logged after a fade shows that
        /// LoadStory does not wait for the fade to report back.
        /// </summary>
        public bool ExecuteBlock(string blockName, int startIndex, Action onComplete)
        {
            Calls.Add($"run {blockName} from {startIndex}");
            return true;
        }

        public void FadeToView(SceneObject view, float duration, bool fadeOut, Ease ease, Action onComplete) =>
            Calls.Add($"fade to {view.Path} in {duration}");
    }

    [Theory]
    [InlineData("Harbour", "Views.Pier", "fade to Views/Pier in 0.1,run Harbour from 12")]
    [InlineData("Harbour", "Lost.View", "run Harbour from 12")]
    [InlineData(null, "Views.Pier", "")]
    public void A_saved_story_resumes_its_block_at_the_saved_command_after_fading_to_its_view(string? block, string view, string expected)
    {
        using var game = StoryFixture.Start();
        var recorder = new Recorder();
        var start = new SceneObject("GAME_START");
        var scene = SceneManager.ActiveScene!;
        scene.Add(new SceneObject("Flowchart").With(recorder));
        // Saved view ids separate names with dots while object paths use slashes, so Views.Pier
        // must resolve to this child; Lost.View matches nothing and the fade is skipped.
        scene.Add(new SceneObject("Views").With(new SceneObject("Pier")));
        scene.Add(start);
        var data = Story.GetStoryData();
        (data.savedBlock, data.savedCommand, data.viewID) = (block, 12, view);

        Story.Instance.LoadStory();

        Assert.Equal(expected, string.Join(",", recorder.Calls));
        // GAME_START stays active only when no block is saved, since the story then begins afresh.
        Assert.Equal(block is null, start.ActiveSelf);
    }

    // Content changes under a returning player: the saved line or the saved block may be gone.
    [Theory]
    [InlineData("Lines", 11, "B C", false)]
    [InlineData("Lines", 9999, "A B C", true)]
    [InlineData("Gone", 11, "A B C", true)]
    public void A_saved_point_that_the_episode_no_longer_has_resumes_at_the_nearest_start(string block, int command, string expected, bool warned)
    {
        using var game = StoryFixture.Start();
        var e = Episode.Build();
        var entry = e.Block("Entry");
        var lines = e.Block("Lines");
        // Ids are fixed here so that saved command 11 means line B and 9999 matches no line.
        e.Line(lines, "A").ItemId = 10;
        e.Line(lines, "B").ItemId = 11;
        e.Line(lines, "C").ItemId = 12;
        e.Add(entry, new StartOrLoad { StartBlock = "Lines" });
        var data = Story.GetStoryData();
        (data.savedBlock, data.savedCommand) = (block, command);

        e.Flowchart.ExecuteBlock("Entry");
        game.Frames(10);

        Assert.Equal(expected, string.Join(" ", e.Transcript));
        Assert.Equal(warned, game.Log.Contains(LogLevel.Warning, "resume") || game.Log.Contains(LogLevel.Warning, "beginning"));
    }
}
