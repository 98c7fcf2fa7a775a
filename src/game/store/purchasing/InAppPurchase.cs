using System.Globalization;
using Brisato.UI.Modal;
using Quorlin.Engine;
using Quorlin.Services.Analytics;
using Quorlin.Services.Database;
using Quorlin.Services.Purchasing;

/// <summary>Grants a bought product and tells the player how the purchase went.</summary>
/// <remarks>
/// Each order is granted once: the coins and a mark of the order are written in the same frame, so they land together,
/// and the store forgets the order only after both have landed. An order the store still holds after a crash is granted
/// then, unless its mark shows it was granted already.
/// </remarks>
public sealed class InAppPurchase : Component
{
    static readonly RunLocal<HashSet<string>> s_handling = new(() => []);

    static IRealtimeDatabase Db => Run.Current.Host.Services.Get<IRealtimeDatabase>();
    static IPurchasing Store => Run.Current.Host.Services.Get<IPurchasing>();

    static string MarksPath => "purchases/" + DBProcessor.userID;

    static string MarkPath(string orderId) => MarksPath + "/" + orderId;

    protected override void OnStart()
    {
        if (Player.Instance.HasProfile) _ = GrantPendingAsync();
    }

    /// <summary>Grants a product just paid for.</summary>
    public void OnPurchaseComplete(PaidProduct product)
    {
        if (!s_handling.Value.Add(product.OrderId)) return;
        Run.Current.Host.Services.Get<IAnalytics>().LogEvent("purchase",
            new AnalyticsParameter("userID", DBProcessor.userID), new AnalyticsParameter("purchase", product.Id));
        if (ProductGrant.Read(product.Id) is not { } grant)
        {
            // Nothing to give, so nothing to keep: the store may forget it.
            Store.Confirm(product.OrderId);
            s_handling.Value.Remove(product.OrderId);
            return;
        }
        Grant(product, grant);
        LoadInfoPanel(true);
    }

    public void OnPurchaseFailed(string productId, PurchaseFailure reason) => LoadInfoPanel(false);

    public void LoadInfoPanel(bool succeeded) =>
        ModalManager.Show(succeeded ? "Congratulations" : "SW", succeeded ? "PCS" : "FP", [new("ОК")], back: true);

    /// <summary>Grants what the store still holds from an earlier game, such as one that crashed before its coins were saved.</summary>
    public async Task GrantPendingAsync()
    {
        foreach (var order in Store.PendingOrders)
        {
            if (s_handling.Value.Contains(order.Id)) continue;
            var mark = await Db.GetAsync(MarkPath(order.Id));
            if (mark.Exists)
            {
                Store.Confirm(order.Id);
                continue;
            }
            if (!IsAlive) return;
            OnPurchaseComplete(new PaidProduct(order.ProductId, order.Id));
        }
        await PruneMarksAsync();
    }

    // A mark matters only while the store may still hand its order over. An order the store no longer holds was
    // confirmed for good, so its mark only takes up room; without this every purchase would leave one for ever.
    async Task PruneMarksAsync()
    {
        var marks = MarksPath;
        var snapshot = await Db.GetAsync(marks);
        if (!IsAlive || snapshot.Value is not System.Text.Json.Nodes.JsonObject granted) return;
        var held = Store.PendingOrders.Select(o => o.Id).ToHashSet(StringComparer.Ordinal);
        foreach (var (orderId, _) in granted)
            if (!held.Contains(orderId) && !s_handling.Value.Contains(orderId)) _ = Db.SetValueAsync(marks + "/" + orderId, null);
    }

    void Grant(PaidProduct product, ProductGrant grant)
    {
        var player = Player.Instance;
        Db.SetValueAsync(MarkPath(product.OrderId), product.Id);
        if (grant.Coins > 0 || grant.Hearts == 0) player.Coins += grant.Coins;
        if (grant.Hearts > 0) player.Energy += grant.Hearts;
        if (grant.Coins > 0 && CoinsPanel.instance?.coinsText is { } coins) coins.Text = player.Coins.ToString(CultureInfo.InvariantCulture);
        StartRoutine(ConfirmWhenSaved(product.OrderId));
    }

    // This frame's writes are handed over at its end; the store is told once they have landed. A bar gone before then
    // leaves the order with the store, and its mark confirms it at the next start.
    static IEnumerator<object?> ConfirmWhenSaved(string orderId)
    {
        yield return null;
        yield return Wait.For(Db.FlushAsync());
        Store.Confirm(orderId);
        s_handling.Value.Remove(orderId);
    }
}

/// <summary>A product the player has paid for: its id and the store's order.</summary>
public sealed record PaidProduct(string Id, string OrderId);

/// <summary>Marks the object that set up purchasing in an authored shop; the store needs no setting up.</summary>
public sealed class InitPurchase : Component;
