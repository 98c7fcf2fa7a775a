/*
 * Builds the object trees of two sheets entirely in code: the shop bar, whose two tabs switch
 * between pages of products, and the web shop, whose offers are made later from templates. Build
 * creates the purchase handler and the web shop first, because the bar's product rows and its web
 * button hold on to them, and then gathers it all on one layer. Buying, prices and balances belong
 * to the components attached here, which receive their labels and containers through fields. Both
 * sheets come back inactive and have to be turned on, and each close button turns its own sheet
 * off again.
 */
using System.Numerics;
using Quorlin.Engine;
using static Quorlin.Game.Screens.Widgets;

namespace Quorlin.Game.Screens;

/// <summary>The shop over the menu and the story: the currency bar with its "Coins" and "Energy" tabs, and the web shop.</summary>
public static class ShopScreens
{
    /// <summary>
    /// Each id becomes a row's name, its first title and the product id it buys, and the order here
    /// is the order on the page. "special" stands in both lists, so it has a row under each tab.
    /// </summary>
    static readonly string[] CoinProducts = ["coins_15", "coins_45", "coins_100", "coins_250", "special"];
    static readonly string[] HeartProducts = ["energy_3", "energy_10", "energy_25", "special"];

    /// <summary>
    /// Null when there is no content or the picture does not exist, so a missing icon leaves an
    /// image without a sprite instead of stopping the build. Comparing with true also turns the
    /// null answer of absent content into a plain no.
    /// </summary>
    static Sprite? Icon(string name)
    {
        var content = Run.Current.Host.Content;
        return content?.Exists("UI/Icons/" + name) == true ? content.LoadSprite("UI/Icons/" + name) : null;
    }

    /// <summary>The coin and the heart, as inline sprites 0 and 1 of a label.</summary>
    public static IReadOnlyList<Sprite> CurrencySprites() => new[] { Icon("crystal"), Icon("heart") }.OfType<Sprite>().ToArray();

    /// <summary>The shop's layer: the bar hidden until it is opened, and what buys and opens it.</summary>
    public static SceneObject Build(out SceneObject bar, int sortOrder = 140)
    {
        // One handler serves the rows of both pages. It is made before the bar, since every
        // product row takes a reference to it.
        var purchase = new InAppPurchase();
        var webShop = WebShop();
        bar = Bar(purchase, webShop);
        var layer = Layer("Shop", sortOrder).With(bar, webShop);
        layer.Transform.Fill();
        // The handler and the two components after it sit on the layer, not on the bar or the web
        // shop, because closing either sheet deactivates that sheet's own root.
        layer.Add(purchase);
        layer.Add(new WebShopOrders());
        // The opener gets the same two objects that are on the layer, and the caller gets the bar
        // through the out parameter, so either can open it.
        layer.Add(new ShopOpener { bar = bar, webShop = webShop });
        return layer;
    }

    /// <summary>
    /// Returns the veil and the sheet under one inactive root. The web shop must exist already, as
    /// the button near the foot of the sheet turns it on.
    /// </summary>
    static SceneObject Bar(InAppPurchase purchase, SceneObject webShop)
    {
        var coins = Chip("Crystals", "crystal", out var coinCount);
        var delta = Text("Delta", "", 40, Theme.ControlFont, 800, Align.Left, Theme.Gold).With(new LayoutElement { PreferredWidth = 120, PreferredHeight = 110 });
        // Empty and out of the row's layout until it is turned on; PlayerUI is given its label
        // below.
        delta.SetActive(false);
        coins.Add(new CoinsPanel());
        var hearts = Chip("Hearts", "heart", out var heartCount);
        var refill = Text("Refill", "", 40, Theme.ControlFont, 700, Align.Left, Theme.Paper);
        // Laid over the chip, not beside it: at the chip's preferred width of 290, insets of 116
        // and 20 leave 154 for the countdown.
        refill.Transform.Fill(116, 0, 20, 0);
        hearts.With(refill);
        // Wide enough for the countdown that stands in for the hearts while there are none.
        hearts.GetComponent<LayoutElement>()!.PreferredWidth = 290;
        var close = IconButton("Close", Icon("close")).With(new ClosesOnEscape());
        // The gap takes all the spare width, which keeps the close button at the right edge
        // whether or not the delta is showing.
        var chips = new SceneObject("Currencies").With(new RowLayout { Spacing = 20, StretchCross = false, ChildAlignment = Align.Left }, new LayoutElement { PreferredHeight = 110 })
            .With(coins, hearts, delta, new SceneObject("Gap").With(new LayoutElement { FlexibleWidth = 1 }), close);

        var title = new SceneObject("Title").With(
            new Label { Font = Theme.TitleFont, FontSize = 64, Weight = 700, Alignment = Align.Left, Color = Theme.Paper, LineSpacing = 1.1f, MinFontSize = 44 },
            new LocalizedText { Term = "Shop" },
            new LayoutElement { PreferredHeight = 100 });

        // Both tabs join this one group. The pages are built before the tabs, because each tab
        // sets its page's visibility as it is made.
        var group = new ToggleGroup();
        var coinPage = Page("Coins Page", CoinProducts, purchase);
        var heartPage = Page("Energy Page", HeartProducts, purchase);
        var tabs = new SceneObject("Tabs").With(group, new RowLayout { Spacing = 20, StretchCross = false, ChildAlignment = Align.Center }, new LayoutElement { PreferredHeight = Theme.Target })
            .With(Tab("Coins", "Coins", "crystal", group, coinPage, on: true), Tab("Energy", "Energy", "heart", group, heartPage, on: false));

        var web = SecondaryButton("Web Shop", "WebShop", 784);
        // Only turns the web shop on. The bar stays active beneath it, so closing the web shop
        // brings the player back here.
        web.GetComponent<Button>()!.OnClick.AddListener(() => webShop.SetActive(true));

        // The width of 984 less 56 of padding on each side leaves 872, which the two tabs fill
        // exactly: 426 + 20 + 426. Change one of these numbers and the others must follow.
        var sheet = new SceneObject("Sheet").With(PanelShape(48), new HitArea(),
            new ColumnLayout { Spacing = 24, ChildAlignment = Align.Top }.Padding(56, 48, 56, 56),
            new ContentFit { Vertical = true })
            .With(chips, title, tabs, coinPage, heartPage, Centered(web));
        // Hung from its top, so that the tabs stay under the pointer as the pages change height.
        sheet.Transform.At(new Vector2(0.5f, 0.5f), new Vector2(984, 1200), new Vector2(0, -640));
        // Zero is the top edge, so the sheet begins 640 above the centre and any change of height
        // moves only its lower edge.
        sheet.Transform.Pivot = new Vector2(0.5f, 0);
        var root = Stretch("PlayerUI").With(Stretch("Veil").With(new Shape { Color = Theme.Veil }, new HitArea()), sheet);
        // The button given as ShopButton is the one that leads to the web shop, and UIPanel is the
        // sheet without its veil.
        root.Add(new PlayerUI
        {
            CurrentCoinsText = coinCount,
            CoinsDeltaText = delta.GetComponent<Label>(),
            CurrentEnergyText = heartCount,
            EnergyRefillText = refill.GetComponent<Label>(),
            ShopButton = web,
            UIPanel = sheet,
        });
        // Wired only now because the root did not exist when the button was made. It hides the
        // veil together with the sheet.
        close.GetComponent<Button>()!.OnClick.AddListener(() => root.SetActive(false));
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The menu's chip, with the inline sprites added to its count label so that the text can show
    /// a crystal or a heart.
    /// </summary>
    static SceneObject Chip(string name, string icon, out Label count)
    {
        var chip = MenuScreen.Chip(name, "UI/Icons/" + icon, out count);
        count.Sprites = CurrencySprites();
        return chip;
    }

    // A tab is named for the shop page it shows; its name is what opens it.
    static SceneObject Tab(string name, string key, string icon, ToggleGroup group, SceneObject page, bool on)
    {
        // The toggle's checkmark, filling the whole tab. It ignores raycasts, as the icon does, so
        // that a tap lands on the tab itself.
        var gold = Stretch("On").With(new Shape { Color = Color.Hex("#f0cd86"), GradientEnd = Theme.GoldDeep, CornerRadius = Theme.Target / 2, RaycastTarget = false });
        var image = Node("Icon", t => t.At(new Vector2(0, 0.5f), new Vector2(54, 54), new Vector2(64, 0))).With(new Image { Sprite = Icon(icon), PreserveAspect = true, RaycastTarget = false });
        var label = Phrase("Label", key, Theme.ControlText, Theme.ControlFont, 700, Align.Center, Theme.Paper);
        label.Transform.Fill(100, 0, 28, 0);
        var toggle = new Toggle { Checkmark = gold.GetComponent<Shape>(), Group = group };
        // The gold goes in first, so the icon and the label are drawn over it.
        var tab = new SceneObject(name).With(
            new Shape { Color = Color.Hex("#2a2750"), CornerRadius = Theme.Target / 2, Stroke = Color.Hex("#fbf4e640"), StrokeWidth = 2.5f },
            toggle, new LayoutElement { PreferredWidth = 426, PreferredHeight = Theme.Target })
            .With(gold, image, label);
        var text = label.GetComponent<Label>()!;
        // Page and text colour change together: dark ink is for the gold of the chosen tab, light
        // paper for the dark tab.
        void Show(bool shown)
        {
            page.SetActive(shown);
            text.Color = shown ? Theme.Ink : Theme.Paper;
        }
        // Set silently and before the listener is attached, so the opening state is applied once,
        // by the direct call to Show. Without that call both pages would start visible: here
        // "Coins" shows its page and "Energy" hides its own.
        toggle.SetIsOnWithoutNotify(on);
        toggle.ValueChanged.AddListener(Show);
        Show(on);
        return tab;
    }

    /// <summary>
    /// One column of rows as tall as its content. Five coin rows take 5 × 120 + 4 × 18 = 672 and
    /// four energy rows 534, so the sheet changes height by 138 between tabs.
    /// </summary>
    static SceneObject Page(string name, string[] products, InAppPurchase purchase)
    {
        var page = new SceneObject(name).With(new ColumnLayout { Spacing = 18, ChildAlignment = Align.Top }, new ContentFit { Vertical = true });
        foreach (var id in products) page.With(Product(id, purchase));
        return page;
    }

    // The title falls back to the id: a product the store does not know keeps it, with no price.
    static SceneObject Product(string id, InAppPurchase purchase)
    {
        var title = Text("Title", id, 48, Theme.ControlFont, 800, Align.Left, Theme.Paper);
        // The right inset of 320 keeps a long title off the price pill, which reaches 24 + 260 =
        // 284 in from the right edge, leaving a gap of 36.
        title.Transform.Fill(40, 0, 320, 0);
        var titleLabel = title.GetComponent<Label>()!;
        titleLabel.Sprites = CurrencySprites();
        var price = Text("Price", "", 42, Theme.ControlFont, 800, Align.Center, Theme.Ink);
        // The pivot on the right edge makes the offset of 24 a margin from the row's side. A
        // radius of 42 is half the height, which rounds the ends fully.
        var pill = Node("Price Pill", t => { t.At(new Vector2(1, 0.5f), new Vector2(260, 84), new Vector2(-24, 0)); t.Pivot = new Vector2(1, 0.5f); })
            .With(new Shape { Color = Color.Hex("#f0cd86"), GradientEnd = Theme.GoldDeep, CornerRadius = 42, RaycastTarget = false })
            .With(price);
        price.Transform.Fill(12, 0, 12, 0);
        // The product id is given to PurchaseButton alone; InAppPriceText on the same row gets
        // just the two labels to fill.
        var row = new SceneObject("Product " + id).With(
            new Shape { Color = Color.Hex("#0d0c2080"), CornerRadius = 32, Stroke = Theme.Line, StrokeWidth = 2 },
            new Button(), new LayoutElement { PreferredHeight = 120 },
            new PurchaseButton { productId = id, handler = purchase },
            new InAppPriceText { titleText = titleLabel, priceText = price.GetComponent<Label>() })
            .With(title, pill);
        return row;
    }

    /// <summary>
    /// Wraps a child in a row of its own so that it keeps its width and stands in the middle of the
    /// column.
    /// </summary>
    static SceneObject Centered(SceneObject child) =>
        new SceneObject(child.Name + " Row").With(new RowLayout { ChildAlignment = Align.Center, StretchCross = false }, new LayoutElement { PreferredHeight = Theme.Target }).With(child);

    /// <summary>The web shop: a loading word, then its crystal, heart and bundle offers, or an error.</summary>
    public static SceneObject WebShop()
    {
        var title = new SceneObject("Title").With(
            new Label { Font = Theme.TitleFont, FontSize = 64, Weight = 700, Alignment = Align.Left, Color = Theme.Paper, LineSpacing = 1.1f, MinFontSize = 44 },
            new LocalizedText { Term = "WebShop" },
            new LayoutElement { FlexibleWidth = 1, PreferredHeight = 110 });
        var close = IconButton("Close", Icon("close")).With(new ClosesOnEscape());
        var header = new SceneObject("Header").With(new RowLayout { StretchCross = false, ChildAlignment = Align.Left }, new LayoutElement { PreferredHeight = 110 }).With(title, close);
        var note = Phrase("Note", "TestStoreNote", 34, Theme.ControlFont, 500, Align.Left, Theme.Paper.WithAlpha(0.75f)).With(new ContentFit());

        // What an order paid shows here at once, as the page covers the bar.
        var balance = new SceneObject("Currencies").With(new RowLayout { Spacing = 20, StretchCross = false, ChildAlignment = Align.Left }, new LayoutElement { PreferredHeight = 110 })
            .With(Chip("Crystals", "crystal", out var coinCount), Chip("Hearts", "heart", out var heartCount));
        // These are separate labels from the bar's, with their own component to fill them.
        balance.Add(new CurrencyCounts { coins = coinCount, hearts = heartCount });
        // The three grids start empty. ShopItemsPage receives them as containers, together with
        // the templates for what goes in them.
        var crystals = Grid("Crystal Offers");
        var hearts = Grid("Heart Offers");
        var bundles = Grid("Bundles");
        var shop = new SceneObject("Offers").With(new ColumnLayout { Spacing = 20, ChildAlignment = Align.Top }, new ContentFit { Vertical = true })
            .With(Heading("CrystalsHeading"), crystals, Heading("HeartsHeading"), hearts, Heading("BundlesHeading"), bundles);
        // Offers, loading word and error all start hidden, so only the header, note and balance
        // show until the page, which holds all three, turns one on.
        shop.SetActive(false);
        var loading = Phrase("Loading", "Loading", 44, Theme.ControlFont, 600, Align.Center, Theme.Paper).With(new LayoutElement { PreferredHeight = 200 });
        loading.SetActive(false);
        var error = Phrase("Error", "WebShopError", 44, Theme.ControlFont, 600, Align.Center, Theme.Heart).With(new LayoutElement { PreferredHeight = 200 }, new ContentFit());
        error.SetActive(false);

        var sheet = new SceneObject("Sheet").With(PanelShape(48), new HitArea(),
            new ColumnLayout { Spacing = 20, ChildAlignment = Align.Top }.Padding(56, 48, 56, 56),
            new ContentFit { Vertical = true })
            .With(header, note, balance, loading, error, shop);
        // The height of 1200 is only a start, as the content fit sets it from what is showing.
        sheet.Transform.At(new Vector2(0.5f, 0.5f), new Vector2(984, 1200));
        // The page starts, and signs in, the first time it is opened.
        var root = Stretch("Web Shop").With(Stretch("Veil").With(new Shape { Color = Theme.Veil }, new HitArea()), sheet);
        // The templates' delegates build an offer when one is made, not here. Crystals and hearts
        // share the narrow offer, while a bundle is 872 wide, the full inner width of the sheet.
        root.Add(new ShopItemsPage
        {
            WidgetsContainerCristall = crystals.Transform,
            WidgetsContainerHeart = hearts.Transform,
            WidgetsContainerBundles = bundles.Transform,
            WidgetPrefab = new Template("Offer", () => Offer("Offer", OfferWidth)),
            WidgetPrefabBundles = new Template("Bundle", () => Offer("Bundle", 872)),
            ErrorObject = error,
            ShopObject = shop,
            Loading = loading,
        });
        close.GetComponent<Button>()!.OnClick.AddListener(() => root.SetActive(false));
        // Were it left active, the page would start, and sign in, as soon as the layer came into a
        // scene.
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The key serves both as the object's name and as the phrase to show.
    /// </summary>
    static SceneObject Heading(string key) =>
        Phrase(key, key, 40, Theme.ControlFont, 700, Align.Left, Theme.Gold).With(new LayoutElement { PreferredHeight = 60 });

    // Three offers fill a row of the sheet; a bundle takes the whole row.
    const float OfferWidth = 278;
    /// <summary>
    /// Shared by the offer and the row that holds it, so the two cannot drift apart.
    /// </summary>
    const float OfferHeight = 320;

    /// <summary>
    /// A single row that does not wrap: three offers take 3 × 278 + 2 × 18 = 870 of the 872
    /// available, so a fourth would not fit.
    /// </summary>
    static SceneObject Grid(string name) =>
        new SceneObject(name).With(new RowLayout { Spacing = 18, StretchCross = false, ChildAlignment = Align.Center }, new LayoutElement { PreferredHeight = OfferHeight });

    /// <summary>
    /// A blank card with empty name and price and a stand-by shop icon. ShopItemWidget holds the
    /// three parts to be filled, and no click listener is attached here.
    /// </summary>
    static SceneObject Offer(string kind, float width)
    {
        var icon = Node("Icon", t => t.At(new Vector2(0.5f, 0), new Vector2(76, 76), new Vector2(0, 28))).With(new Image { Sprite = Icon("shop"), PreserveAspect = true, RaycastTarget = false });
        var name = Text("Name", "", 46, Theme.ControlFont, 800, Align.Center, Theme.Paper);
        name.Transform.At(new Vector2(0.5f, 0), new Vector2(width - 24, 70), new Vector2(0, 116));
        // The pill is as tall as any button, and its price keeps a size that reads at arm's length.
        var price = Text("Price", "", 36, Theme.ControlFont, 800, Align.Center, Theme.Ink);
        var priceLabel = price.GetComponent<Label>()!;
        // One line, shrunk a little if it must: a price in crystals is the longest, the Russian one most of all.
        (priceLabel.MinFontSize, priceLabel.Wrap) = (30, false);
        // Sized from the card: 258 wide on a 278 offer and 852 on a bundle, pinned 10 above the
        // lower edge.
        var pill = Node("Price Pill", t => t.At(new Vector2(0.5f, 1), new Vector2(width - 20, Theme.Target), new Vector2(0, -10)))
            .With(new Shape { Color = Color.Hex("#f0cd86"), GradientEnd = Theme.GoldDeep, CornerRadius = Theme.Target / 2, RaycastTarget = false }).With(price);
        price.Transform.Fill(10, 0, 10, 0);
        var nameLabel = name.GetComponent<Label>()!;
        nameLabel.Sprites = CurrencySprites();
        // A long name may shrink from 46 down to 30 to fit the card.
        nameLabel.MinFontSize = 30;
        return new SceneObject(kind).With(
            new Shape { Color = Color.Hex("#0d0c2080"), CornerRadius = 32, Stroke = Theme.Line, StrokeWidth = 2 },
            new Button(), new LayoutElement { PreferredWidth = width, PreferredHeight = OfferHeight },
            new ShopItemWidget { NameText = nameLabel, PriceText = price.GetComponent<Label>(), IconImage = icon.GetComponent<Image>() })
            .With(icon, name, pill);
    }
}
