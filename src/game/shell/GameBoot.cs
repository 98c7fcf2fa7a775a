using Quorlin.Engine;
using Quorlin.Game.Screens;

namespace Quorlin.Game.Shell;

/// <summary>Brings a run to life: type, phrases, scenes, the kept services, then the first scene.</summary>
public static class GameBoot
{
    // Font files by family, weight and slant; the families' own names are what labels ask for.
    static readonly IReadOnlyList<(string Key, string Family, int Weight, bool Italic)> FontFiles =
    [
        ("Fonts/Lora-Regular", Theme.StoryFont, 400, false),
        ("Fonts/Lora-Italic", Theme.StoryFont, 400, true),
        ("Fonts/Lora-Bold", Theme.StoryFont, 700, false),
        ("Fonts/Lora-BoldItalic", Theme.StoryFont, 700, true),
        ("Fonts/Manrope-Medium", Theme.ControlFont, 500, false),
        ("Fonts/Manrope-SemiBold", Theme.ControlFont, 600, false),
        ("Fonts/Manrope-Bold", Theme.ControlFont, 700, false),
        ("Fonts/PlayfairDisplay-Bold", Theme.TitleFont, 700, false),
    ];

    static readonly IReadOnlyList<string> FallbackFonts = ["Fonts/DejaVuSans", "Fonts/DejaVuSans-Bold"];

    public static readonly RunLocal<GameOptions> Options = new(() => new GameOptions());
    static readonly RunLocal<string?> s_requested = new();

    /// <summary>The scene asked for at launch, once: the start-up opens it in place of the menu, and a later start-up opens the menu.</summary>
    public static string? TakeRequestedScene()
    {
        var scene = s_requested.Value;
        s_requested.Value = null;
        return scene;
    }

    /// <summary>Whether a scene can be opened by this key: one made in code, or a scene file the content holds.</summary>
    public static bool HasScene(Content? content, string key) =>
        Scenes.CodeKeys.Contains(key) || (content is not null && SceneContent.KeyOf(content, key) is not null);

    /// <summary>The folders every screen needs before the first one opens; stories come later, as they are played.</summary>
    public static readonly IReadOnlyList<string> CoreContent = ["Fonts", "Phrases", "UI", "Audio", "Covers"];

    /// <summary>Fetches the core content from an address into the cache; a folder source has it already.</summary>
    public static async Task PrepareContentAsync(Content content)
    {
        foreach (var folder in CoreContent)
        {
            if (!content.Exists(folder)) continue;
            var download = await content.DownloadDependenciesAsync(folder).Task.ConfigureAwait(false);
            if (download.Status != LoadStatus.Succeeded)
                throw new ContentException($"The game's {folder} could not be downloaded: {download.Error?.Message}");
        }
    }

    /// <summary>Registers every scene and template of the game, which story files are set into.</summary>
    public static void RegisterScenes(Run run)
    {
        Templates.Register("Prefabs/MenuDialog", MenuDialogScreens.Template());
        Templates.Register("Prefabs/UI_GET_ITEM", ItemPanelScreens.Template());
        Templates.Register(Tavrin.NotificationPanel.TemplatePath, NoticeScreens.Template());
        Scenes.Register(run.Loop.Scenes);
    }

    /// <summary>Loads what every screen needs and opens the first scene.</summary>
    public static void Start(Run run, GameOptions options)
    {
        Options.Value = options;
        GDPRConsent.appKey = options.AdKey;
        var content = run.Host.Content ?? throw new InvalidOperationException("The game needs its content.");
        // The player's record is read a few frames from now; how to read it is worked out meanwhile.
        _ = JsonFields.PrepareStored(typeof(PlayerData));
        LoadFonts(content);
        foreach (var table in content.Catalog.KeysUnder("Phrases").Order(StringComparer.Ordinal))
            Localization.Table.Load(content.ReadText(table), table);
        // The writes of one frame are handed over together, after everything in the frame has run.
        if (run.Host.Services.Find<Quorlin.Services.Database.IRealtimeDatabase>() is { } database) run.Loop.FrameEnded += database.EndFrame;
        Pelk.PelkAnimator.Install();
        RegisterScenes(run);
        Tavrin.SetVariable.Notices = Tavrin.NotificationPanel.SceneNotices;
        run.Loop.Scenes.Resolver = SceneContent.Resolve;
        // Every scene needs the player's record, so a scene asked for by name opens once start-up has read it.
        if (options.FirstScene != "loader") s_requested.Value = options.FirstScene;
        SceneManager.LoadScene("loader");
    }

    static void LoadFonts(Content content)
    {
        var library = Fonts.Library;
        foreach (var (key, family, weight, italic) in FontFiles)
            if (content.Exists(key)) library.Add(family, weight, italic, content.ReadBytes(key));
            else Log.Warning($"Font {key} is missing; {family} falls back");
        foreach (var key in FallbackFonts)
            if (content.Exists(key)) library.AddFallback(content.ReadBytes(key));
        _ = library.PrepareAsync();
    }
}
