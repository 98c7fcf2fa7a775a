using Quorlin.Engine;
using Quorlin.Services.Commerce;

/// <summary>Gives each done order of the web shop once: when its answer comes, or at the next start when it never came.</summary>
/// <remarks>
/// As with the in-app store, the currencies and a mark of the order land in one frame, and the web shop is told to
/// forget the order only once both have landed; an order still held at a start is given then, unless its mark shows
/// it was given already.
/// </remarks>
public sealed class WebShopOrders : Component
{
    public const string CoinSku = "kristall";
    public const string HeartSku = "heart";
    const string Done = "done";
    const string Mark = "\"web\"";

    static readonly RunLocal<HashSet<string>> s_handling = new(() => []);

    static ICommerce? Commerce => Run.Current.Host.Services.Find<ICommerce>();

    /// <summary>The orders whose marks must stay: those the web shop still holds and those being given now.</summary>
    public static IEnumerable<string> Held => (Commerce?.PendingOrders.Select(o => o.order_id) ?? []).Concat(s_handling.Value);

    protected override void OnStart()
    {
        if (Player.Instance.HasProfile) _ = GrantPendingAsync();
    }

    /// <summary>Gives what the web shop still holds from an earlier game.</summary>
    public async Task GrantPendingAsync()
    {
        if (Commerce is not { } commerce) return;
        foreach (var order in commerce.PendingOrders)
        {
            if (s_handling.Value.Contains(order.order_id)) continue;
            if (await InAppPurchase.MarkedAsync(order.order_id) is not { } marked)
            {
                Log.Warning($"Whether web order {order.order_id} was given cannot be read now; it is looked at again at the next start");
                return;
            }
            if (marked)
            {
                commerce.Confirm(order.order_id);
                DBProcessor.LetGo(InAppPurchase.MarkPath(order.order_id));
                continue;
            }
            if (!IsAlive) return;
            Give(this, order);
        }
    }

    /// <summary>Credits a done order, item by item; any other status, or an order already being given, credits nothing.</summary>
    public static void Give(Component host, OrderStatus order)
    {
        if (order.status != Done) return;
        var id = order.order_id;
        // An order without an id cannot be marked, nor held by the shop to come back.
        var kept = id.Length > 0;
        if (kept && !s_handling.Value.Add(id)) return;
        // Kept before the crystals are set: their whole-record save then carries the mark in the same frame.
        var mark = InAppPurchase.MarkPath(id);
        var marked = kept ? DBProcessor.KeepInRecord(mark, Mark) : Task.CompletedTask;
        var player = Player.Instance;
        // What the order was paid with in crystals goes in the same frame as what it gives; the count never drops below none.
        foreach (var paid in order.spent)
            if (paid.sku == CoinSku && paid.quantity > 0) player.Coins -= paid.quantity;
        foreach (var item in order.content.items)
        {
            // A quantity below one would take from the player what the order claims to give.
            if (item.quantity < 1) continue;
            if (item.sku == CoinSku) player.Coins += item.quantity;
            else if (item.sku == HeartSku) player.Energy += item.quantity;
        }
        Brisato.UI.Modal.ModalManager.Show("Congratulations", "PCS", [new("ОК")], back: true);
        if (kept) host.StartRoutine(ConfirmWhenSaved(id, mark, marked));
    }

    // The web shop is told once the mark has landed, with the crystals of its frame.
    static IEnumerator<object?> ConfirmWhenSaved(string orderId, string mark, Task marked)
    {
        yield return Wait.For(marked);
        Commerce?.Confirm(orderId);
        DBProcessor.LetGo(mark);
        s_handling.Value.Remove(orderId);
    }
}
