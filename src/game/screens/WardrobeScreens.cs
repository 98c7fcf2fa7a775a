/*
 * Registers a stage template whose factory puts a camera, a swipe detector and the look editor
 * together, with a loading layer as the last child of the editor's root.
 */
using Quorlin.Engine;
using static Quorlin.Game.Screens.Widgets;

namespace Quorlin.Game.Screens;

/// <summary>What a story's wardrobe scene stands on: the look editor full screen, with a way back.</summary>
public static class WardrobeScreens
{
    public const string StagePath = "WardrobeStage";

    public static void Register() => Templates.Register(StagePath, new Template(StagePath, Stage));

    static SceneObject Stage()
    {
        var parts = LookScreens.Build("Wardrobe", sortOrder: 0);
        var loading = new SceneObject("LoadingScene").With(new LoadingScene());
        // Starts inactive, so its veil and hit area neither dim the editor nor take taps until it
        // is switched on.
        loading.With(Stretch("Overlay").With(new Shape { Color = Theme.Veil }, new HitArea()).Configure(o => o.SetActive(false)));
        loading.Transform.Fill();
        parts.Root.With(LookScreens.Others(), loading);
        return new SceneObject(StagePath).With(
            new SceneObject("Main Camera") { Tag = "MainCamera" }.With(new Camera { Background = Theme.Night }),
            new SceneObject("Swipes").With(new SwipeDetector { detectSwipeOnlyAfterRelease = true }),
            parts.Root);
    }
}
