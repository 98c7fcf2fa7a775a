using Quorlin.Engine;

namespace Quorlin.Game.Screens;

/// <summary>The first scene: the backdrop and status line while the game starts.</summary>
public static class LoaderScreen
{
    public static void Build(Scene scene)
    {
        scene.Add(ModalScreens.Service());
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.With(new Camera { Background = Theme.Night });
        scene.Add(camera);
    }
}
