namespace Quorlin.Services.Purchasing;

/// <summary>In-app purchases: a catalogue of products with their prices, a checkout, and orders that wait until the game has granted them.</summary>
/// <remarks>
/// An order is kept until <see cref="Confirm"/> is called for it, also across a closed or crashed game, so the game grants
/// each order once it is sure of it and confirms only what it has granted for good.
/// </remarks>
public interface IPurchasing
{
    /// <summary>The product of that id in the catalogue, or null.</summary>
    Product? Find(string productId);

    /// <summary>Goes through the checkout; answers later with the paid order, or throws <see cref="PurchaseFailedException"/>.</summary>
    Task<Order> PurchaseAsync(string productId, CancellationToken cancel = default);

    /// <summary>Orders that were paid and not yet confirmed, oldest first.</summary>
    IReadOnlyList<Order> PendingOrders { get; }

    /// <summary>Forgets an order once its goods are the player's for good.</summary>
    void Confirm(string orderId);
}

/// <summary>A product of the catalogue: its id, its title (which may hold inline sprites) and the price as the store writes it.</summary>
public sealed record Product(string Id, string Title, string Price);

/// <summary>A paid order of one product.</summary>
public sealed record Order(string Id, string ProductId);

/// <summary>Why a purchase did not go through.</summary>
public enum PurchaseFailure
{
    Cancelled,
    UnknownProduct,
    Declined,
}

/// <summary>A purchase that did not go through; nothing was taken.</summary>
public sealed class PurchaseFailedException(string productId, PurchaseFailure reason)
    : Exception($"The purchase of \"{productId}\" did not go through: {reason}")
{
    public string ProductId { get; } = productId;
    public PurchaseFailure Reason { get; } = reason;
}

/// <summary>What the checkout window is asked to show: the product's title and its price. It answers whether the player paid.</summary>
public delegate Task<bool> Checkout(string title, string price, CancellationToken cancel);
