using System.Numerics;
using Quorlin.Engine;
using static Quorlin.Game.Screens.Widgets;

namespace Quorlin.Game.Screens;

/// <summary>The first scene: the harbour at dusk, the game's name, and a line telling what start-up is doing.</summary>
public static class LoaderScreen
{
    public static void Build(Scene scene)
    {
        scene.Add(new SceneObject("Main Camera") { Tag = "MainCamera" }.With(new Camera { Background = Theme.Night }));
        scene.Add(ModalScreens.Service());

        var title = Text("Title", "Quorlin", 132, Theme.TitleFont, 700, Align.Center, Theme.Paper);
        title.Transform.At(new Vector2(0.5f, 0.22f), new Vector2(900, 200));
        var status = Text("Status", "", 40, Theme.ControlFont, 600, Align.Center, Theme.Paper.WithAlpha(0.85f));
        status.Transform.At(new Vector2(0.5f, 1), new Vector2(900, 90), new Vector2(0, -220));
        status.Configure(o => o.Name = "Status");

        scene.Add(Layer("Loader").With(
            Backdrop("UI/Backdrops/Harbour"),
            Stretch("Shade").With(new Shape { Color = Color.Hex("#0d0c2000"), GradientEnd = Color.Hex("#0d0c20e0") }),
            title,
            status));
    }
}
