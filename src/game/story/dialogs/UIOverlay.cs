/*
 * Holds the story's current button bar in a per-run static slot and opens other screens from it.
 * OnCreate claims the slot and wires the clicks, so the static Show and Hide do nothing before it
 * has run. Home, settings and shop are built from their templates on first use, under the bar's
 * own parent, and shown again from the kept reference later; the wardrobe leaves through a loading
 * scene instead. OnDestroy drops the static subscription and frees the slot.
 */
using Quorlin.Engine;
using Tavrin;

/// <summary>The bar of buttons over the story: home, settings, shop, wardrobe and glossary.</summary>
public sealed class UIOverlay : Component, IUIElement
{
    static readonly RunLocal<UIOverlay?> s_instance = new();

    public Template? homeCanvasPrefab;
    public Template? settingsPrefab;
    public Template? shopPrefab;
    public SceneObject? content;
    public Template? LoadingScene;
    public Button? openButton;
    public Button? homeButton;
    public Button? menuButton;
    public Button? wardrobeButton;
    public Button? glossaryButton;
    public Button? shopButton;
    public string WardrobeID = "";
    public SceneObject? homeCanvas;
    public SettingsUI? settingsUI;
    public SceneObject? playerUI;

    public static UIOverlay? instance
    {
        // A destroyed bar reads as null even while the slot still holds it.
        get => s_instance.Value is { IsAlive: true } live ? live : null;
        set => s_instance.Value = value;
    }

    public static void Hide() => instance?.content?.SetActive(false);

    /// <summary>
    /// Switches on the bar's object as well as its content, because OnCharacterUIStateChanged turns
    /// off the whole object while Hide turns off only the content.
    /// </summary>
    public static void Show()
    {
        if (instance is not { } overlay) return;
        overlay.Object.SetActive(true);
        overlay.content?.SetActive(true);
    }

    protected override void OnCreate()
    {
        instance = this;
        ChoiceMenu.OnChoiceMenuStateChanged += ChoiceMenuStateChangeHandler;
        homeButton?.OnClick.AddListener(OpenHome);
        menuButton?.OnClick.AddListener(OpenOrInstantiateSettings);
        shopButton?.OnClick.AddListener(OpenShop);
        wardrobeButton?.OnClick.AddListener(OpenWardrobe);
    }

    // A story without a wardrobe shows no wardrobe button.
    protected override void OnStart() => wardrobeButton?.Object.SetActive(!string.IsNullOrEmpty(WardrobeID));

    protected override void OnDestroy()
    {
        ChoiceMenu.OnChoiceMenuStateChanged -= ChoiceMenuStateChangeHandler;
        // Cleared only while it still holds this bar, so a newer bar that has already claimed the
        // slot keeps it.
        if (s_instance.Value == this) s_instance.Value = null;
    }

    /// <summary>While the carousel is open the player cannot change clothes or read the glossary behind it.</summary>
    public void ChoiceMenuStateChangeHandler(bool obj)
    {
        if (wardrobeButton is not null) wardrobeButton.Interactable = !obj;
        if (glossaryButton is not null) glossaryButton.Interactable = !obj;
    }

    /// <summary>
    /// The flag goes straight to Interactable: true lets the buttons be clicked, false blocks them.
    /// The menu button is left out, so settings stay reachable.
    /// </summary>
    public void DisableButtons(bool state)
    {
        foreach (var button in new[] { wardrobeButton, shopButton, homeButton, glossaryButton })
            if (button is not null) button.Interactable = state;
    }

    public void OnCharacterUIStateChanged(bool val) => Object.SetActive(!val);

    public void OpenOrInstantiateSettings()
    {
        if (settingsUI is { IsAlive: true })
        {
            settingsUI.Object.SetActive(true);
            return;
        }
        if (settingsPrefab is null) return;
        var made = settingsPrefab.Instantiate(Object.Parent);
        settingsUI = made.GetComponentInChildren<SettingsUI>(includeInactive: true);
        made.SetActive(true);
    }

    void OpenHome()
    {
        // A screen destroyed since the last click fails this test and is built anew.
        if (homeCanvas is { IsDestroyed: false })
        {
            homeCanvas.SetActive(true);
            return;
        }
        homeCanvas = homeCanvasPrefab?.Instantiate(Object.Parent);
        homeCanvas?.SetActive(true);
    }

    void OpenShop()
    {
        if (playerUI is { IsDestroyed: false })
        {
            playerUI.SetActive(true);
            return;
        }
        playerUI = shopPrefab?.Instantiate(Object.Parent);
        playerUI?.SetActive(true);
    }

    void OpenWardrobe()
    {
        if (LoadingScene is null || string.IsNullOrEmpty(WardrobeID)) return;
        var loader = LoadingScene.Instantiate<global::LoadingScene>();
        // Noted before the load starts, while the story's scene is still the active one.
        WardrobeSettings.BackScene = SceneManager.ActiveScene?.Name ?? "";
        loader.LoadScene(WardrobeID);
    }

    public void LoadUI(Sprite?[] sprites) { }
}
