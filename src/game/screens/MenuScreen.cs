using System.Numerics;
using Quorlin.Engine;
using static Quorlin.Game.Screens.Widgets;

namespace Quorlin.Game.Screens;

/// <summary>The main menu: the story covers, with the player's crystals and hearts on top.</summary>
public static class MenuScreen
{
    public static void Build(Scene scene)
    {
        scene.Add(new SceneObject("Main Camera") { Tag = "MainCamera" }.With(new Camera { Background = Theme.Night }));
        var top = Node("Currencies", t => { t.AnchorMin = new Vector2(0, 0); t.AnchorMax = new Vector2(1, 0); t.Pivot = new Vector2(0.5f, 0); t.SizeDelta = new Vector2(-2 * Theme.Margin, 110); t.LocalPosition = new Vector2(0, Theme.Margin); })
            .With(new RowLayout { Spacing = 20, StretchCross = true, ChildAlignment = Align.Left });
        top.With(Chip("Crystals", "UI/Icons/crystal", out var coins), Chip("Hearts", "UI/Icons/heart", out var hearts));
        var content = Run.Current.Host.Content;
        var chime = new AudioSource();
        top.Add(chime);
        top.Add(new CurrencyCounts
        {
            coins = coins,
            hearts = hearts,
            source = chime,
            gained = content?.Exists("Audio/Coins") == true ? AudioClip.FromBytes("Audio/Coins", content.ReadBytes("Audio/Coins")) : null,
        });
        var settings = SettingsScreen.Build(content);
        var open = IconButton("Settings Button", content?.LoadSprite("UI/Icons/menu"));
        open.Transform.At(new Vector2(1, 0), new Vector2(Theme.Target, Theme.Target), new Vector2(-Theme.Margin, Theme.Margin));
        open.Transform.Pivot = new Vector2(1, 0);
        open.GetComponent<Button>()!.OnClick.AddListener(() => settings.SetActive(true));
        // The round buttons of the rewards, in a column under the right arrow, clear of the title.
        var wheel = WheelScreen.Build();
        var rewards = Node("Reward Buttons", t => { t.At(new Vector2(1, 0), new Vector2(Theme.Target, 400), new Vector2(-Theme.Margin, 960)); t.Pivot = new Vector2(1, 0); })
            .With(new ColumnLayout { Spacing = 30, ChildAlignment = Align.Top, StretchCross = true })
            .With(WheelScreen.MenuButton(wheel), AdScreens.MenuButton());
        var loading = new SceneObject("LoadingScene").With(new LoadingScene());
        loading.With(Stretch("Overlay").With(new Shape { Color = Theme.Veil }, new HitArea()).Configure(o => o.SetActive(false)));
        loading.Transform.Fill();
        var covers = CoverScreen.Build(loading.GetComponent<LoadingScene>()!);
        // The shop: the chips open it on their own tab, the shop button on crystals, and an episode short of hearts on hearts.
        var shop = ShopScreens.Build(out var shopBar);
        var bar = shopBar.GetComponent<PlayerUI>()!;
        foreach (var (chip, tab) in new[] { ("Crystals", "Coins"), ("Hearts", "Energy") })
        {
            var press = new Button();
            top.Find(chip)!.Add(press);
            press.OnClick.AddListener(() => { shopBar.SetActive(true); bar.CheckShopToggle(tab); });
        }
        var shopButton = IconButton("Shop Button", content?.LoadSprite("UI/Icons/shop"));
        shopButton.Transform.At(new Vector2(1, 0), new Vector2(Theme.Target, Theme.Target), new Vector2(-Theme.Margin - Theme.Target - 24, Theme.Margin));
        shopButton.Transform.Pivot = new Vector2(1, 0);
        shopButton.GetComponent<Button>()!.OnClick.AddListener(() => { shopBar.SetActive(true); bar.CheckShopToggle("Coins"); });
        covers.GetComponentInChildren<EpisodeLoader>(includeInactive: true)!.Shop = shopBar;
        // The notes lie over the cover and under the stats sheet, which may be opened while they show.
        var stats = covers.Find("Stats")!;
        PatchNotes.Card().SetParent(covers, stats.Transform.SiblingIndex);
        scene.Add(shop);
        scene.Add(Layer("Menu").With(Backdrop("UI/Backdrops/Harbour"), covers, top, open, shopButton, rewards, loading));
        var sheets = Layer("Menu Sheets", sortOrder: 10).With(settings, wheel);
        // The stats sheet veils the whole menu, the round buttons around the cover included.
        stats.SetParent(sheets);
        scene.Add(sheets);

        // Achievements and gallery: a row of round buttons along the foot of the menu, each opening its sheet.
        var achievements = AchievementScreens.Sheet();
        var gallery = GalleryScreens.Build();
        var trophy = IconButton("Achievements Button", content?.LoadSprite("UI/Icons/trophy"));
        trophy.GetComponent<Button>()!.OnClick.AddListener(() => achievements.SetActive(true));
        var pictures = IconButton("Gallery Button", content?.LoadSprite("UI/Icons/gallery"));
        pictures.GetComponent<Button>()!.OnClick.AddListener(() => gallery.SetActive(true));
        var extras = Node("Menu Buttons", t => t.At(new Vector2(0.5f, 1), new Vector2(1080 - 2 * Theme.Margin, Theme.Target), new Vector2(0, -24)))
            .With(new RowLayout { Spacing = 32, StretchCross = false, ChildAlignment = Align.Center }).With(trophy, pictures);
        scene.Add(Layer("Menu Buttons", sortOrder: 1).With(extras));
        scene.Add(Layer("Menu Extras", sortOrder: 11).With(achievements, gallery));
        var theme = content?.Exists("Audio/Menu") == true ? AudioClip.FromStream("Menu", () => content.Open("Audio/Menu")) : null;
        var music = new AudioSource { Clip = theme, Loop = true };
        scene.Add(new SceneObject("Music").With(music, new Quorlin.Game.Audio.AudioHub { audioSource = music }));
        scene.Add(new SceneObject("Notices").With(new Notification.Developer.NotificationDeveloper(), new CoinsFree()));
        scene.Add(new SceneObject("Sound").With(new SetAudioVolume()));
        if (DebugScreens.Enabled)
        {
            scene.Add(DebugScreens.Menu());
            if (DebugScreens.Log() is { } log) scene.Add(log);
        }
    }

    /// <summary>A rounded chip with an icon and a number, as at the top of every screen.</summary>
    public static SceneObject Chip(string name, string icon, out Label count)
    {
        var content = Run.Current.Host.Content;
        var image = Node("Icon", t => t.At(new Vector2(0, 0.5f), new Vector2(56, 56), new Vector2(46, 0))).With(new Image { Sprite = content?.LoadSprite(icon), PreserveAspect = true, RaycastTarget = false });
        var number = Text("Count", "", 44, Theme.ControlFont, 700, Align.Left, Theme.Paper);
        // The icon spans 46 to 102 from the left; the count starts clear of it.
        number.Transform.Fill(116, 0, 24, 0);
        count = number.GetComponent<Label>()!;
        return new SceneObject(name).With(
            new Shape { Color = Color.Hex("#0d0c20a6"), CornerRadius = 55, Stroke = Color.Hex("#fbf4e633"), StrokeWidth = 2.5f },
            new LayoutElement { PreferredWidth = 230, PreferredHeight = 110 }).With(image, number);
    }
}
