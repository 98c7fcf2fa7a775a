using Quorlin.Engine;

namespace Tavrin;

/// <summary>One option of the choice carousel: the item offered, the block it leads to and what it does to the story's variables.</summary>
public sealed class Choice
{
    public string nextBlock = "";
    public StoryAsset? asset;
    public AffectedVariable[] affectedVariables = [];

    /// <summary>The price lives on the shared item, so an owned item offered at 0 stays free wherever it is offered again.</summary>
    public int Price
    {
        get => asset?.price ?? 0;
        set
        {
            if (asset is not null) asset.price = value;
        }
    }

    public string Text => asset is not null && Localization.TryGet(asset.assetID, out var text) ? text : "Add translation";

    public Sprite? ChoiceSprite => asset?.sprite;
}

/// <summary>A change an option makes to one story variable; with an alias item the player is shown it.</summary>
public struct AffectedVariable
{
    public StoryAsset? variableasset;
    public string variableName;
    public SetOperator setOperator;
    public int variableValue;
    public AnyVariableAndDataPair? varibles;

    public AffectedVariable() => variableName = "";
}

/// <summary>Opens the choice carousel behind a fade, then lets the story go on while the player picks.</summary>
[CommandInfo("Custom", "Choice", "ChoiceMenu")]
public sealed class ChoiceMenuCommand : Command
{
    [Tooltip("Текст который обозначает что мы выбираем")]
    public string descriptionText = "";
    [Tooltip("Список выборов")]
    public List<Choice>? choices;
    [Tooltip("Часть гардероба которую мы выбираем")]
    public EBodySlot affectedBodySlot;
    public Sprite? SetclothImage;
    public Sprite? SetAssecccoryImage;
    public float duration = 0.3f;
    public Color fadeColor = new(1, 1, 1, 1);
    public bool UIOverlay;
    public bool Element;

    public override void OnEnter()
    {
        // Nothing to choose from: the story goes on as if the carousel had never opened.
        if (choices is not { Count: > 0 })
        {
            Log.Warning($"{GetLocationIdentifier()}: the choice has no options; going on");
            Continue();
            return;
        }
        ShareAssets();
        var cameras = TavrinManager.Instance?.CameraManager;
        if (cameras is not null) cameras.FadeColor = fadeColor;
        Pelk.PelkAnimator.DisableAll();
        if (!UIOverlay) global::UIOverlay.Hide();
        if (cameras is null)
        {
            Open();
            Continue();
            return;
        }
        cameras.Fade(1, duration, () =>
        {
            Open();
            cameras.Fade(0, duration, Continue, Ease.InOutQuad);
        }, Ease.InOutQuad);
    }

    // The scene file holds a copy of each option's item. The options take the story database's own, so that an owned
    // item offered at 0 is free wherever it is offered again, and its place in its list is what the record keeps.
    void ShareAssets()
    {
        if (Story.GetStoryDB() is not { } db) return;
        foreach (var choice in choices!)
        {
            if (choice.asset is not { } copy || db.GetItemID(copy, copy.slot) >= 0) continue;
            if (db.Shared(copy) is { } shared) choice.asset = shared;
            else Log.Warning($"{GetLocationIdentifier()}: the story has no {copy.slot} item {copy.id} \"{copy.assetID}\"; the option keeps its own copy");
        }
    }

    void Open()
    {
        var menu = ChoiceMenu.GetMenuDialog();
        if (menu is null)
        {
            Log.Error($"{GetLocationIdentifier()}: there is no choice carousel to open");
            return;
        }
        menu.Object.SetActive(true);
        menu.LoadMenu(descriptionText, choices!, affectedBodySlot, GetFlowchart(), this, SetclothImage, SetAssecccoryImage, Element);
    }

    public override string GetSummary() => choices is null ? "No choices active"
        : string.Join(", ", choices.Select(c => (c.asset?.assetID ?? "?") + (c.Price > 0 ? $" ({c.Price})" : "") + (string.IsNullOrEmpty(c.nextBlock) ? "" : " : " + c.nextBlock)));

    public override Color GetButtonColor() => new(255, 102, 178, 1);

    public void AddChoice(Choice choice) => choices!.Add(choice);

    public void LoadData(EBodySlot slot, List<Choice> list)
    {
        affectedBodySlot = slot;
        choices = list;
    }

    public void Callback() => Continue();
}
