/*
 * Plays into an episode, out to the menu and back in, to check that one StoryDebugger lives
 * through it all while the episode's dialogs are gone in the menu.
 */
using Quorlin.Engine;
using Quorlin.Playtest;

namespace Quorlin.Game.Tests.Shell;

public sealed class DebugPanelTests
{
    /// <summary>
    /// Ends on the first spoken line after the look is chosen, so the later return to the same line
    /// shows that the episode was resumed.
    /// </summary>
    static readonly string[] IntoTheStory =
    [
        "start", "see Sign in to keep", "tap OK", "see Here is your daily gift", "tap OK", "tap Play", "see what is your name?",
        "tap That's me", "see The ferry bumps", "tap", "see Your look", "tap Done", "see So this is Zeph",
    ];

    [Fact]
    public void The_story_debugger_outlives_an_episode_alone_and_shows_only_over_one()
    {
        using var game = new GameDriver { Debug = true };
        StepFile.Play(game, StepFile.Parse("debug", IntoTheStory));
        var debugger = Assert.Single(SceneObject.FindAll<StoryDebugger>());
        Assert.True(game.Look().Shows("Ferry"));

        StepFile.Play(game, StepFile.Parse("debug", ["tap Home Button", "tap To Menu", "see Play"]));
        Assert.Empty(SceneObject.FindAll<Tavrin.SayDialog>(includeInactive: true));
        // Compared by reference, with inactive objects included: a debugger that was hidden
        // passes, one that was made anew fails.
        Assert.Same(debugger, Assert.Single(SceneObject.FindAll<StoryDebugger>(includeInactive: true)));
        Assert.False(game.Look().Shows("Ferry"));

        StepFile.Play(game, StepFile.Parse("debug", ["tap Play", "see So this is Zeph"]));
        Assert.Same(debugger, Assert.Single(SceneObject.FindAll<StoryDebugger>()));
        Assert.True(game.Look().Shows("Ferry"));
        Assert.Empty(game.Faults);
    }
}
