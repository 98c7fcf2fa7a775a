/*
 * Offers two restarts for the story the scroll panel is snapped to, and holds the menu behind it
 * still while it is shown. Picking a story, through SeriesChanged, stores it in activeStory and
 * binds both buttons to it. A press only opens the prompt; the restart runs from the prompt's
 * callback. Restart and energy events then recheck which buttons may be pressed.
 */
using Quorlin.Engine;

/// <summary>The restart panel over the older menu's story panels: restart the episode in progress or the whole season, each after a question.</summary>
public sealed class StoryRebootUI : Component
{
    // Two finished episodes make a season worth restarting; one is not enough.
    const int SeasonRebootProgress = 1;

    public ScrollView? sssPanel;
    public int activeStory;
    public Button? seriesRebootButton;
    public Button? seasonRebootButton;
    public SceneObject? storyResetButton;
    public const string EpisodeRebootString = "EpisodeRebootPrompt";
    public const string SeasonRebootString = "SeasonRebootPrompt";
    [Inject]
    public UIPrompt? uiPrompt;
    public List<Button> buttonsToDisable = [];

    protected override void OnCreate()
    {
        // Fills uiPrompt; without it a press on either button does nothing.
        ProjectContext.Inject(this);
        StartGameButton.SeriesChanged += SeriesChanged;
        StoryReboot.EpisodeReboot += SetButtonState;
        StoryReboot.SeasonReboot += SetButtonState;
        Player.OnEnergyChange += SwitchButtonState;
    }

    protected override void OnDestroy()
    {
        StartGameButton.SeriesChanged -= SeriesChanged;
        StoryReboot.EpisodeReboot -= SetButtonState;
        StoryReboot.SeasonReboot -= SetButtonState;
        Player.OnEnergyChange -= SwitchButtonState;
    }

    protected override void OnEnable()
    {
        if (sssPanel is not null) sssPanel.Enabled = false;
        storyResetButton?.SetActive(false);
        // The snapped position serves as the story's id; with no scroll panel the last activeStory
        // stays.
        SeriesChanged(sssPanel?.SnappedIndex ?? activeStory);
        SwitchButtonState(0, 0);
        foreach (var b in buttonsToDisable) b.Interactable = false;
    }

    protected override void OnDisable()
    {
        if (sssPanel is not null) sssPanel.Enabled = true;
        storyResetButton?.SetActive(true);
        foreach (var b in buttonsToDisable) b.Interactable = true;
    }

    public void SeriesChanged(int storyID)
    {
        activeStory = storyID;
        SwitchButtonState(0, 0);
        Bind(seriesRebootButton, EpisodeRebootString, () => StoryReboot.RebootEpisode(storyID));
        Bind(seasonRebootButton, SeasonRebootString, () => StoryReboot.RebootSeason(storyID));
    }

    /// <summary>
    /// Runs again at each story change, so the old listeners go first; otherwise one press would
    /// also ask about stories chosen earlier. The reboot action keeps the id it was bound with,
    /// even if activeStory changes while the question is open.
    /// </summary>
    void Bind(Button? button, string question, Action reboot)
    {
        if (button is null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => uiPrompt?.Load(question, () =>
        {
            // The restart stays on this screen, so the prompt closes with the panel.
            uiPrompt?.Close();
            Object.SetActive(false);
            reboot();
        }));
    }

    /// <summary>
    /// Both arguments are ignored; they only match the energy event, and other callers pass zeros.
    /// Without a profile the buttons stay as they were.
    /// </summary>
    public void SwitchButtonState(int prev, int val)
    {
        if (!Player.Instance.HasProfile) return;
        var record = Player.GetPurchasedItems(activeStory);
        if (seriesRebootButton is not null) seriesRebootButton.Interactable = record.story.lastSeriesData.isSet;
        if (seasonRebootButton is not null) seasonRebootButton.Interactable = record.storyProgress > SeasonRebootProgress;
    }

    void SetButtonState(int storyID) => SwitchButtonState(0, 0);
}
