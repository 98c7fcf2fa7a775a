using Quorlin.Engine;

namespace Quorlin.Game.Screens;

/// <summary>Every scene the game can open, by the key it is loaded with, and the templates stories make by path.</summary>
public static class Scenes
{
    public static void Register(SceneSet scenes)
    {
        scenes.Register("loader", new CodeScene(LoaderScreen.Build));
        // The web screens' loader moves on to build index 1, and back to 0 after an error.
        scenes.Register("webHome", new CodeScene(WebApiScreens.Home));
        scenes.Register("webLoader", new CodeScene(WebApiScreens.Loader));
        scenes.Register("LoaingScreen", new CodeScene(LoadingScreenScene.Build));
        scenes.Register("menuNew", new CodeScene(MenuScreen.Build));
        scenes.Register("menu", new CodeScene(OlderMenuScreen.Build));
        scenes.Register("fit", new CodeScene(ShowcaseScreen.Build));
        SayDialogScreens.Register();
        StageScreens.Register();
    }
}
