using Quorlin.Engine;

/// <summary>Opens the shop's bar on a tab when the story asks for crystals, and makes it the current bar.</summary>
public sealed class ShopOpener : Component
{
    public const string WebShopTab = "WebShop";

    public SceneObject? bar;
    public SceneObject? webShop;

    protected override void OnCreate()
    {
        if (bar?.GetComponent<PlayerUI>() is { } made) PlayerUI.instance = made;
    }

    protected override void OnEnable() => Tavrin.MenuDialog.ShopRequested += Open;

    protected override void OnDisable() => Tavrin.MenuDialog.ShopRequested -= Open;

    /// <summary>Shows the current bar on the tab of that name, or the web shop.</summary>
    public void Open(string tab)
    {
        if (tab == WebShopTab && webShop is not null)
        {
            webShop.SetActive(true);
            return;
        }
        if (PlayerUI.instance is not { } current) return;
        current.Object.SetActive(true);
        current.CheckShopToggle(tab);
    }
}
