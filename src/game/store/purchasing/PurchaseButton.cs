using Quorlin.Engine;
using Quorlin.Services.Purchasing;

/// <summary>A button that buys one product of the store and reports how it went.</summary>
public sealed class PurchaseButton : Component
{
    public string productId = "";
    public InAppPurchase? handler;
    bool _buying;

    Button? button => GetComponent<Button>();

    protected override void OnStart() => button?.OnClick.AddListener(Buy);

    /// <summary>Goes through the store's checkout; a second tap while it is open does nothing.</summary>
    public async void Buy()
    {
        if (_buying) return;
        _buying = true;
        try
        {
            var order = await Run.Current.Host.Services.Get<IPurchasing>().PurchaseAsync(productId);
            handler?.OnPurchaseComplete(new PaidProduct(order.ProductId, order.Id));
        }
        catch (PurchaseFailedException failure)
        {
            Log.Info(failure.Message);
            handler?.OnPurchaseFailed(productId, failure.Reason);
        }
        finally
        {
            _buying = false;
        }
    }
}

/// <summary>Labels a purchase button from its product: what it gives and the store's price.</summary>
public sealed class InAppPriceText : Component
{
    public Label? priceText;
    public Label? titleText;

    protected override void OnEnable()
    {
        var id = GetComponent<PurchaseButton>()?.productId ?? "";
        // A product the store does not know keeps the labels as they were made.
        if (Run.Current.Host.Services.Get<IPurchasing>().Find(id) is not { } product) return;
        if (ProductGrant.Title(product.Id) is { } title && titleText is not null) titleText.Text = title;
        if (priceText is not null) priceText.Text = product.Price;
    }
}
