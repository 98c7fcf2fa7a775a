using System.Globalization;
using Quorlin.Engine;

/// <summary>The older menu's play button: asks before it continues or starts the episode of the story panel in view.</summary>
public sealed class StartGameButton : Component
{
    static readonly RunLocal<Action<int>> s_seriesChanged = new(() => delegate { });

    public ScrollView? panel;
    public List<Cover> covers = [];
    public Sprite? unreleasedSeriesButton;
    public LoadingScreen? screen;
    [Inject]
    public UIPrompt? prompt;
    public Image? image;
    public Button? button;
    public TimeSwap? ts;
    public Cover? selectedStory;
    public StoryData? sd;
    /// <summary>Where a confirmed episode is loaded from: the loading scene, which takes a new episode's heart.</summary>
    public LoadingScene? loadingScene;

    /// <summary>The story panel in view changed; nothing raises it.</summary>
    public static event Action<int> SeriesChanged { add => s_seriesChanged.Value += value; remove => s_seriesChanged.Value = (s_seriesChanged.Value - value)!; }

    protected override void OnCreate() => ProjectContext.Inject(this);

    protected override void OnStart()
    {
        image = GetComponent<Image>();
        button = GetComponent<Button>();
        ts = SceneObject.FindFirst<TimeSwap>();
        Log.Info("OMG WT");
    }

    public void Load()
    {
        if (covers.ElementAtOrDefault(panel?.SnappedIndex ?? 0) is not { } cover) return;
        selectedStory = cover;
        var record = Player.GetPurchasedItems(cover.storyID);
        sd = record.story;
        var n = record.storyProgress + 1;
        if (n > cover.releasedEpisodeCount) return;
        var scene = cover.scenePrefix + n.ToString(CultureInfo.InvariantCulture);
        if (!string.IsNullOrEmpty(sd.savedBlock))
        {
            // Continuing is free: the episode's start paid its heart.
            prompt?.Load("Продолжить серию?", () => Leave(() => loadingScene?.LoadScene(scene, cover.scenePrefix, 0)));
            return;
        }
        // A new episode takes its heart on the way in, as from the story covers.
        if (Player.Instance.Energy > 0)
            prompt?.Load("Начать новую серию?", () => Leave(() => loadingScene?.LoadScene(scene, cover.scenePrefix, 1)));
    }

    // The prompt closes as the scene it confirmed starts to load.
    void Leave(Action load)
    {
        prompt?.Close();
        load();
    }

    public void SetButtonState() { }
}

/// <summary>A story panel of the older menu: the story's name, how far the player is, and the next episode.</summary>
public sealed class UIStoryButton : Component
{
    public ScrollView? panel;
    public Label? storyText;
    public Slider? progressSlider;
    public Label? seriesText;
    public Button? startButton;
    public Cover? cover;

    protected override void OnCreate()
    {
        StoryReboot.EpisodeReboot += Rebooted;
        StoryReboot.SeasonReboot += Rebooted;
        Localization.LanguageChanged += Show;
    }

    protected override void OnDestroy()
    {
        StoryReboot.EpisodeReboot -= Rebooted;
        StoryReboot.SeasonReboot -= Rebooted;
        Localization.LanguageChanged -= Show;
    }

    protected override void OnEnable() => Show();

    // A restart moves the progress the panel shows.
    void Rebooted(int storyID) => Show();

    void Show()
    {
        if (cover is null || !Player.Instance.HasProfile || !IsAlive) return;
        var played = Player.GetPurchasedItems(cover.storyID).storyProgress;
        if (storyText is not null) storyText.Text = Localization.Get(cover.storyName) ?? "";
        if (progressSlider is not null)
        {
            progressSlider.MaxValue = Math.Max(1, cover.releasedEpisodeCount);
            progressSlider.SetValueWithoutNotify(Math.Min(played, cover.releasedEpisodeCount));
        }
        if (seriesText is not null)
            seriesText.Text = StoryPreview.ButtonPlay(cover, played)
                ? string.Format(CultureInfo.InvariantCulture, "{0} {1}", Localization.GetOrKey("Episode"), played + 1)
                : Localization.GetOrKey("EpisodeD");
    }
}
