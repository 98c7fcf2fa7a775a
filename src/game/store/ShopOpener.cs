using Quorlin.Engine;

/// <summary>Opens the shop's bar on a tab when the story asks for crystals, and makes it the current bar.</summary>
public sealed class ShopOpener : Component
{
    public SceneObject? bar;

    protected override void OnCreate()
    {
        if (bar?.GetComponent<PlayerUI>() is { } made) PlayerUI.instance = made;
    }

    protected override void OnEnable() => Tavrin.MenuDialog.ShopRequested += Open;

    protected override void OnDisable() => Tavrin.MenuDialog.ShopRequested -= Open;

    /// <summary>Shows the current bar on the tab of that name.</summary>
    public void Open(string tab)
    {
        if (PlayerUI.instance is not { } current) return;
        current.Object.SetActive(true);
        current.CheckShopToggle(tab);
    }
}
