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

    /// <summary>The types a scene file may name, all of them the game's own; the reader makes nothing else.</summary>
    public static SceneTypes Types(Content content)
    {
        var types = new SceneTypes()
            .Register<Canvas>("Canvas")
            .Register<CanvasGroup>("CanvasGroup")
            .Register<Camera>("Camera")
            .Register<SpriteRenderer>("SpriteRenderer")
            .Register<Image>("Image")
            .Register<Shape>("Shape")
            .Register<Label>("Label")
            .Register<LocalizedText>("LocalizedText")
            .Register<AudioSource>("AudioSource");
        foreach (var type in StoryTypes())
            if (!types.Names(type.Name)) types.Register(type, type.Name);
        return types
            .Link<Sprite>(AssetMarker, sprite => new JsonObject { [AssetMarker] = sprite.Name }, json => Asset(content, json) is { } key ? content.LoadSprite(key) : null)
            .Link<AudioClip>(AssetMarker, clip => new JsonObject { [AssetMarker] = clip.Name }, json => Asset(content, json) is { } key ? AudioClip.FromBytes(key, content.ReadBytes(key)) : null)
            .Link<SpriteAtlas>(AtlasMarker, atlas => new JsonObject { [AtlasMarker] = atlas.Name }, json => Asset(content, json, AtlasMarker) is { } key ? content.LoadAtlas(key) : null)
            .Link<Template>(TemplateMarker, Write, json => Read(content, json))
            .Link<Template>(BackgroundMarker, Write, json => Read(content, json));
    }

    const string AssetMarker = "$asset";
    const string AtlasMarker = "$atlas";
    const string TemplateMarker = "$template";
    const string BackgroundMarker = "$background";

    // Components and the records that stand in for an abstract field: every such type the game itself defines.
    static IEnumerable<Type> StoryTypes() =>
        typeof(SceneContent).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false, IsPublic: true, ContainsGenericParameters: false }
                && (typeof(Component).IsAssignableFrom(t) || typeof(Tavrin.Variable).IsAssignableFrom(t))
                && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);

    static string? Asset(Content content, JsonElement json, string marker = AssetMarker) =>
        json.TryGetProperty(marker, out var key) && key.GetString() is { } k && content.Exists(k) ? k : null;

    // A background is named by its picture, and its template is the standard one around that picture.
    static JsonObject Write(Template template) =>
        template.Source is { } picture
            ? new JsonObject { [BackgroundMarker] = picture }
            : new JsonObject { [TemplateMarker] = template.Name };

    static Template? Read(Content content, JsonElement json)
    {
        if (json.TryGetProperty(BackgroundMarker, out var picture))
            return picture.GetString() is { } key && content.Exists(key) ? Screens.StageScreens.Background(content, key) : null;
        return json.TryGetProperty(TemplateMarker, out var name) && name.GetString() is { } n ? Templates.Find(n) : null;
    }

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
        List<(string Key, string Text)> _phrases = [];

        public Task PrepareAsync(CancellationToken cancel)
        {
            _file = SceneFile.Read(key, content.ReadText(key), Types(content));
            _phrases = [.. PhraseTablesOf(content, key).Select(k => (k, content.ReadText(k)))];
            return Task.CompletedTask;
        }

        public void Build(Scene scene)
        {
            if (_file is null) PrepareAsync(default);
            // A story's lines and names are phrases of its own, there before its first line is shown.
            foreach (var (table, text) in _phrases) Localization.Table.Load(text, table);
            _file!.Build(scene);
        }
    }

    /// <summary>The phrase tables of the story a scene belongs to: "Stories/&lt;Story&gt;/Phrases/…".</summary>
    static IEnumerable<string> PhraseTablesOf(Content content, string sceneKey)
    {
        var parts = sceneKey.Split('/');
        if (parts.Length < 3 || parts[0] != "Stories") return [];
        return content.Catalog.KeysUnder($"Stories/{parts[1]}/Phrases").Order(StringComparer.Ordinal);
    }
}
