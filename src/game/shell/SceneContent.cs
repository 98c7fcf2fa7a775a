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
    public static SceneTypes Types(Content? content) => Build(
        key => content?.Exists(key) == true ? content.LoadSprite(key) : null,
        key => content?.Exists(key) == true ? Clip(content, key) : null,
        key => content?.Exists(key) == true ? content.LoadAtlas(key) : null,
        picture => content?.Exists(picture) == true ? Screens.StageScreens.Background(content, picture) : null);

    /// <summary>The same types, with pictures, sounds and backgrounds only named: for tools that read and write scene files with no content loaded.</summary>
    /// <param name="exists">Whether the content will hold a key; a link to anything else reads as none.</param>
    public static SceneTypes ReferenceTypes(Func<string, bool> exists) => Build(
        key => exists(key) ? Sprite.Reference(key) : null,
        key => exists(key) ? AudioClip.Reference(key) : null,
        key => exists(key) ? new SpriteAtlas(key, []) : null,
        picture => exists(picture) ? new Template(NameOf(picture), () => Screens.StageScreens.BackgroundObject(NameOf(picture), Sprite.Reference(picture))) { Source = picture } : null);

    // A story's music is looked up by the clip's own name, as a script names it.
    static AudioClip Clip(Content content, string key)
    {
        var clip = AudioClip.FromBytes(NameOf(key), content.ReadBytes(key));
        clip.Key = key;
        return clip;
    }

    static string NameOf(string key) => key[(key.LastIndexOf('/') + 1)..];

    static SceneTypes Build(Func<string, Sprite?> sprite, Func<string, AudioClip?> clip, Func<string, SpriteAtlas?> atlas, Func<string, Template?> background)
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
            .Link<Sprite>(AssetMarker, s => new JsonObject { [AssetMarker] = s.Key }, json => Key(json, AssetMarker) is { } key ? sprite(key) : null)
            .Link<AudioClip>(AssetMarker, c => new JsonObject { [AssetMarker] = c.Key }, json => Key(json, AssetMarker) is { } key ? clip(key) : null)
            .Link<SpriteAtlas>(AtlasMarker, a => new JsonObject { [AtlasMarker] = a.Name }, json => Key(json, AtlasMarker) is { } key ? atlas(key) : null)
            .Link<Template>(TemplateMarker, Write, json => Key(json, BackgroundMarker) is { } picture ? background(picture) : Key(json, TemplateMarker) is { } name ? Templates.Find(name) : null)
            .Link<Template>(BackgroundMarker, Write, json => Key(json, BackgroundMarker) is { } picture ? background(picture) : Key(json, TemplateMarker) is { } name ? Templates.Find(name) : null);
    }

    static string? Key(JsonElement json, string marker) => json.TryGetProperty(marker, out var key) ? key.GetString() : null;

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

    // A background is named by its picture, and its template is the standard one around that picture.
    static JsonObject Write(Template template) =>
        template.Source is { } picture
            ? new JsonObject { [BackgroundMarker] = picture }
            : new JsonObject { [TemplateMarker] = template.Name };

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

        // An episode's file is long: it is read and parsed on a worker while the loading screen shows.
        public Task PrepareAsync(CancellationToken cancel) => Task.Run(Prepare, cancel);

        void Prepare()
        {
            _file = SceneFile.Read(key, content.ReadText(key), Types(content));
            _phrases = [.. PhraseTablesOf(content, key).Select(k => (k, content.ReadText(k)))];
        }

        public void Build(Scene scene)
        {
            if (_file is null) Prepare();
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
