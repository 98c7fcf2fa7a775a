/*
 * Checks two views of the story's variables that refresh at different moments. CustomBackground
 * picks its picture when it starts and again on RefreshAll, while StoryDebugger shows a changed
 * value by the next frame. Both tests change values through SerializedVariable.SetValue and then
 * refresh or let a frame pass before they look.
 */
using Quorlin.Engine;

namespace Quorlin.Game.Tests.Stories;

public sealed class CustomBackgroundTests
{
    /// <summary>
    /// The sprite names differ from the variable values in case, so finding "loft" proves that the
    /// entry for "Loft" was looked up. The object gets its renderer and its parent before the
    /// background joins it.
    /// </summary>
    static CustomBackground Room(SceneObject parent, string name) =>
        new SceneObject(name).With(new SpriteRenderer()).Configure(o => o.SetParent(parent)).Add(new CustomBackground
        {
            variableKey = "Room",
            backgrounds =
            [
                new() { variableValue = "Attic", sprite = StoryFixture.Picture("attic") },
                new() { variableValue = "Loft", sprite = StoryFixture.Picture("loft") },
            ],
        });

    [Fact]
    public void The_picture_follows_the_saved_room_and_clears_for_a_room_it_has_not()
    {
        using var game = StoryFixture.Start();
        // Set before the backgrounds exist, so their first frame can already find it.
        SerializedVariable.SetValue("Room", "Loft", "StringVariable", null);
        var stage = SceneManager.ActiveScene!.Add(new SceneObject("Stage"));
        var first = Room(stage, "Back");
        var second = Room(stage, "Window");
        game.Frames(1);
        Assert.Equal("loft", first.image?.Sprite?.Name);

        SerializedVariable.SetValue("Room", "Cellar", "StringVariable", null);
        Assert.Equal("loft", second.image?.Sprite?.Name);   // a changed variable alone does not refresh
        CustomBackground.RefreshAll();
        // No entry matches "Cellar", so the picture is removed instead of the loft staying behind.
        Assert.Null(first.image?.Sprite);
        Assert.Null(second.image?.Sprite);

        SerializedVariable.SetValue("Room", "Attic", "StringVariable", null);
        CustomBackground.RefreshAll();
        Assert.Equal(["attic", "attic"], new[] { first, second }.Select(b => b.image?.Sprite?.Name));
    }

    [Fact]
    public void The_debugger_shows_a_variable_saved_during_play_on_the_next_frame_and_keeps_the_snapshot_apart()
    {
        using var game = StoryFixture.Start();
        // The debugger shows over an episode, which a flowchart makes.
        SceneManager.ActiveScene!.Add(new SceneObject("Flowchart").With(new Tavrin.Flowchart()));
        var story = new SceneObject("StoryVars");
        var series = new SceneObject("SeriesVars");
        var debugger = SceneManager.ActiveScene!.Add(new SceneObject("Debugger").With(story, series))
            .Add(new StoryDebugger { storyVarPanel = story.Transform, seriesVarPanel = series.Transform });
        var data = Story.GetStoryData();
        // Only the snapshot gets this value. SetValue below writes to the story's current
        // variables, so the two panels must differ, 3 against 1.
        data.lastSeriesData.seriesVar.Add(new SerializedVariable("Courage", "1", "IntegerVariable"));
        game.Frames(1);

        SerializedVariable.SetValue("Courage", "3", "IntegerVariable", null);
        game.Frames(1);
        Assert.Equal("Courage : 3", Assert.Single(story.Children).GetComponent<Label>()?.Text);
        Assert.Equal("Courage : 1", Assert.Single(series.Children).GetComponent<Label>()?.Text);
        Assert.Equal(300, story.Children[0].Transform.SizeDelta.X);

        SerializedVariable.SetValue("Courage", "4", "IntegerVariable", null);
        game.Frames(1);
        // Single also proves that a repeated change updates the list without leaving the old row
        // beside the new one.
        Assert.Equal("Courage : 4", Assert.Single(debugger.storyVarText).Text);
    }
}
