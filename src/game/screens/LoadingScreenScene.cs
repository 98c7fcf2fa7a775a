/*
 * Assembles the loading scene around one LoadingScreen component. Build lays out cover, title,
 * bar, percentage and tip, then passes their images and labels to that component, and gives the
 * same component to Load. LoadCovers, on the same root, holds the list taken from StoryCovers. The
 * bar and title pictures are loaded only after a check that they exist, so a missing one leaves an
 * empty image instead of stopping the scene.
 */
using System.Numerics;
using Quorlin.Engine;
using static Quorlin.Game.Screens.Widgets;

namespace Quorlin.Game.Screens;

/// <summary>The loading scene: the story's cover, its title, a bar with the percentage, and a tip.</summary>
public static class LoadingScreenScene
{
    public static void Build(Scene scene)
    {
        scene.Add(new SceneObject("Main Camera") { Tag = "MainCamera" }.With(new Camera { Background = Theme.Night }));
        var content = Run.Current.Host.Content;

        var cover = Backdrop("UI/Backdrops/Harbour");
        // The backdrop widget must contain an object named "Backdrop" with an Image. If that name
        // changes, Find gives null and Build fails here, since ! checks nothing at run time.
        var coverImage = cover.Find("Backdrop")!.GetComponent<Image>()!;
        var title = Node("Title", t => t.At(new Vector2(0.5f, 0.2f), new Vector2(860, 300))).With(
            new Image { PreserveAspect = true, RaycastTarget = false },
            new LocalizedImage { Resolve = key => content?.Exists(key) == true ? content.LoadSprite(key) : null });
        var empty = Node("Bar", t => t.At(new Vector2(0.5f, 1), new Vector2(760, 28), new Vector2(0, -300)))
            .With(new Image { Sprite = Sprite(content, "UI/Loading/BarEmpty"), RaycastTarget = false });
        var full = Stretch("Fill").With(new Image { Sprite = Sprite(content, "UI/Loading/BarFull"), Type = ImageType.Filled, FillAmount = 0, RaycastTarget = false });
        empty.With(full);
        var percent = Text("Percent", "", 38, Theme.ControlFont, 700, Align.Center, Theme.Gold);
        percent.Transform.At(new Vector2(0.5f, 1), new Vector2(400, 60), new Vector2(0, -360));
        var tip = Text("Tip", "", 38, Theme.StoryFont, 400, Align.Center, Theme.Paper.WithAlpha(0.9f));
        tip.Transform.At(new Vector2(0.5f, 1), new Vector2(900, 150), new Vector2(0, -170));

        var root = Layer("Loading").With(
            cover,
            Stretch("Shade").With(new Shape { Color = Color.Hex("#0d0c2000"), GradientEnd = Color.Hex("#0d0c20f0") }),
            title, empty, percent, tip);
        var screen = new LoadingScreen
        {
            loadingGO = root,
            loadingImage = coverImage,
            sceneName = title.GetComponent<Image>(),
            loadingBarEmpty = empty.GetComponent<Image>(),
            loadingBarFull = full.GetComponent<Image>(),
            loadingText = percent.GetComponent<Label>(),
            loadingTips = tip.GetComponent<Label>(),
        };
        root.Add(screen);
        root.Add(new LoadCovers { covers = [.. StoryCovers.LoadCovers(content)] });
        root.Add(new Load { LoadingScreen = screen });
        scene.Add(root);
    }

    /// <summary>
    /// Null content makes the comparison null == true, which is false, so the result is null just
    /// as for a key that does not exist.
    /// </summary>
    static Sprite? Sprite(Content? content, string key) => content?.Exists(key) == true ? content.LoadSprite(key) : null;
}
