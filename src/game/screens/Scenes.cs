using Quorlin.Engine;

namespace Quorlin.Game.Screens;

/// <summary>Every scene the game can open, by the key it is loaded with, and the templates stories make by path.</summary>
public static class Scenes
{
    public static void Register(SceneSet scenes)
    {
        scenes.Register("loader", new CodeScene(LoaderScreen.Build));
        scenes.Register("LoaingScreen", new CodeScene(LoadingScreenScene.Build));
        scenes.Register("menuNew", new CodeScene(MenuScreen.Build));
        SayDialogScreens.Register();
        StageScreens.Register();
    }
}
