using System.Numerics;
using Quorlin.Engine;
using Tavrin;
using static Quorlin.Game.Screens.Widgets;

namespace Quorlin.Game.Screens;

/// <summary>What every episode stands on: the camera, the four say dialogs, the menu, the carousel, notices, the item panel and the bar over the story.</summary>
public static class StageScreens
{
    public const string StagePath = "Stage";

    // Views of a standard background, in world units from its centre: the hero stands left, everyone else right.
    // Far enough to feel the camera turn, near enough that the widest window stays inside a 1600-pixel picture.
    const float SideView = 1.6f;
    const float ViewHeight = 9.6f;

    public static void Register()
    {
        Templates.Register(StagePath, new Template(StagePath, Stage));
        Templates.Register(ChoiceMenu.TemplatePath, new Template("ChoiceMenu", ChoiceScreens.Build));
        Templates.Register(EndSeriesUI.TemplatePath, new Template("EndSeriesUI", EndScreens.Build));
        Templates.Register(HomePath, new Template("Home", Home));
        WardrobeScreens.Register();
    }

    const string HomePath = "Prefabs/StoryHome";

    static SceneObject Stage()
    {
        var content = Run.Current.Host.Content;
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.With(new Camera { Background = Theme.Night }, new StoryCamera());
        var dialogs = new SceneObject("Dialogs").With(new CanvasGroup(), new SetInactive()).With(
            SayDialogScreens.Dialog(Pelk.PelkAnimation.AuthorDialog, SayDialogScreens.Speaker.Narrator),
            SayDialogScreens.Dialog(Pelk.PelkAnimation.AuthorChoiceDialog, SayDialogScreens.Speaker.Narrator),
            SayDialogScreens.Dialog(Pelk.PelkAnimation.NpcDialog, SayDialogScreens.Speaker.Other),
            SayDialogScreens.Dialog(Pelk.PelkAnimation.HeroDialog, SayDialogScreens.Speaker.Hero));
        dialogs.Add(new DialogUI
        {
            Author = SayDialogScreens.SkinOf(dialogs.Find(Pelk.PelkAnimation.AuthorDialog)!),
            Left = SayDialogScreens.SkinOf(dialogs.Find(Pelk.PelkAnimation.HeroDialog)!),
            Right = SayDialogScreens.SkinOf(dialogs.Find(Pelk.PelkAnimation.NpcDialog)!),
        });
        var menu = Templates.Find("Prefabs/MenuDialog")!.Make();
        // However many options a menu shows, the line they answer stays readable above them.
        foreach (var card in dialogs.Children.Select(d => d.Find("Card")).OfType<SceneObject>())
            card.Add(new StayAbove { Target = menu.Find("Options"), Gap = 36, Ceiling = Theme.Margin + Theme.Target + 60 });
        var item = Templates.Find("Prefabs/UI_GET_ITEM")!.Make();
        item.Name = "UI_GET_ITEM";
        var notices = Templates.Find(NotificationPanel.TemplatePath)!.Make();
        var carousel = ChoiceScreens.Build();
        carousel.Name = "ChoiceMenu";
        return new SceneObject(StagePath).With(
            camera,
            new SceneObject("Swipes").With(new SwipeDetector { detectSwipeOnlyAfterRelease = true }),
            new SceneObject("Music").With(new Quorlin.Game.Audio.MusicManager()),
            dialogs, menu, carousel, item, notices, TapHint(), LookScreens.InStory(), Overlay(content, out var shop), shop, NameScreens.Panel(), GlossaryScreens.Build(),
            new SceneObject("Sound").With(new SetAudioVolume()))
            .Configure(stage => { if (DebugScreens.Enabled) stage.With(DebugScreens.StoryHost()); });
    }

    // A quiet line at the foot of the screen, shown after a while without a touch and while the story waits for one.
    static SceneObject TapHint()
    {
        var line = Phrase("Hint", "TapToGoOn", 34, color: Theme.Paper.WithAlpha(0.75f));
        line.Transform.At(new Vector2(0.5f, 1), new Vector2(1080 - 2 * Theme.Margin, 60), new Vector2(0, -Theme.Margin));
        line.SetActive(false);
        var root = Layer("Tap Hint", sortOrder: 103).With(new CanvasGroup { BlocksRaycasts = false });
        root.Transform.Fill();
        return root.With(new SceneObject("Hint Holder").With(new WaitUntilMouseClick()).Configure(o => o.Transform.Fill()).With(line));
    }

    // The bar over the story: home and the glossary on the left, the settings on the right; the rest arrive with their screens.
    static SceneObject Overlay(Content? content, out SceneObject shop)
    {
        Sprite? Icon(string name) => content?.Exists("UI/Icons/" + name) == true ? content.LoadSprite("UI/Icons/" + name) : null;
        var home = IconButton("Home Button", Icon("home"));
        home.Transform.At(Vector2.Zero, new Vector2(Theme.Target, Theme.Target), new Vector2(Theme.Margin, Theme.Margin));
        var glossary = IconButton("Glossary Button", Icon("characters"));
        glossary.Transform.At(Vector2.Zero, new Vector2(Theme.Target, Theme.Target), new Vector2(Theme.Margin + Theme.Target + 24, Theme.Margin));
        // The glossary is a layer of its own on the stage, there by the time the bar is pressed.
        glossary.GetComponent<Button>()!.OnClick.AddListener(() => SceneObject.FindFirst<Glossary>()?.OpenGlossary());
        var wardrobe = IconButton("Wardrobe Button", Icon("hanger"));
        wardrobe.Transform.At(Vector2.Zero, new Vector2(Theme.Target, Theme.Target), new Vector2(Theme.Margin + 2 * (Theme.Target + 24), Theme.Margin));
        var settings = IconButton("Settings Button", Icon("menu"));
        settings.Transform.At(new Vector2(1, 0), new Vector2(Theme.Target, Theme.Target), new Vector2(-Theme.Margin, Theme.Margin));
        var shopButton = IconButton("Shop Button", Icon("shop"));
        shopButton.Transform.At(new Vector2(1, 0), new Vector2(Theme.Target, Theme.Target), new Vector2(-Theme.Margin - Theme.Target - 24, Theme.Margin));
        // The crystals on hand, beside the shop they open, so that a paid choice is made knowing what it leaves.
        var crystals = MenuScreen.Chip("Crystals", "UI/Icons/crystal", out var crystalCount);
        crystals.Transform.At(new Vector2(1, 0), new Vector2(230, Theme.Target), new Vector2(-Theme.Margin - 2 * (Theme.Target + 24), Theme.Margin));
        crystals.Transform.Pivot = new Vector2(1, 0);
        crystals.Add(new CurrencyCounts { coins = crystalCount });
        crystals.Add(new Button()).OnClick.AddListener(() => shopButton.GetComponent<Button>()!.OnClick.Invoke());
        shop = ShopScreens.Build(out var shopBar);
        var bar = Stretch("Content").With(home, glossary, wardrobe, crystals, shopButton, settings);
        var layer = Layer("UIOverlay", sortOrder: 105);
        layer.Transform.Fill();
        layer.With(bar);
        layer.Add(new UIOverlay
        {
            content = bar,
            homeButton = home.GetComponent<Button>(),
            wardrobeButton = wardrobe.GetComponent<Button>(),
            shopButton = shopButton.GetComponent<Button>(),
            shopPrefab = new Template("Shop", () =>
            {
                var made = ShopScreens.Build(out var madeBar);
                madeBar.SetActive(true);
                return made;
            }),
            playerUI = shopBar,
            LoadingScene = new Template("Leaving", () =>
            {
                var loading = new SceneObject("LoadingScene").With(new LoadingScene());
                loading.With(Stretch("Overlay").With(new Shape { Color = Theme.Veil }, new HitArea()).Configure(o => o.SetActive(false)));
                loading.Transform.Fill();
                return Layer("Leaving", sortOrder: 150).With(loading);
            }),
            menuButton = settings.GetComponent<Button>(),
            glossaryButton = glossary.GetComponent<Button>(),
            homeCanvasPrefab = Templates.Find(HomePath),
            settingsPrefab = new Template("Settings", () => Layer("Story Settings", sortOrder: 130).With(SettingsScreen.Build(Run.Current.Host.Content).Configure(s => s.SetActive(true)))),
        });
        return layer;
    }

    // Leaving the story from inside it: the line is saved already, so the player only confirms.
    static SceneObject Home()
    {
        var question = Phrase("Question", "LeaveStory", 46, Theme.StoryFont, 400, Align.Center).With(new LayoutElement { PreferredHeight = 150 });
        var leave = PrimaryButton("To Menu", "ToMenu", 560);
        var stay = SecondaryButton("Stay", "Stay", 560);
        var card = Node("Card", t => t.At(new Vector2(0.5f, 0.5f), new Vector2(880, 400)))
            .With(PanelShape(48), new HitArea(), new ColumnLayout { Spacing = 28, ChildAlignment = Align.Top, StretchCross = false }.Padding(60), new ContentFit())
            .With(question, leave, stay);
        var loading = new SceneObject("LoadingScene").With(new LoadingScene());
        loading.With(Stretch("Overlay").With(new Shape { Color = Theme.Veil }, new HitArea()).Configure(o => o.SetActive(false)));
        loading.Transform.Fill();
        var root = Layer("Home", sortOrder: 130).With(Stretch("Veil").With(new Shape { Color = Theme.Veil }, new HitArea()), card, loading);
        stay.GetComponent<Button>()!.OnClick.AddListener(() => root.SetActive(false));
        leave.GetComponent<Button>()!.OnClick.AddListener(() => loading.GetComponent<LoadingScene>()!.LoadScene("menuNew", "", 0));
        return root;
    }

    /// <summary>A background as the episode names it: its picture, with views for the narrator, the hero and the other speaker.</summary>
    public static Template Background(Content content, string pictureKey)
    {
        var name = pictureKey[(pictureKey.LastIndexOf('/') + 1)..];
        return new Template(name, () => BackgroundObject(name, content.LoadSprite(pictureKey))) { Source = pictureKey };
    }

    /// <summary>A picture with the three views the camera moves between as the speaker changes.</summary>
    public static SceneObject BackgroundObject(string name, Sprite? picture)
    {
        static SceneObject At(string view, float x) => new SceneObject(view).Configure(o => o.Transform.LocalPosition = new Vector2(x, 0)).With(new View { ViewSize = ViewHeight });
        var author = At("AUTHOR", 0);
        var hero = At("GG", -SideView);
        var other = At("NPC", SideView);
        var start = At("START", 0);
        return new SceneObject(name).With(new SpriteRenderer { Sprite = picture }).With(author, hero, other, start).With(new BackgroundView
        {
            AUTHOR = author.GetComponent<View>(),
            GG = hero.GetComponent<View>(),
            NPC = other.GetComponent<View>(),
            START = start.GetComponent<View>(),
        });
    }
}
