using System.Text.Json;
using System.Text.Json.Nodes;
using Quorlin.Engine;

namespace Quorlin.Game.Shell;

/// <summary>Scenes that come as files in the content: found by key, read with only the types the game knows.</summary>
public static class SceneContent
{
    /// <summary>The content key of a scene file: "Scenes/key", or an episode's "…/key/scene".</summary>
    public static string? KeyOf(Content content, string sceneKey)
    {
        var direct = "Scenes/" + sceneKey;
        if (content.Catalog.BundleOf(direct) is not null) return direct;
        var suffix = "/" + sceneKey + "/scene";
        return content.Catalog.Assets.Keys.FirstOrDefault(k => k.EndsWith(suffix, StringComparison.Ordinal));
    }

    /// <summary>The types a scene file may name; the reader makes nothing else.</summary>
    public static SceneTypes Types(Content content) => new SceneTypes()
        .Register<Canvas>("Canvas")
        .Register<CanvasGroup>("CanvasGroup")
        .Register<Camera>("Camera")
        .Register<SpriteRenderer>("SpriteRenderer")
        .Register<Image>("Image")
        .Register<Shape>("Shape")
        .Register<Label>("Label")
        .Register<LocalizedText>("LocalizedText")
        .Register<AudioSource>("AudioSource")
        .Link<Sprite>("$asset", sprite => new JsonObject { ["$asset"] = sprite.Name }, json => Asset(content, json) is { } key ? content.LoadSprite(key) : null);

    static string? Asset(Content content, JsonElement json) =>
        json.TryGetProperty("$asset", out var key) && key.GetString() is { } k && content.Exists(k) ? k : null;

    /// <summary>A scene source for a key the content holds, once its bundles are in place.</summary>
    public static ISceneSource? Resolve(string sceneKey)
    {
        var content = Run.Current.Host.Content;
        if (content is null || KeyOf(content, sceneKey) is not { } key) return null;
        return new ContentScene(content, key);
    }

    sealed class ContentScene(Content content, string key) : ISceneSource
    {
        SceneFile? _file;

        public Task PrepareAsync(CancellationToken cancel)
        {
            _file = SceneFile.Read(key, content.ReadText(key), Types(content));
            return Task.CompletedTask;
        }

        public void Build(Scene scene) => (_file ?? SceneFile.Read(key, content.ReadText(key), Types(content))).Build(scene);
    }
}
