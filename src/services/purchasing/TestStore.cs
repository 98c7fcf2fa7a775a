using System.Text.Json;
using System.Text.Json.Serialization;
using Quorlin.Engine;

namespace Quorlin.Services.Purchasing;

/// <summary>A store that takes no money: a catalogue read from JSON, a checkout window the player may cancel, and a journal of paid orders in the data folder.</summary>
/// <remarks>
/// Like a real store it answers later, on another thread. Its journal is written whole and renamed into place, so a crash
/// leaves either the old list of orders or the new one.
/// </remarks>
public sealed class TestStore : IPurchasing
{
    public const string JournalFile = "orders.json";

    readonly Dictionary<string, Product> _products;
    readonly Checkout? _checkout;
    readonly TimeProvider _clock;
    readonly ILogSink _log;
    readonly string _journal;
    readonly Lock _gate = new();
    readonly List<Order> _pending;

    /// <param name="catalogue">A JSON list of products: <c>[{"id": "coins_100", "title": "&lt;sprite=0&gt; 100", "price": "$0.99"}]</c>.</param>
    /// <param name="checkout">The window that takes the player's yes or no; without one every purchase is declined.</param>
    public TestStore(string catalogue, string dataFolder, TimeProvider clock, Checkout? checkout, ILogSink? log = null)
    {
        _clock = clock;
        _checkout = checkout;
        _log = log ?? new RunLogSink();
        _journal = Path.Combine(dataFolder, JournalFile);
        _products = ReadCatalogue(catalogue, _log);
        _pending = ReadJournal(_journal, _log);
    }

    /// <summary>The catalogue every new game starts with.</summary>
    public static string DefaultCatalogue() => Embedded.Text("Quorlin.Services.Purchasing.catalogue.json");

    /// <summary>How long the store takes to answer after the player paid.</summary>
    public TimeSpan AnswerDelay { get; init; } = TimeSpan.FromSeconds(0.5);

    /// <summary>While true the store declines every purchase after the checkout, as a card that is refused.</summary>
    public bool Declines { get; set; }

    public Product? Find(string productId) => _products.GetValueOrDefault(productId);

    public IReadOnlyList<Order> PendingOrders
    {
        get { lock (_gate) return [.. _pending]; }
    }

    public async Task<Order> PurchaseAsync(string productId, CancellationToken cancel = default)
    {
        if (Find(productId) is not { } product) throw new PurchaseFailedException(productId, PurchaseFailure.UnknownProduct);
        if (_checkout is null) throw new PurchaseFailedException(productId, PurchaseFailure.Declined);
        var paid = await _checkout(product.Title, product.Price, cancel);
        if (!paid) throw new PurchaseFailedException(productId, PurchaseFailure.Cancelled);
        if (Declines)
        {
            await Task.Delay(AnswerDelay, _clock, cancel).ConfigureAwait(false);
            throw new PurchaseFailedException(productId, PurchaseFailure.Declined);
        }
        // Paid at the checkout, as a store takes the money there: the answer may never reach a game that closes now.
        var order = new Order(Guid.NewGuid().ToString("N"), productId);
        lock (_gate)
        {
            _pending.Add(order);
            WriteJournal();
        }
        await Task.Delay(AnswerDelay, _clock, cancel).ConfigureAwait(false);
        _log.Write(LogLevel.Info, $"Test store: order {order.Id} for {productId} paid, no money taken");
        return order;
    }

    public void Confirm(string orderId)
    {
        lock (_gate)
        {
            if (_pending.RemoveAll(o => o.Id == orderId) == 0) return;
            WriteJournal();
        }
    }

    // Each write has a file of its own before it replaces the journal, so that a store left behind by a
    // run that died cannot pull the file from under the next run's store.
    // A journal that cannot be written, as on a full disk, leaves the orders in memory: this run still grants them, and
    // a confirmed order that stays in the file is confirmed again by its mark at the next start.
    void WriteJournal()
    {
        try
        {
            Quorlin.Engine.SafeFile.WriteAllBytes(_journal, JsonSerializer.SerializeToUtf8Bytes(_pending, Json.Default.ListOrder));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Error, $"{_journal}: the journal of paid orders could not be written: {e.Message}");
        }
    }

    static Dictionary<string, Product> ReadCatalogue(string text, ILogSink log)
    {
        var products = new Dictionary<string, Product>(StringComparer.Ordinal);
        try
        {
            foreach (var p in JsonSerializer.Deserialize(text, Json.Default.ListProduct) ?? [])
                if (!string.IsNullOrEmpty(p?.Id)) products.TryAdd(p.Id, p with { Title = p.Title ?? p.Id, Price = p.Price ?? "" });
        }
        catch (JsonException e)
        {
            // A broken catalogue leaves a shop with nothing to sell, not a game that cannot start.
            log.Write(LogLevel.Error, $"The store's catalogue cannot be read: {e.Message}");
        }
        return products;
    }

    static List<Order> ReadJournal(string path, ILogSink log)
    {
        if (!File.Exists(path)) return [];
        try
        {
            var orders = JsonSerializer.Deserialize(File.ReadAllText(path), Json.Default.ListOrder) ?? throw new JsonException("the file holds null");
            if (orders.Any(o => string.IsNullOrEmpty(o?.Id) || string.IsNullOrEmpty(o.ProductId))) throw new JsonException("an order lacks its id or product");
            return orders;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Paid orders are the player's money: a journal we cannot read is kept for a look, never written over.
            SafeFile.SetAside(path, "the journal of paid orders", e, log, LogLevel.Error);
            return [];
        }
    }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(List<Product>))]
[JsonSerializable(typeof(List<Order>))]
partial class Json : JsonSerializerContext;
