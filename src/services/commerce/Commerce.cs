using System.Text.Json.Serialization;

namespace Quorlin.Services.Commerce;

/// <summary>The web shop's service: a sign-in by device, a catalogue of currency packages and bundles, and orders by SKU.</summary>
/// <remarks>Every call answers later; a failure throws <see cref="CommerceException"/> with the service's message.</remarks>
public interface ICommerce
{
    Task SignInAsync(string deviceId);

    Task<IReadOnlyList<CommerceOffer>> GetPackagesAsync(int limit, int offset);

    Task<IReadOnlyList<CommerceOffer>> GetBundlesAsync(int limit, int offset);

    /// <summary>Goes through the checkout for one offer and answers with the order's status.</summary>
    /// <remarks>A done order is also kept among <see cref="PendingOrders"/> until <see cref="Confirm"/> is called for it.</remarks>
    Task<OrderStatus> PurchaseAsync(string sku);

    /// <summary>Done orders not yet confirmed, oldest first, also those of a game that closed or died before it gave them.</summary>
    IReadOnlyList<OrderStatus> PendingOrders { get; }

    /// <summary>Forgets a done order once what it holds is the player's for good.</summary>
    void Confirm(string orderId);

    /// <summary>The content key of the picture at an address; null when it cannot be had.</summary>
    Task<string?> LoadPictureAsync(string url);
}

/// <summary>A failed call, with the message the service gave.</summary>
public sealed class CommerceException(string errorMessage) : Exception(errorMessage)
{
    public string ErrorMessage { get; } = errorMessage;
}

/// <summary>A currency package or a bundle of the catalogue.</summary>
public sealed class CommerceOffer
{
    public string sku { get; set; } = "";
    public string name { get; set; } = "";
    public List<ContentItem> content { get; set; } = [];
    public OfferPrice? price { get; set; }
    public List<VirtualPrice> virtual_prices { get; set; } = [];
    public string? image_url { get; set; }

    /// <summary>The price paid in a currency of the catalogue: the default virtual price, when the offer has no real one.</summary>
    public VirtualPrice? CurrencyPrice() => price is { amount.Length: > 0 } ? null : virtual_prices.FirstOrDefault(v => v.is_default);
}

/// <summary>One currency and its quantity inside an offer or an order.</summary>
public sealed class ContentItem
{
    public string sku { get; set; } = "";
    public int quantity { get; set; }
}

/// <summary>A price in real money.</summary>
public sealed class OfferPrice
{
    public string amount { get; set; } = "";
    public string currency { get; set; } = "";
}

/// <summary>A price in a currency of the catalogue.</summary>
public sealed class VirtualPrice
{
    /// <summary>The currency's own id in the catalogue, such as "kristall"; the name is what the player reads.</summary>
    public string sku { get; set; } = "";
    public string name { get; set; } = "";
    public int amount { get; set; }
    public bool is_default { get; set; }
}

/// <summary>Where an order stands, and what it holds.</summary>
public sealed class OrderStatus
{
    public string order_id { get; set; } = "";
    public string status { get; set; } = "";
    public OrderContent content { get; set; } = new();
    /// <summary>What the order was paid with in a currency of the game's own, such as its crystals; nothing for real money.</summary>
    public List<ContentItem> spent { get; set; } = [];
}

/// <summary>The items of an order.</summary>
public sealed class OrderContent
{
    public List<ContentItem> items { get; set; } = [];
}

/// <summary>The catalogue file: the packages and the bundles.</summary>
public sealed class CommerceCatalogue
{
    public List<CommerceOffer> packages { get; set; } = [];
    public List<CommerceOffer> bundles { get; set; } = [];
}

[JsonSerializable(typeof(CommerceCatalogue))]
[JsonSerializable(typeof(List<OrderStatus>))]
partial class CommerceJson : JsonSerializerContext;
