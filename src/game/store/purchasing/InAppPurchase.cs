using System.Globalization;
using Brisato.UI.Modal;
using Quorlin.Engine;
using Quorlin.Services.Analytics;
using Quorlin.Services.Database;
using Quorlin.Services.Purchasing;

/// <summary>Grants a bought product and tells the player how the purchase went.</summary>
/// <remarks>
/// Each order is granted once: the coins and a mark of the order in the player's record are written in the same frame,
/// so they land together, and the store forgets the order only after both have landed. An order the store still holds
/// after a crash is granted then, unless its mark shows it was granted already. A mark is kept through whole-record
/// saves while the store holds its order, and dropped with the next one after that.
/// </remarks>
public sealed class InAppPurchase : Component
{
    static readonly RunLocal<HashSet<string>> s_handling = new(() => []);
    static readonly RunLocal<bool> s_formerPruned = new(() => false);

    static IRealtimeDatabase Db => Run.Current.Host.Services.Get<IRealtimeDatabase>();
    static IPurchasing Store => Run.Current.Host.Services.Get<IPurchasing>();

    static string Marks => "users/" + DBProcessor.userID + "/purchases";

    public static string MarkPath(string orderId) => Marks + "/" + orderId;

    // Where marks were written before they moved into the player's record: still read, so that an order granted then
    // is not granted twice.
    static string FormerMarks => "purchases/" + DBProcessor.userID;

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
            if (await MarkedAsync(order.Id) is not { } marked)
            {
                Log.Warning($"Whether order {order.Id} was granted cannot be read now; it is looked at again at the next start");
                return;
            }
            if (marked)
            {
                Store.Confirm(order.Id);
                DBProcessor.LetGo(MarkPath(order.Id));
                continue;
            }
            if (!IsAlive) return;
            OnPurchaseComplete(new PaidProduct(order.ProductId, order.Id));
        }
        // The marks of orders the store has forgotten have done their work.
        // The web shop's orders are marked beside the store's.
        var pending = Store.PendingOrders.Select(o => o.Id).Concat(WebShopOrders.Held).Select(MarkPath).ToHashSet();
        foreach (var mark in DBProcessor.KeptUnder(Marks))
            if (!pending.Contains(mark)) DBProcessor.LetGo(mark);
        await PruneFormerMarksAsync();
    }

    /// <summary>Whether the order's mark is there, where it is written now or where it was; null when that cannot be read.</summary>
    public static async Task<bool?> MarkedAsync(string orderId)
    {
        try
        {
            if ((await Db.GetAsync(MarkPath(orderId))).Exists) return true;
            return (await Db.GetAsync(FormerMarks + "/" + orderId)).Exists;
        }
        catch (DatabaseException e) when (e.Refused)
        {
            // Rules that refuse the former place never let a mark be written there.
            return false;
        }
        catch (DatabaseException)
        {
            return null;
        }
    }

    // Once every order the store holds has been looked at, the marks at the former place are no longer needed.
    static async Task PruneFormerMarksAsync()
    {
        if (s_formerPruned.Value) return;
        s_formerPruned.Value = true;
        try
        {
            if ((await Db.GetAsync(FormerMarks)).Exists) _ = Db.SetValueAsync(FormerMarks, null);
        }
        catch (DatabaseException)
        {
            // Unreadable there, so nothing of ours is there to drop.
        }
    }

    void Grant(PaidProduct product, ProductGrant grant)
    {
        var player = Player.Instance;
        // Kept before the coins are set: their whole-record save then carries the mark in the same frame.
        var mark = MarkPath(product.OrderId);
        var marked = DBProcessor.KeepInRecord(mark, System.Text.Json.JsonSerializer.Serialize(product.Id));
        if (grant.Coins > 0 || grant.Hearts == 0) player.Coins += grant.Coins;
        if (grant.Hearts > 0) player.Energy += grant.Hearts;
        if (grant.Coins > 0 && CoinsPanel.instance?.coinsText is { } coins) coins.Text = player.Coins.ToString(CultureInfo.InvariantCulture);
        StartRoutine(ConfirmWhenSaved(product.OrderId, mark, marked));
    }

    // The store is told once the mark has landed, with the coins of its frame; while the database refuses it, the
    // mark goes again with each whole-record save. A bar gone before then leaves the order with the store, and its
    // mark confirms it at the next start.
    static IEnumerator<object?> ConfirmWhenSaved(string orderId, string mark, Task marked)
    {
        yield return Wait.For(marked);
        Store.Confirm(orderId);
        DBProcessor.LetGo(mark);
        s_handling.Value.Remove(orderId);
    }
}

/// <summary>A product the player has paid for: its id and the store's order.</summary>
public sealed record PaidProduct(string Id, string OrderId);

/// <summary>Marks the object that set up purchasing in an authored shop; the store needs no setting up.</summary>
public sealed class InitPurchase : Component;
