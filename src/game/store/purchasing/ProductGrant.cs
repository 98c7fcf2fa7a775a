using System.Globalization;

/// <summary>What a product id gives: "coins_N" coins, "energy_N" hearts, "special" both; anything else nothing.</summary>
public readonly record struct ProductGrant(int Coins, int Hearts)
{
    public const int SpecialCoins = 45;
    public const int SpecialHearts = 10;

    /// <summary>The grant of an id, or null for an id that grants nothing, such as "vip_1" or "coins_" with no amount.</summary>
    public static ProductGrant? Read(string? productId)
    {
        var parts = (productId ?? "").Split('_');
        switch (parts[0])
        {
            case "special": return new ProductGrant(SpecialCoins, SpecialHearts);
            case "coins": return Amount(parts) is { } coins ? new ProductGrant(coins, 0) : null;
            case "energy": return Amount(parts) is { } hearts ? new ProductGrant(0, hearts) : null;
            default: return null;
        }
    }

    // Only plain digits: a sign or a space would let a malformed id take coins away.
    static int? Amount(string[] parts) =>
        parts.Length >= 2 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var amount) ? amount : null;

    /// <summary>The button's title: the coin sprite and the coins, or the heart sprite and the hearts, or both for the special pack.</summary>
    public static string? Title(string productId)
    {
        var parts = productId.Split('_');
        return parts[0] switch
        {
            "coins" when parts.Length >= 2 => "<sprite=0> " + parts[1],
            "energy" when parts.Length >= 2 => "<sprite=1> " + parts[1],
            "special" => $"<sprite=0> {SpecialCoins} <sprite=1> {SpecialHearts}",
            _ => null,
        };
    }
}
