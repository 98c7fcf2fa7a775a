using System.Text.Json;
using Quorlin.Engine;
using Quorlin.Services.Purchasing;

namespace Quorlin.Services.Commerce;

/// <summary>A web shop that takes no money: its catalogue is a JSON file, its checkout the same test window as the in-app store's.</summary>
/// <remarks>
/// Its pictures are the game's own icons, by the name at the end of their address. Done orders wait in a journal in the
/// data folder until the game confirms them, written whole and renamed into place, as a service keeps them on its side.
/// </remarks>
public sealed class TestCommerce(string catalogue, TimeProvider clock, Checkout? checkout, ILogSink? log = null, string? dataFolder = null) : ICommerce
{
    public const string JournalFile = "web-orders.json";

    readonly ILogSink _log = log ?? new RunLogSink();
    readonly string? _journal = dataFolder is null ? null : Path.Combine(dataFolder, JournalFile);
    readonly Lock _gate = new();
    List<OrderStatus>? _pending;
    CommerceCatalogue? _catalogue;
    bool _signedIn;

    /// <summary>How long each answer takes.</summary>
    public TimeSpan AnswerDelay { get; init; } = TimeSpan.FromSeconds(0.3);

    /// <summary>The catalogue every new game starts with.</summary>
    public static string DefaultCatalogue() => Embedded.Text("Quorlin.Services.Commerce.catalogue.json");

    /// <summary>A call whose name is here fails with this message: "SignIn", "Packages", "Bundles", "Purchase" or "Image".</summary>
    public Dictionary<string, string> Failures { get; } = new(StringComparer.Ordinal);

    public async Task SignInAsync(string deviceId)
    {
        await Answer("SignIn");
        if (string.IsNullOrEmpty(deviceId)) throw new CommerceException("No device id to sign in with");
        _signedIn = true;
    }

    public async Task<IReadOnlyList<CommerceOffer>> GetPackagesAsync(int limit, int offset)
    {
        await Answer("Packages");
        return [.. Catalogue().packages.Skip(offset).Take(limit)];
    }

    public async Task<IReadOnlyList<CommerceOffer>> GetBundlesAsync(int limit, int offset)
    {
        await Answer("Bundles");
        return [.. Catalogue().bundles.Skip(offset).Take(limit)];
    }

    public async Task<OrderStatus> PurchaseAsync(string sku)
    {
        var offer = Catalogue().packages.Concat(Catalogue().bundles).FirstOrDefault(o => o.sku == sku)
            ?? throw new CommerceException($"No item \"{sku}\" in the catalogue");
        var paid = checkout is not null && await checkout(offer.name.Length > 0 ? offer.name : sku, PriceText(offer), CancellationToken.None);
        var order = new OrderStatus { order_id = Guid.NewGuid().ToString("N"), status = paid ? "done" : "canceled" };
        if (paid) order.content.items.AddRange(offer.content.Select(c => new ContentItem { sku = c.sku, quantity = c.quantity }));
        // An offer without a real price is paid in the game's own currency, which the game takes as it gives the order.
        if (paid && offer.CurrencyPrice() is { sku.Length: > 0 } virtualPrice) order.spent.Add(new ContentItem { sku = virtualPrice.sku, quantity = virtualPrice.amount });
        // Paid at the checkout, as a service takes the money there: the answer may never reach a game that closes now.
        if (paid)
        {
            lock (_gate)
            {
                Pending().Add(order);
                WriteJournal();
            }
        }
        await Answer("Purchase");
        _log.Write(LogLevel.Info, $"Test web shop: order {order.order_id} for {sku} is {order.status}, no money taken");
        return order;
    }

    public IReadOnlyList<OrderStatus> PendingOrders
    {
        get { lock (_gate) return [.. Pending()]; }
    }

    public void Confirm(string orderId)
    {
        lock (_gate)
        {
            if (Pending().RemoveAll(o => o.order_id == orderId) == 0) return;
            WriteJournal();
        }
    }

    List<OrderStatus> Pending() => _pending ??= ReadJournal();

    void WriteJournal()
    {
        if (_journal is not null) SafeFile.WriteAllBytes(_journal, JsonSerializer.SerializeToUtf8Bytes(Pending(), CommerceJson.Default.ListOrderStatus));
    }

    List<OrderStatus> ReadJournal()
    {
        if (_journal is null || !File.Exists(_journal)) return [];
        try
        {
            return [.. (JsonSerializer.Deserialize(File.ReadAllText(_journal), CommerceJson.Default.ListOrderStatus) ?? []).Where(o => o is not null && o.order_id.Length > 0)];
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Done orders are paid for: a journal that cannot be read is kept for a look, never written over.
            SafeFile.SetAside(_journal, "the journal of done web orders", e, _log, LogLevel.Error);
            return [];
        }
    }

    public const string PictureFolder = "UI/Icons/";

    public async Task<string?> LoadPictureAsync(string url)
    {
        await Answer("Image", throws: false);
        if (Failures.ContainsKey("Image") || !Uri.TryCreate(url, UriKind.Absolute, out var address)) return null;
        return PictureFolder + address.Segments[^1];
    }

    async Task Answer(string call, bool throws = true)
    {
        await Task.Delay(AnswerDelay, clock).ConfigureAwait(false);
        if (throws && Failures.TryGetValue(call, out var message)) throw new CommerceException(message);
        if (throws && call != "SignIn" && !_signedIn) throw new CommerceException("Not signed in");
    }

    CommerceCatalogue Catalogue()
    {
        if (_catalogue is not null) return _catalogue;
        try
        {
            var read = JsonSerializer.Deserialize(catalogue, CommerceJson.Default.CommerceCatalogue) ?? throw new JsonException("it holds null");
            if (read.packages is null || read.bundles is null) throw new JsonException("it lacks its packages or bundles");
            if (read.packages.Concat(read.bundles).Any(o => o is null || o.sku is null || o.name is null || o.content is null || o.virtual_prices is null || o.content.Contains(null!) || o.virtual_prices.Contains(null!)))
                throw new JsonException("an offer is null or lacks its sku, name, content or prices");
            _catalogue = read;
        }
        catch (JsonException e)
        {
            throw new CommerceException("The catalogue cannot be read: " + e.Message);
        }
        return _catalogue;
    }

    // The catalogue names a virtual currency in one language; the checkout names it in the player's, as the shop does.
    static string PriceText(CommerceOffer offer) =>
        offer.price is { } price ? price.amount + " " + price.currency
        : offer.virtual_prices.FirstOrDefault(v => v.is_default) is { } v ? Localization.GetOrKey(v.name) + ": " + v.amount
        : "";
}
