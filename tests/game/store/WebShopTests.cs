/*
 * Runs the web shop inside a driven game and checks what the player would see and receive. Most
 * tests wait for the shop page, then hand catalogue answers or an order to its callbacks, or make
 * the service fail, and read back widget texts, balances and the log. The restart test takes
 * another path: it writes an order journal into the data folder while the game is down and checks
 * the balances after the next start. The small builders at the end turn short tuples into offers
 * and orders, so the expected rows stay readable.
 */
using Quorlin.Engine;
using Quorlin.Playtest;
using Quorlin.Services.Commerce;

namespace Quorlin.Game.Tests.Store;

public sealed class WebShopTests
{
    [Fact]
    public void Offers_sit_in_their_rows_with_their_prices_and_a_broken_offer_spoils_nothing()
    {
        using var game = Play.Start();
        var page = Page(game);
        // The answer goes straight to the page's callback, so the test picks the exact offers.
        // They cover a money price, a price in crystals, no price, and an offer with no content
        // and an unusable image address.
        page.OnItemsRequestSuccess([
            Offer("crystals_100", [("kristall", 100)], new OfferPrice { amount = "99", currency = "RUB" }),
            Offer("hearts_5", [("heart", 5)], null, new VirtualPrice { name = "Crystals", amount = 40, is_default = true }),
            Offer("no_price", [("heart", 2)], null),
            Offer("empty", [], new OfferPrice { amount = "10", currency = "RUB" }, url: "not an address"),
        ]);
        page.OnBundlesRequestSuccess([Offer("pair", [("kristall", 50), ("heart", 2)], new OfferPrice { amount = "249", currency = "RUB" })]);
        game.Frames(2);

        Assert.Equal([("<sprite=0> 100", "99 RUB")], Widgets(page.WidgetsContainerCristall!));
        // The row keeps the order of the answer. A missing price leaves the price text blank, and
        // the offer without content still gets a widget here with a count of 0, so neither one
        // stops its neighbours.
        Assert.Equal([("<sprite=1> 5", "Crystals: 40"), ("<sprite=1> 2", ""), ("<sprite=1> 0", "10 RUB")], Widgets(page.WidgetsContainerHeart!));
        Assert.Equal([("<sprite=0> 50 <sprite=1> 2", "249 RUB")], Widgets(page.WidgetsContainerBundles!));
        Assert.True(page.ShopObject!.ActiveSelf);
        Assert.False(page.Loading!.ActiveSelf);
    }

    [Fact]
    public void The_checkout_names_a_price_in_crystals_in_the_language_shown()
    {
        using var game = Play.Start();
        Page(game);
        Localization.CurrentLanguage = "Russian";
        // The task is dropped because the test is about the checkout it opens, not the outcome of
        // the purchase.
        _ = game.Services.WebShop.PurchaseAsync("hearts_15");
        Assert.True(game.Until(() => game.Look().Shows("ТЕСТОВЫЙ МАГАЗИН"), TimeSpan.FromSeconds(5)), game.Look().ToString());
        Assert.True(game.Look().Shows("Кристаллы: 40"), game.Look().ToString());
    }

    [Theory]
    [InlineData("done", 100, 2)]
    [InlineData("paid", 0, 0)]
    [InlineData("", 0, 0)]
    public void Only_a_done_order_pays_and_only_in_known_currencies(string status, int coins, int hearts)
    {
        using var game = Play.Start();
        var page = Page(game);
        // Balances are taken before the order and compared by difference, so the test does not
        // depend on what a new player starts with.
        var (before, heartsBefore) = (Player.Instance.Coins, Player.Instance.Energy);
        var order = new OrderStatus { status = status };
        // For a done order only the first two entries count: gold is not a known currency, and the
        // negative crystals are not subtracted, so the player gains 100 rather than 70.
        order.content.items.AddRange([Item("kristall", 100), Item("heart", 2), Item("gold", 7), Item("kristall", -30)]);

        page.OnPurchaseSuccess(order);

        Assert.Equal((before + coins, heartsBefore + hearts), (Player.Instance.Coins, Player.Instance.Energy));
    }

    [Fact]
    public void A_done_order_the_game_never_gave_is_given_once_at_the_next_start()
    {
        using var game = Play.Start();
        Assert.True(game.Until(() => SceneObject.FindFirst<WebShopOrders>() is not null && Player.Existing?.HasProfile == true, TimeSpan.FromSeconds(30)));
        var (coins, hearts) = (Player.Instance.Coins, Player.Instance.Energy);
        game.Crash();

        // The crystals landed but the shop never heard: the order comes back, and its mark keeps it from paying twice.
        for (var start = 0; start < 2; start++)
        {
            // The journal is written between a crash and a start, so the order is waiting when the
            // game comes up. Both passes use the same order id, and the second must still end at
            // 30 crystals more, not 60.
            WritePending(game, Done("order-3", ("kristall", 30), ("heart", 1)));
            game.Start();
            Assert.True(game.Until(() => SceneObject.FindFirst<WebShopOrders>() is not null, TimeSpan.FromSeconds(30)));
            game.Frames(10);
            Assert.Equal((coins + 30, hearts + 1), (Player.Instance.Coins, Player.Instance.Energy));
            Assert.Empty(game.Services.WebShop.PendingOrders);
            // The stored balance is checked as well as the one in memory, because the crash that
            // follows discards whatever was only in memory.
            Assert.Equal((coins + 30).ToString(), game.Stored("coins"));
            game.Crash();
        }
    }

    static OrderStatus Done(string id, params (string Sku, int Quantity)[] items)
    {
        var order = new OrderStatus { order_id = id, status = "done" };
        order.content.items.AddRange(items.Select(i => Item(i.Sku, i.Quantity)));
        return order;
    }

    static void WritePending(GameDriver game, params OrderStatus[] orders) =>
        File.WriteAllText(Path.Combine(game.DataFolder, TestCommerce.JournalFile), System.Text.Json.JsonSerializer.Serialize(orders));

    [Fact]
    public void A_failing_catalogue_shows_the_error_view_and_logs_the_message()
    {
        using var game = Play.Start();
        // Planted before the page is switched on, so the catalogue request made on opening already
        // meets the failure.
        game.Services.WebShop.Failures["Bundles"] = "catalogue unavailable";
        var page = Page(game);
        page.Object.SetActive(true);
        Assert.True(game.Until(() => page.ErrorObject!.ActiveSelf, TimeSpan.FromSeconds(5)));

        Assert.False(page.ShopObject!.ActiveSelf);
        Assert.False(page.Loading!.ActiveSelf);
        Assert.True(game.Log.Contains(LogLevel.Error, "Error: catalogue unavailable"));
    }

    static ShopItemsPage Page(GameDriver game)
    {
        // The page may exist while still closed, so inactive objects are searched too. Tests that
        // need it open must activate it themselves.
        Assert.True(game.Until(() => SceneObject.FindFirst<ShopItemsPage>(includeInactive: true) is not null, TimeSpan.FromSeconds(30)));
        return SceneObject.FindFirst<ShopItemsPage>(includeInactive: true)!;
    }

    static CommerceOffer Offer(string sku, (string Sku, int Quantity)[] content, OfferPrice? price, VirtualPrice? virtualPrice = null, string url = "")
    {
        var offer = new CommerceOffer { sku = sku, price = price, image_url = url };
        offer.content.AddRange(content.Select(c => Item(c.Sku, c.Quantity)));
        if (virtualPrice is not null) offer.virtual_prices.Add(virtualPrice);
        return offer;
    }

    static ContentItem Item(string sku, int quantity) => new() { sku = sku, quantity = quantity };

    /// <summary>
    /// Hidden widgets are read too, so a leftover one would show up as an extra pair and fail the
    /// comparison.
    /// </summary>
    static List<(string, string)> Widgets(Transform container) =>
        [.. container.Object.GetComponentsInChildren<ShopItemWidget>(includeInactive: true).Select(w => (w.NameText!.Text, w.PriceText!.Text))];
}
