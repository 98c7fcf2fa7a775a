using Quorlin.Engine;

/// <summary>The panel under a cover: the story's name, the next episode's number, name and description, play, and the stats.</summary>
public sealed class StoryPreview : Component
{
    const float PlayMargin = 390, WaitMargin = 200;

    static readonly RunLocal<Cover?> s_currentCover = new();

    public Label? storyName;
    public Label? episodeName;
    public Label? description;
    public Label? buttonText;
    public Button? button;
    public EpisodeLoader? loader;
    public Template? variablePrefab;
    public SceneObject? variableContainer;

    /// <summary>The story shown last; it outlives the menu.</summary>
    public static Cover? currentCover { get => s_currentCover.Value; set => s_currentCover.Value = value; }

    protected override void OnCreate()
    {
        StoryReboot.EpisodeReboot += Redraw;
        StoryReboot.SeasonReboot += Redraw;
        Localization.LanguageChanged += Retranslate;
    }

    protected override void OnDestroy()
    {
        StoryReboot.EpisodeReboot -= Redraw;
        StoryReboot.SeasonReboot -= Redraw;
        Localization.LanguageChanged -= Retranslate;
    }

    void Retranslate() => Redraw(currentCover?.storyID ?? 0);

    public void LoadPreview(Cover cover)
    {
        currentCover = cover;
        Texts(cover);
        // "Play" sits in a narrow middle; the longer "not yet" text gets the room. A restart redraws the texts, not this.
        var side = ButtonPlay(cover, Player.GetPurchasedItems(cover.storyID).storyProgress) ? PlayMargin : WaitMargin;
        buttonText?.Margins(side, 0, side, 0);
    }

    public void LoadEpisode()
    {
        if (currentCover is { } cover) loader?.Load(cover);
    }

    public void SetVariables()
    {
        if (currentCover is not { } cover || variablePrefab is null || variableContainer is null) return;
        var saved = Player.GetPurchasedItems(cover.storyID).story.variables;
        foreach (var asset in cover.variables)
        {
            var row = variablePrefab.Instantiate<VariableMenu>(variableContainer);
            if (row.Icon is not null) row.Icon.Sprite = asset.sprite;
            // A stat's id is also its phrase.
            if (row.NameText is not null) row.NameText.Text = Localization.GetOrKey(asset.assetID);
            // The last saved entry of the name wins; with none the row keeps the text it was made with.
            var value = saved.LastOrDefault(v => v.name == asset.assetID)?.value;
            if (value is not null && row.text is not null) row.text.Text = value;
        }
    }

    public void ResetVariables()
    {
        foreach (var child in variableContainer?.Children.ToList() ?? []) SceneObject.Destroy(child);
    }

    // A restart changes the story's progress.
    void Redraw(int storyID)
    {
        if (currentCover is { } cover && IsAlive) Texts(cover);
    }

    void Texts(Cover cover)
    {
        var played = Player.GetPurchasedItems(cover.storyID).storyProgress;
        if (episodeName is not null)
            episodeName.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}: {2}",
                Localization.GetOrKey("Episode"), played + 1L, Localization.Get(Cover.At(cover.episodeNames, played)) ?? "");
        if (storyName is not null) storyName.Text = Localization.Get(cover.storyName) ?? "";
        if (description is not null) description.Text = Localization.Get(Cover.At(cover.storyDescription, played)) ?? "";
        var playable = ButtonPlay(cover, played);
        if (buttonText is not null) buttonText.Text = Localization.GetOrKey(playable ? "Play" : "EpisodeD");
        // Until the next episode is out the button only says so, and looks it.
        if (button is not null) button.Interactable = playable;
    }

    public static bool ButtonPlay(Cover cover, int played) => played <= cover.releasedEpisodeCount - 1;
}

/// <summary>Fills the stats panel while it is shown and empties it when it is hidden.</summary>
public sealed class VariablesReset : Component
{
    public StoryPreview? storyPreview;

    protected override void OnEnable() => storyPreview?.SetVariables();

    protected override void OnDisable() => storyPreview?.ResetVariables();
}

/// <summary>One stat row of the menu: its icon and name, and the saved value.</summary>
public sealed class VariableMenu : Component
{
    public Label? text;
    public Image? Icon;
    public Label? NameText;

    protected override void OnDisable() => SceneObject.Destroy(this);
}
