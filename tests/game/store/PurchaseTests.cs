/*
 * Follows a purchase from its product id to the coins and hearts granted, the order confirmed in
 * the store and the mark that keeps it from paying twice. An order counts as pending until the
 * store hears that it was granted, and its mark in the player's record must outlive that gap. The
 * tests recreate a gap by crashing the game, writing the store's journal or the database by hand
 * and starting again. Confirmation needs both frames and a flush of the services, so the order of
 * those calls matters.
 */
using System.Text.Json;
using Quorlin.Engine;
using Quorlin.Game.Shell;
using Quorlin.Playtest;
using Quorlin.Services.Database;
using Quorlin.Services.Purchasing;

namespace Quorlin.Game.Tests.Store;

public sealed class PurchaseTests
{
    /// <summary>
    /// The number after the kind is the amount, and a further part such as "_bonus" does not change
    /// it. "special" has no number and grants a fixed 45 coins with 10 hearts.
    /// </summary>
    [Theory]
    [InlineData("coins_100", 100, 0)]
    [InlineData("energy_5", 0, 5)]
    [InlineData("special", 45, 10)]
    [InlineData("coins_100_bonus", 100, 0)]
    public void A_product_id_names_what_it_grants(string id, int coins, int hearts) =>
        Assert.Equal(new ProductGrant(coins, hearts), ProductGrant.Read(id));

    /// <summary>
    /// The result is null, not a grant of zero. A missing number, a word, a minus sign and a space
    /// before the digits are all refused.
    /// </summary>
    [Theory]
    [InlineData("vip_1")]
    [InlineData("coins")]
    [InlineData("coins_")]
    [InlineData("coins_ten")]
    [InlineData("energy_-5")]
    [InlineData("energy_ 5")]
    [InlineData("")]
    [InlineData(null)]
    public void A_malformed_product_id_grants_nothing(string? id) => Assert.Null(ProductGrant.Read(id));

    /// <summary>
    /// An unknown product such as vip_1 changes no balance and opens no window, but it is still
    /// written to the analytics.
    /// </summary>
    [Theory]
    [InlineData("coins_100", 100, 0, true)]
    [InlineData("energy_5", 0, 5, true)]
    [InlineData("special", 45, 10, true)]
    [InlineData("vip_1", 0, 0, false)]
    public void A_paid_product_is_granted_logged_and_confirmed(string id, int coins, int hearts, bool window)
    {
        using var game = OnMenu();
        var (before, heartsBefore) = (Player.Instance.Coins, Player.Instance.Energy);

        Handler().OnPurchaseComplete(new PaidProduct(id, "order-1"));
        game.Frames(3);
        // The frames before let the handler do its work; the flush and the frames after it let the
        // writes and their answers finish before the log file is read.
        game.Services.Flush();
        game.Frames(3);

        Assert.Equal((before + coins, heartsBefore + hearts), (Player.Instance.Coins, Player.Instance.Energy));
        Assert.Equal(window, game.Look().Shows("Purchase complete"));
        Assert.Contains($"\"purchase\":\"{id}\"", File.ReadAllText(Path.Combine(game.DataFolder, "analytics.jsonl")));
    }

    [Fact]
    public void An_order_paid_before_a_crash_is_granted_once_at_the_next_start()
    {
        using var game = OnMenu();
        var coins = Player.Instance.Coins;
        game.Crash();

        // The store answered, then the game died before it could grant the order.
        WritePending(game, new Order("order-7", "coins_15"));
        Restart(game);
        Assert.Equal(coins + 15, Player.Instance.Coins);
        Assert.True(game.Look().Shows("Purchase complete"));
        Assert.Empty(game.Services.Store.PendingOrders);

        // The coins landed but the store never heard: the order comes back, and its mark keeps it from paying twice.
        game.Crash();
        // The same order id comes back, so the mark saved with the first grant must be found. A
        // second grant would make 30 coins instead of 15.
        WritePending(game, new Order("order-7", "coins_15"));
        Restart(game);
        Assert.Equal(coins + 15, Player.Instance.Coins);
        Assert.Empty(game.Services.Store.PendingOrders);
        Assert.Equal((coins + 15).ToString(), game.Stored("coins"));
    }

    [Fact]
    public void An_order_marked_where_marks_used_to_be_is_not_granted_again_and_that_old_mark_is_dropped()
    {
        using var game = OnMenu();
        var coins = Player.Instance.Coins;
        // Read before the crash, because the old mark's path contains the player's id.
        var user = DBProcessor.userID;
        game.Crash();

        // The mark an earlier version wrote beside the records, and the order the store still holds.
        WriteWhileClosed(game, $"purchases/{user}/order-3", "coins_15");
        WritePending(game, new Order("order-3", "coins_15"));
        Restart(game);

        Assert.Equal(coins, Player.Instance.Coins);
        // The order is still confirmed although nothing was granted; otherwise it would return at
        // each start.
        Assert.Empty(game.Services.Store.PendingOrders);
        Assert.False(Exists(game, "purchases"));
    }

    [Fact]
    public void A_mark_stays_through_whole_record_saves_until_its_order_is_confirmed_then_goes()
    {
        using var game = OnMenu();
        var user = DBProcessor.userID;
        Handler().OnPurchaseComplete(new PaidProduct("coins_15", "order-4"));
        // Changing the hearts saves the whole record, which would wipe the mark if the save did
        // not carry it along.
        Player.Instance.Energy = 1;
        game.Frames(1);
        Assert.Equal("\"coins_15\"", game.Stored("purchases/order-4"));

        game.Frames(3);
        game.Services.Flush();
        game.Frames(3);
        Assert.Empty(game.Services.Store.PendingOrders);
        // The order is now confirmed, so the next save of the record leaves its mark out.
        Player.Instance.Energy = 2;
        game.Frames(1);
        Assert.Null(game.Stored("purchases"));
        Assert.Equal(user, DBProcessor.userID);
    }

    [Fact]
    public void The_marks_of_orders_the_store_has_let_go_are_pruned_at_the_next_start()
    {
        using var game = OnMenu();
        foreach (var order in new[] { "order-1", "order-2" }) Handler().OnPurchaseComplete(new PaidProduct("coins_15", order));
        game.Frames(3);
        game.Services.Flush();
        game.Frames(3);
        var coins = Player.Instance.Coins;
        // No record save has followed the confirmation, so the mark is still there. This makes
        // sure that the restart below has something to prune.
        Assert.Contains("order-2", Everything(game));

        game.Quit();
        Restart(game);

        Assert.DoesNotContain("order-1", Everything(game));
        Assert.DoesNotContain("order-2", Everything(game));
        Assert.Equal(coins, Player.Instance.Coins);
    }

    [Fact]
    public void A_checkout_pays_only_when_paid_and_says_so_when_cancelled_or_declined()
    {
        using var game = OnMenu();
        var coins = Player.Instance.Coins;
        Open(game, "Crystals");
        game.TapAt(game.Look().Control("Product coins_15")!.Rect.Center);
        Assert.True(game.Until(() => game.Look().Shows("TEST STORE"), TimeSpan.FromSeconds(5)));
        // Cancelling in the checkout must give the same message as a declined payment and leave no
        // order behind.
        game.TapAt(game.Look().Control("Cancel")!.Rect.Center);
        Assert.True(game.Until(() => game.Look().Shows("did not go through"), TimeSpan.FromSeconds(5)));
        game.TapAt(game.Look().Control("OK")!.Rect.Center);
        game.Frames(20);

        // From here the store refuses the payment itself, so tapping Pay fails too. It is switched
        // back below for the purchase that succeeds.
        game.Services.Store.Declines = true;
        game.TapAt(game.Look().Control("Product coins_15")!.Rect.Center);
        Assert.True(game.Until(() => game.Look().Shows("TEST STORE"), TimeSpan.FromSeconds(5)));
        game.TapAt(game.Look().Control("Pay")!.Rect.Center);
        Assert.True(game.Until(() => game.Look().Shows("did not go through"), TimeSpan.FromSeconds(5)));

        // Checked after both failures, so neither the cancelled nor the declined checkout may have
        // paid.
        Assert.Equal(coins, Player.Instance.Coins);
        Assert.Empty(game.Services.Store.PendingOrders);
        game.TapAt(game.Look().Control("OK")!.Rect.Center);
        game.Frames(20);

        game.Services.Store.Declines = false;
        game.TapAt(game.Look().Control("Product coins_15")!.Rect.Center);
        Assert.True(game.Until(() => game.Look().Shows("TEST STORE"), TimeSpan.FromSeconds(5)));
        game.TapAt(game.Look().Control("Pay")!.Rect.Center);
        Assert.True(game.Until(() => game.Look().Shows("Purchase complete"), TimeSpan.FromSeconds(5)));
        game.Services.Flush();
        game.Frames(3);
        Assert.Equal(coins + 15, Player.Instance.Coins);
        Assert.Empty(game.Services.Store.PendingOrders);
    }

    static GameDriver OnMenu()
    {
        var game = Play.Start();
        Assert.True(game.Until(() => game.Look().Shows("Play"), TimeSpan.FromSeconds(30)));
        return game;
    }

    /// <summary>
    /// Starts the same driver again on its kept data. Once the purchase handler exists, frames let
    /// it take up pending orders, the flush completes the writes, and the last frames let the
    /// confirmations through.
    /// </summary>
    static void Restart(GameDriver game)
    {
        game.Start();
        Assert.True(game.Until(() => SceneObject.FindFirst<InAppPurchase>() is not null, TimeSpan.FromSeconds(30)));
        game.Frames(10);
        game.Services.Flush();
        game.Frames(5);
    }

    static void Open(GameDriver game, string chip)
    {
        game.TapAt(game.Look().Control(chip)!.Rect.Center);
        game.Frames(3);
    }

    /// <summary>
    /// Opens the game's database file directly, so the game must be closed when this is called. The
    /// write is not awaited by itself; the awaited flush finishes it before the database is
    /// disposed. Task.Run keeps the blocking wait off the caller's synchronization context, where
    /// it could deadlock.
    /// </summary>
    static void WriteWhileClosed(GameDriver game, string path, string value) => Task.Run(async () =>
    {
        await using var db = SqliteRealtimeDatabase.Open(Path.Combine(game.DataFolder, GameServices.DatabaseFile), game.Clock, work => work());
        _ = db.SetValueAsync(path, value);
        await db.FlushAsync();
    }).GetAwaiter().GetResult();

    static bool Exists(GameDriver game, string path) => Task.Run(() => game.Services.Database.GetAsync(path)).GetAwaiter().GetResult().Exists;

    /// <summary>
    /// Absent data becomes empty text, so the searches for an order id work on a string in every
    /// case.
    /// </summary>
    static string Everything(GameDriver game) =>
        game.Services.Database.GetAsync("").GetAwaiter().GetResult().GetRawJsonValue() ?? "";

    static InAppPurchase Handler() => SceneObject.FindFirst<InAppPurchase>()!;

    /// <summary>
    /// Replaces the whole journal, so the orders passed here are the only ones the store will find.
    /// The web defaults write property names in camel case.
    /// </summary>
    static void WritePending(GameDriver game, params Order[] orders) =>
        File.WriteAllText(Path.Combine(game.DataFolder, TestStore.JournalFile), JsonSerializer.Serialize(orders, new JsonSerializerOptions(JsonSerializerDefaults.Web)));
}
