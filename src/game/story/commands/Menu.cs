using Quorlin.Engine;

namespace Tavrin;

/// <summary>One option of a story menu: its text, its price in crystals and the block it leads to.</summary>
[CommandInfo("Narrative", "Menu", "One option of a menu: its text, its price in crystals and the block it leads to.")]
public class Menu : Command
{
    public string text = "";
    public int price;
    public string description = "";
    public Block? targetBlock;
    public bool hideIfVisited;
    public BooleanData interactable = new(true);
    public MenuDialog? setMenuDialog;
    public BooleanData hideThisOption = new(false);

    public virtual int _price => price;

    /// <summary>The importer's loose filler takes nothing: an option needs its text, price and target by name.</summary>
    public override void LoadData(object[] args) { }

    /// <summary>The importer's filler: the option's text, its price and the block it leads to.</summary>
    public void LoadData(string t, int p, Block b)
    {
        text = t;
        price = p;
        targetBlock = b;
    }

    public override void OnEnter()
    {
        if (setMenuDialog is not null) MenuDialog.ActiveMenuDialog = setMenuDialog;
        var hide = hideIfVisited && targetBlock is not null && targetBlock.GetExecutionCount() > 0 || hideThisOption.Value;
        if (targetBlock is null)
        {
            // An option that leads nowhere would leave the story waiting for good, so it is not offered.
            Log.Warning($"{GetLocationIdentifier()}: the option \"{text}\" has no target block and is not offered");
            Continue();
            return;
        }
        if (MenuDialog.GetMenuDialog() is { } dialog)
        {
            dialog.SetActive(true);
            var shown = GetFlowchart().SubstituteVariables(text);
            var record = Player.GetPurchasedItems(Story.GetStoryDB()?.storyID ?? Story.Instance.storyID);
            if (record.GotCommand(ItemId)) price = 0;
            dialog.AddOption(shown, interactable.Value, hide, targetBlock, price, ItemId);
        }
        Continue();
    }

    public virtual bool MayCallBlock(Block block) => block == targetBlock;

    public virtual string GetStandardText() => text;
    public virtual void SetStandardText(string standardText) => text = standardText;
    public virtual string GetDescription() => description;
    public virtual string GetStringId() => "MENU." + GetFlowchart().localizationId + "." + ItemId;

    public override string GetSummary() => targetBlock is null ? "Error: No target block selected" : text + " : " + targetBlock.BlockName + (price > 0 ? $" ({price})" : "");
}

/// <summary>Starts a countdown on the menu; when it runs out, one of the listed blocks starts.</summary>
[CommandInfo("Narrative", "Menu Timer", "A countdown on the menu; when it runs out, one of the listed blocks starts.")]
public class MenuTimer : Command
{
    public FloatData _duration = new(10);
    public int index;
    public List<string> targetBlock = [];
    public float durationOLD;

    /// <summary>The importer's filler: the seconds, and the index of the command the timer belongs after; the block is not kept.</summary>
    public void LoadData(float duration, Block block, int commandID)
    {
        _duration = new FloatData(duration);
        index = commandID;
    }

    public override string GetSummary() =>
        _duration.Value.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " s : " + (targetBlock.Count == 0 ? "no block" : string.Join(", ", targetBlock));

    public override void OnEnter()
    {
        if (MenuDialog.GetMenuDialog() is { } dialog && targetBlock.Count > 0)
        {
            var flowchart = GetFlowchart();
            dialog.ShowTimer(_duration.Value, [.. targetBlock.Select(flowchart.FindBlock)], 0);
        }
        Continue();
    }
}
