using Quorlin.Engine;

/// <summary>The item-received panel: a picture, a line of text and one button.</summary>
public sealed class GetItemUI : Component, IUIElement
{
    static readonly RunLocal<GetItemUI?> s_active = new();

    public Button? submitButton;
    public Label? text;
    public Label? buttonText;
    public SceneObject? panelGO;
    public Image? item;
    public Image? background;
    public Image? submit;
    public Tavrin.Flowchart? fwm;

    public static GetItemUI? ActiveMenuDialog
    {
        get => s_active.Value is { IsAlive: true } live ? live : null;
        set => s_active.Value = value;
    }

    protected override void OnCreate()
    {
        ActiveMenuDialog = this;
        fwm = GetComponent<Tavrin.Flowchart>();
        panelGO?.SetActive(false);
        // Skins are set into the scene before it starts.
        IUIElement.ShowSkin(submit);
    }

    protected override void OnDestroy()
    {
        if (s_active.Value == this) s_active.Value = null;
    }

    public static GetItemUI? GetMenuDialog()
    {
        if (ActiveMenuDialog is { } active) return active;
        var found = SceneObject.FindFirst<GetItemUI>(includeInactive: true);
        if (found is null && Templates.Find("Prefabs/UI_GET_ITEM") is { } template)
        {
            var made = template.Instantiate();
            made.Name = "UI_GET_ITEM";
            found = made.GetComponentInChildren<GetItemUI>(includeInactive: true);
        }
        ActiveMenuDialog = found;
        return found;
    }

    public void SetItemSprite(Sprite? itemSprite, string tooltip, string bText)
    {
        panelGO?.SetActive(true);
        // An item is described by its phrase; a key without one leaves the panel without text rather than show the key.
        if (text is not null) text.Text = !string.IsNullOrEmpty(tooltip) && Localization.TryGet(tooltip, out var description) ? description : "";
        if (buttonText is not null) buttonText.Text = Localization.GetOrKey(string.IsNullOrEmpty(bText) ? "Get" : bText);
        if (item is not null)
        {
            item.Sprite = itemSprite;
            item.PreserveAspect = true;
        }
    }

    public void LoadUI(Sprite?[] sprites)
    {
        if (sprites.Length > 0) IUIElement.LoadIfAvalible(sprites[0], background);
        if (sprites.Length > 1) IUIElement.LoadIfAvalible(sprites[1], submit);
    }
}

/// <summary>One row of the end-of-episode summary: a stat, what it means, and its icon.</summary>
public sealed class VariablePref : Component
{
    public Label? statCounterText;
    public Label? statDescriptionText;
    public Image? statIcon;

    public void Load(VariableInfo info)
    {
        if (statDescriptionText is not null) statDescriptionText.Text = Localization.Get(info.description) ?? "";
        if (statCounterText is not null) statCounterText.Text = info.stat;
        if (statIcon is not null) statIcon.Sprite = info.icon;
    }

    public void Load(string info)
    {
        if (statDescriptionText is not null) statDescriptionText.Text = info;
    }
}

/// <summary>One stat row of a notice or of the end-of-episode summary.</summary>
public sealed class VariableInfo
{
    public string description = "";
    public string stat = "";
    public Sprite? icon;
}
