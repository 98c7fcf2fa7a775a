using Quorlin.Engine;
using Tavrin;

/// <summary>Shows the item-received panel and goes on when the player takes the item.</summary>
[Tavrin.CommandInfo("Story", "Get Item", "Shows the item-received panel and goes on when the player takes the item.")]
public sealed class GetItemCommand : Command
{
    public ItemAsset? ItemAsset;
    public GetItemUI? itemUI;

    public override void OnEnter()
    {
        itemUI = GetItemUI.ActiveMenuDialog ?? GetItemUI.GetMenuDialog();
        if (ItemAsset is null || itemUI is null)
        {
            // Without an item or a panel there is nothing to take, and the story must not wait for it.
            Log.Warning($"{GetLocationIdentifier()}: no item or no item panel; going on");
            Continue();
            return;
        }
        itemUI.SetItemSprite(ItemAsset.sprite, ItemAsset.textDescription, ItemAsset.textButton);
        // A press after this command is done finds it no longer executing and does nothing.
        itemUI.submitButton?.OnClick.AddListener(Continue);
    }

    public override void OnExit()
    {
        itemUI?.panelGO?.SetActive(false);
        base.OnExit();
    }
}
