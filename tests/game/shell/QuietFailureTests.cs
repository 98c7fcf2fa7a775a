using Quorlin.Engine;
using Quorlin.Game.Tests.Stories;
using Label = Quorlin.Engine.Label;

namespace Quorlin.Game.Tests.Shell;

/// <summary>Pieces that must never stop what runs around them, whatever goes wrong inside.</summary>
public sealed class QuietFailureTests
{
    // A story record without its saved state fails every lookup of the story list, not with the error a missing scene gives.
    [Fact]
    public void The_story_sound_command_goes_on_after_any_failure()
    {
        using var game = StoryFixture.Start();
        Player.PlayerData.purchasedItems.Insert(0, new PurchasedItems { story = null! });
        var e = Episode.Build();
        var block = e.Block("Sound");
        e.Add(block, new StorySoundVolumeCommand { storyID = 4 });
        e.Line(block, "After");

        e.Flowchart.ExecuteBlock("Sound");
        game.Frames(5);

        Assert.Equal(["After"], e.Transcript);
        Assert.True(game.Log.Contains(LogLevel.Error, "StorySoundVolumeCommand Error : StoryID 4"));
    }

    [Fact]
    public void The_debug_listing_and_the_patch_notes_keep_their_failures_to_themselves()
    {
        using var game = StoryFixture.Start();
        Story.GetStoryData().variables = [null!];
        var scene = SceneManager.ActiveScene!;
        var notes = new SceneObject("Notes");
        notes.SetActive(false);
        scene.Add(new SceneObject("Debug").With(new Label()).With(new DebugVariables()));
        // A label whose text cannot be made once it has anything to show.
        var phrase = new LocalizedText { Format = text => text.Length > 0 ? throw new FormatException("no such placeholder") : text };
        var label = scene.Add(new SceneObject("Text").With(new Label()).With(phrase)).GetComponent<Label>();
        phrase.FallbackText = "What is new";
        scene.Add(new SceneObject("Patch").With(new PatchnotesUI { content = notes, patchnotesText = "Patch7", patchnotesLabel = label }));
        game.Frames(5);

        Assert.Empty(game.Faults);
        Assert.False(notes.ActiveSelf);
    }
}
