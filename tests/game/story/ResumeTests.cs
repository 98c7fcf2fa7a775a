using Quorlin.Engine;

namespace Quorlin.Game.Tests.Stories;

public sealed class ResumeTests
{
    sealed class Recorder : Component, IResumableFlowchart, IViewFader
    {
        public List<string> Calls { get; } = [];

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
        scene.Add(new SceneObject("Views").With(new SceneObject("Pier")));
        scene.Add(start);
        var data = Story.GetStoryData();
        (data.savedBlock, data.savedCommand, data.viewID) = (block, 12, view);

        Story.Instance.LoadStory();

        Assert.Equal(expected, string.Join(",", recorder.Calls));
        Assert.Equal(block is null, start.ActiveSelf);
    }
}
