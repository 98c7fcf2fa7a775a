using System.Globalization;
using Quorlin.Engine;
using Quorlin.Services.Commerce;

/// <summary>The web shop: signs in with the device, shows one widget per currency package and bundle, and credits done orders.</summary>
public sealed class ShopItemsPage : Component
{
    const int PageSize = 50;
    const string CoinSku = WebShopOrders.CoinSku;

    public Transform? WidgetsContainerCristall;
    public Transform? WidgetsContainerHeart;
    public Transform? WidgetsContainerBundles;
    public Template? WidgetPrefab;
    public Template? WidgetPrefabBundles;
    public SceneObject? ErrorObject;
    public SceneObject? ShopObject;
    public SceneObject? Loading;
    public SceneObject? widgetGo;

    static ICommerce Commerce => Run.Current.Host.Services.Get<ICommerce>();

    protected override void OnStart() => _ = StartAsync();

    async Task StartAsync()
    {
        try
        {
            await Commerce.SignInAsync(Device.UniqueIdentifier);
            OnAuthenticationSuccess();
            var packages = await Commerce.GetPackagesAsync(PageSize, 0);
            if (!IsAlive) return;
            OnItemsRequestSuccess(packages);
            var bundles = await Commerce.GetBundlesAsync(PageSize, 0);
            if (!IsAlive) return;
            OnBundlesRequestSuccess(bundles);
        }
        catch (CommerceException error)
        {
            if (IsAlive) OnError(error);
        }
    }

    public void OnAuthenticationSuccess() => Loading?.SetActive(true);

    public void OnItemsRequestSuccess(IReadOnlyList<CommerceOffer> packages)
    {
        foreach (var package in packages.Take(PageSize))
        {
            var coins = package.content.FirstOrDefault()?.sku == CoinSku;
            var parent = coins ? WidgetsContainerCristall : WidgetsContainerHeart;
            if (Make(WidgetPrefab, parent, package) is not { } widget) continue;
            widgetGo = widget.Object;
            var quantity = package.content.FirstOrDefault()?.quantity ?? 0;
            if (widget.NameText is { } name) name.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", coins ? "<sprite=0>" : "<sprite=1>", quantity);
        }
    }

    public void OnBundlesRequestSuccess(IReadOnlyList<CommerceOffer> bundles)
    {
        foreach (var bundle in bundles.Take(PageSize))
        {
            if (Make(WidgetPrefabBundles, WidgetsContainerBundles, bundle) is not { } widget) continue;
            var first = bundle.content.ElementAtOrDefault(0)?.quantity ?? 0;
            var second = bundle.content.ElementAtOrDefault(1)?.quantity ?? 0;
            if (widget.NameText is { } name) name.Text = string.Format(CultureInfo.InvariantCulture, "<sprite=0> {0} <sprite=1> {1}", first, second);
        }
        Loading?.SetActive(false);
        ShopObject?.SetActive(true);
    }

    /// <summary>Credits a done order, item by item, once, and says so as the shop does; any other status credits nothing.</summary>
    public void OnPurchaseSuccess(OrderStatus orderStatus) => WebShopOrders.Give(this, orderStatus);

    public void OnError(CommerceException error)
    {
        Log.Error("Error: " + error.ErrorMessage);
        ErrorObject?.SetActive(true);
        Loading?.SetActive(false);
        ShopObject?.SetActive(false);
    }

    ShopItemWidget? Make(Template? prefab, Transform? parent, CommerceOffer offer)
    {
        if (prefab is null || parent is null) return null;
        var made = prefab.Instantiate(parent.Object);
        made.SetActive(true);
        var widget = made.GetComponent<ShopItemWidget>();
        if (widget is null) return null;
        if (PriceText(offer) is { } price && widget.PriceText is not null) widget.PriceText.Text = price;
        if (!string.IsNullOrEmpty(offer.image_url)) _ = LoadIconAsync(widget, offer.image_url);
        var sku = offer.sku;
        var crystals = offer.CurrencyPrice() is { sku: WebShopOrders.CoinSku } inCrystals ? inCrystals.amount : 0;
        widget.Button?.OnClick.AddListener(() => _ = BuyAsync(sku, crystals));
        return widget;
    }

    /// <summary>A real price, else the default price in crystals; an offer with neither keeps its label and is logged.</summary>
    /// <remarks>The service names a virtual currency in one language; the phrase table may have it in the player's.</remarks>
    static string? PriceText(CommerceOffer offer)
    {
        if (offer.price is { } price && !string.IsNullOrEmpty(price.amount)) return price.amount + " " + price.currency;
        if (offer.virtual_prices.FirstOrDefault(v => v.is_default) is { } virtualPrice) return Localization.GetOrKey(virtualPrice.name) + ": " + virtualPrice.amount.ToString(CultureInfo.InvariantCulture);
        Log.Warning($"The web shop's offer \"{offer.sku}\" has no price");
        return null;
    }

    async Task LoadIconAsync(ShopItemWidget widget, string url)
    {
        var key = await Commerce.LoadPictureAsync(url);
        var content = Run.Current.Host.Content;
        // A picture that cannot be had leaves the widget's own icon.
        if (key is null || content?.Exists(key) != true || !widget.IsAlive || widget.IconImage is null) return;
        widget.IconImage.Sprite = content.LoadSprite(key);
    }

    async Task BuyAsync(string sku, int crystals)
    {
        // An offer priced in crystals is paid from the player's own; without enough, there is nothing to check out.
        if (Player.Instance.Coins < crystals)
        {
            Brisato.UI.Modal.ModalManager.Show("WebShopNoCrystals", [new("ОК")], back: true);
            return;
        }
        try
        {
            var order = await Commerce.PurchaseAsync(sku);
            OnPurchaseSuccess(order);
        }
        catch (CommerceException error)
        {
            if (IsAlive) OnError(error);
        }
    }
}

/// <summary>One offer of the web shop: what it gives, its price and its picture, on a button.</summary>
public sealed class ShopItemWidget : Component
{
    public Label? NameText;
    public Label? PriceText;
    public Image? IconImage;

    public Button? Button => GetComponent<Button>();
}
