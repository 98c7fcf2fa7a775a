using Quorlin.Engine;

namespace Quorlin.Game.Screens;

/// <summary>Every scene the game can open, by the key it is loaded with, and the templates stories make by path.</summary>
public static class Scenes
{
    // In build order: the web screens' loader moves on to build index 1, and back to 0 after an error.
    static readonly IReadOnlyList<(string Key, Action<Scene> Build)> Code =
    [
        ("loader", LoaderScreen.Build),
        ("webHome", WebApiScreens.Home),
        ("webLoader", WebApiScreens.Loader),
        ("LoaingScreen", LoadingScreenScene.Build),
        ("menuNew", MenuScreen.Build),
        ("menu", OlderMenuScreen.Build),
        ("fit", ShowcaseScreen.Build),
    ];

    /// <summary>The keys of the scenes made in code; the others are files in the content.</summary>
    public static IEnumerable<string> CodeKeys => Code.Select(c => c.Key);

    public static void Register(SceneSet scenes)
    {
        foreach (var (key, build) in Code) scenes.Register(key, new CodeScene(build));
        SayDialogScreens.Register();
        StageScreens.Register();
    }
}
