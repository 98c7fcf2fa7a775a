using Quorlin.Engine;

namespace Tavrin;

/// <summary>The story engine's own scene loader: opens a scene by key and hands it to the keeper of the last one.</summary>
public sealed class SceneLoader : Component
{
    const int Priority = 100;

    public string sceneToLoad = "";

    public void LoadScene() => LoadScene(sceneToLoad);

    public void LoadScene(string key)
    {
        var load = SceneManager.LoadSceneAsync(key);
        load.Priority = Priority;
        load.Completed += done =>
        {
            SceneManager.UnloadUnusedAssets();
            if (done.Scene is { } scene) SceneObject.FindFirst<SceneHandlerSave>()?.AddHandler(scene);
            SceneObject.Destroy(Object);
        };
    }
}
