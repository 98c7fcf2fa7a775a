using System.Text.Json;
using Quorlin.Engine;
using Quorlin.Services.Purchasing;

namespace Quorlin.Services.Commerce;

/// <summary>A web shop that takes no money: its catalogue is a JSON file, its checkout the same test window as the in-app store's.</summary>
/// <remarks>Its pictures are the game's own icons, by the name at the end of their address.</remarks>
public sealed class TestCommerce(string catalogue, TimeProvider clock, Checkout? checkout, ILogSink? log = null) : ICommerce
{
    readonly ILogSink _log = log ?? new RunLogSink();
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
        await Answer("Purchase");
        var order = new OrderStatus { order_id = Guid.NewGuid().ToString("N"), status = paid ? "done" : "canceled" };
        if (paid) order.content.items.AddRange(offer.content.Select(c => new ContentItem { sku = c.sku, quantity = c.quantity }));
        _log.Write(LogLevel.Info, $"Test web shop: order {order.order_id} for {sku} is {order.status}, no money taken");
        return order;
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
