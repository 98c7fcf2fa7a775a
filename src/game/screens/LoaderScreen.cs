/*
 * Fills the first scene with its camera, the service objects and one layer that carries the
 * backdrop, title, status line and progress bar. Build makes the visible nodes before the start-up
 * components, because those are handed references to them: LoadingScreen takes the layer and both
 * bar images, and FirebaseAuth takes that LoadingScreen, the status label and the name of the
 * scene to load.
 */
using System.Numerics;
using Quorlin.Engine;
using static Quorlin.Game.Screens.Widgets;

namespace Quorlin.Game.Screens;

/// <summary>The first scene: the harbour at dusk, the game's name, and a line telling what start-up is doing.</summary>
public static class LoaderScreen
{
    public static void Build(Scene scene)
    {
        var content = Run.Current.Host.Content;
        scene.Add(ProjectScreens.Installer());
        scene.Add(new SceneObject("Main Camera") { Tag = "MainCamera" }.With(new Camera { Background = Theme.Night }));
        scene.Add(ModalScreens.Service());
        scene.Add(new SceneObject("UserDisconnect").With(new UserDisconnectUI()));
        scene.Add(AchievementScreens.System(content));

        var title = Text("Title", "Quorlin", 132, Theme.TitleFont, 700, Align.Center, Theme.Paper);
        title.Transform.At(new Vector2(0.5f, 0.22f), new Vector2(900, 200));
        var status = Text("Status", "", 40, Theme.ControlFont, 600, Align.Center, Theme.Paper.WithAlpha(0.85f));
        status.Transform.At(new Vector2(0.5f, 1), new Vector2(900, 90), new Vector2(0, -240));
        var empty = Node("Bar", t => t.At(new Vector2(0.5f, 1), new Vector2(760, 28), new Vector2(0, -180)))
            .With(new Image { Sprite = content?.LoadSprite("UI/Loading/BarEmpty"), RaycastTarget = false });
        var full = Stretch("Fill").With(new Image { Sprite = content?.LoadSprite("UI/Loading/BarFull"), Type = ImageType.Filled, FillAmount = 0, RaycastTarget = false });
        empty.With(full);
        // The bar starts hidden and its fill at 0, so at first the status line is all that can
        // report progress.
        empty.SetActive(false);

        var root = Layer("Loader").With(
            Backdrop("UI/Backdrops/Harbour"),
            Stretch("Shade").With(new Shape { Color = Color.Hex("#0d0c2000"), GradientEnd = Color.Hex("#0d0c20e0") }),
            title,
            status,
            empty);
        var loading = root.Add(new LoadingScreen { loadingGO = root, loadingBarEmpty = empty.GetComponent<Image>(), loadingBarFull = full.GetComponent<Image>() });
        scene.Add(root);

        // When no scene has been requested, TakeRequestedScene gives null and the ?? falls back to
        // "menuNew". The choice is made once, while the scene is built.
        scene.Add(new SceneObject("Startup").With(
            new ConnectedCoroutine(),
            new AppUpdate(),
            new GDPRConsent(),
            new MyOneSignal(),
            new FirebaseAuth { sceneToLoad = Quorlin.Game.Shell.GameBoot.TakeRequestedScene() ?? "menuNew", loader = loading, text = status.GetComponent<Label>() }));
    }
}
