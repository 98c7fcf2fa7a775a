/*
 * Assembles the settings sheet once and returns it hidden; the caller shows it by activating it,
 * and the close button deactivates it again. Build makes the controls first, then stacks them as
 * rows in a sheet that grows with its content, and finally connects the taps and toggles to the
 * components. Several components share objects: the id label goes to both the account link and
 * SettingsUI, and CheckCountry serves the copy button as well as holding the two shop buttons.
 * SignInSpinner is passed as a template for the account button, and Centered wraps single buttons
 * into rows.
 */
using System.Numerics;
using Quorlin.Engine;
using static Quorlin.Game.Screens.Widgets;

namespace Quorlin.Game.Screens;

/// <summary>The settings sheet over the menu: sound, instant text, language, the account and the downloads.</summary>
public static class SettingsScreen
{
    public static SceneObject Build(Content? content)
    {
        // Null content or a missing icon gives a null sprite instead of a load attempt.
        Sprite? Icon(string name) => content?.Exists("UI/Icons/" + name) == true ? content.LoadSprite("UI/Icons/" + name) : null;

        var title = new SceneObject("Title").With(
            new Label { Font = Theme.TitleFont, FontSize = 64, Weight = 700, Alignment = Align.Left, Color = Theme.Paper },
            new LocalizedText { Term = "Settings" },
            new LayoutElement { FlexibleWidth = 1, PreferredHeight = 110 });
        var close = IconButton("Close", Icon("close")).With(new ClosesOnEscape());
        var header = new SceneObject("Header").With(new RowLayout { StretchCross = false, ChildAlignment = Align.Left }, new LayoutElement { PreferredHeight = 110 }).With(title, close);

        var sound = Switch("Sound Switch", out var soundToggle);
        // A speaker beside the switch says at a glance whether the game makes a sound.
        var loud = new SceneObject("Sound On").With(new Image { Sprite = Icon("sound-on"), PreserveAspect = true, RaycastTarget = false }, new LayoutElement { PreferredWidth = 64, PreferredHeight = 64 });
        var mute = new SceneObject("Sound Off").With(new Image { Sprite = Icon("sound-off"), PreserveAspect = true, RaycastTarget = false }, new LayoutElement { PreferredWidth = 64, PreferredHeight = 64 });
        // Both ToggleObjects sit on the same switch and differ in isReverse, so one toggle governs
        // the two icons in opposite ways. Keep them as a pair.
        sound.Add(new ToggleObject { objects = [loud] });
        sound.Add(new ToggleObject { objects = [mute], isReverse = true });
        var soundControls = new SceneObject("Sound Controls").With(new RowLayout { Spacing = 20, StretchCross = false, ChildAlignment = Align.Right }, new LayoutElement { PreferredWidth = 284, PreferredHeight = 110 }).With(loud, mute, sound);
        var instant = Switch("Instant Switch", out var instantToggle);
        var language = SecondaryButton("Language", "LanguageName", 300);
        language.Add(new Button_localization());
        language.Add(new LanguageChange());

        // A long id may shrink from size 30 down to 20 to fit beside the copy button.
        var id = new SceneObject("Id").With(
            new Label { Font = Theme.ControlFont, FontSize = 30, Weight = 500, Alignment = Align.Left, Color = Theme.Paper.WithAlpha(0.7f), Literal = true, MinFontSize = 20 },
            new LayoutElement { FlexibleWidth = 1, PreferredHeight = 80 });
        var copy = IconButton("Copy Id", Icon("copy"));
        // Kept in a variable because it is completed in steps: it goes onto the copy button now,
        // gets its shop buttons further down, and has CopyID wired at the end.
        var check = new CheckCountry();
        copy.Add(check);
        var idRow = new SceneObject("Id Row").With(new RowLayout { Spacing = 16, StretchCross = false, ChildAlignment = Align.Left }, new LayoutElement { PreferredHeight = Theme.Target }).With(id, copy);

        var account = SecondaryButton("Account", "GooglePlay", 784);
        // The icon turns at the button's right end while a sign-in is under way, clear of its label.
        var spinnerPlace = Node("Sign-in Progress", t => t.At(new Vector2(1, 0.5f), new Vector2(60, 60), new Vector2(-70, 0)));
        account.With(spinnerPlace);
        // The button's own LocalizedText is looked up among its children, so the link can change
        // the caption. The spinner is given as a template, with spinnerPlace as its container, so
        // no spinner exists in the button yet.
        var link = new LinkAnonymousAccount
        {
            _buttonText = account.GetComponentInChildren<LocalizedText>(),
            idText = id.GetComponent<Label>(),
            LoadingImage = new Template("Sign-in Spinner", SignInSpinner),
            Container = spinnerPlace,
        };
        account.Add(link);
        // Where the store's own payments do not reach, the web shop takes the shop's place.
        var shop = SecondaryButton("Shop", "Shop", 380);
        shop.GetComponent<Button>()!.OnClick.AddListener(() => Tavrin.MenuDialog.RequestShop("Coins"));
        var webShop = SecondaryButton("Web Shop", "WebShop", 380);
        webShop.GetComponent<Button>()!.OnClick.AddListener(() => Tavrin.MenuDialog.RequestShop(ShopOpener.WebShopTab));
        // The ordinary shop is the starting choice; CheckCountry receives both buttons just below,
        // as Off and Rus.
        webShop.SetActive(false);
        check.Off = shop;
        check.Rus = webShop;
        var community = SecondaryButton("Community", "Community", 380).With(new InDevelopingPopUp());
        var folder = SecondaryButton("Data Folder", "DataFolder", 784).With(new ButtonOpenURL());
        // Read once while building; the tap handler uses this captured value.
        var dataFolder = Run.Current.Host.DataFolder;
        folder.GetComponent<Button>()!.OnClick.AddListener(() => folder.GetComponent<ButtonOpenURL>()!.OpenUrl(new Uri(dataFolder ?? Path.GetTempPath()).AbsoluteUri));
        // One shop button and the community button take 380 + 24 + 380 = 784, the width of the
        // large buttons. All three would need 1188, more than the 832 inside the sheet, so only
        // one shop button should show at a time.
        var links = new SceneObject("Links").With(new RowLayout { Spacing = 24, StretchCross = false, ChildAlignment = Align.Center }, new LayoutElement { PreferredHeight = Theme.Target }).With(shop, webShop, community);
        var clear = SecondaryButton("Clear Downloads", "ClearDownloads", 784);
        var clearCache = new ClearCache();
        clear.Add(clearCache);
        var quit = SecondaryButton("Quit", "QuitGame", 784);
        var leave = quit.Add(new ApplicationQuit());
        quit.GetComponent<Button>()!.OnClick.AddListener(leave.Quit);
        var version = new SceneObject("Version").With(
            new Label { Font = Theme.ControlFont, FontSize = 28, Weight = 500, Alignment = Align.Center, Color = Theme.Paper.WithAlpha(0.5f) },
            new VersionText(),
            new LayoutElement { PreferredHeight = 50 });

        // The 600 height set below is just a start, since ContentFit sizes the sheet to its rows.
        // The width stays 960, which leaves 832 between the side paddings of 64.
        var sheet = new SceneObject("Sheet").With(
            PanelShape(48), new HitArea(),
            new ColumnLayout { Spacing = 20, ChildAlignment = Align.Top }.Padding(64, 48, 64, 56),
            new ContentFit { Vertical = true });
        sheet.Transform.At(new Vector2(0.5f, 0.5f), new Vector2(960, 600));
        // Rows appear from top to bottom in the order given here.
        sheet.With(
            header,
            SettingRow("Sound Row", "Sound", soundControls),
            SettingRow("Instant Row", "InstantText", instant),
            SettingRow("Language Row", "Language", language),
            idRow,
            Centered(account),
            links,
            Centered(folder),
            Centered(clear),
            Centered(quit),
            version);

        var settings = new SceneObject("Settings").With(new CanvasGroup());
        settings.Transform.Fill();
        settings.With(Stretch("Veil").With(new Shape { Color = Theme.Veil }), sheet);
        // Despite its name, volumeSlider holds the toggle of the sound switch. The account button
        // is passed as a whole object, not as its Button component.
        var ui = new SettingsUI { volumeSlider = soundToggle, instantText = instantToggle, idText = id.GetComponent<Label>(), linkButton = account };
        settings.Add(ui);
        settings.Add(new SetAudioVolume());

        // Wiring waits until here because the handlers belong to components made above, ui among
        // them. A new control needs its listener added here too, as creating it connects nothing.
        soundToggle.ValueChanged.AddListener(ui.SetSoundVolume);
        instantToggle.ValueChanged.AddListener(ui.InstantTextValueChanged);
        copy.GetComponent<Button>()!.OnClick.AddListener(check.CopyID);
        account.GetComponent<Button>()!.OnClick.AddListener(link.LinkAccount);
        clear.GetComponent<Button>()!.OnClick.AddListener(clearCache.Clear);
        // Hiding destroys nothing, so the switches and labels are the same objects at the next
        // opening.
        close.GetComponent<Button>()!.OnClick.AddListener(() => settings.SetActive(false));
        settings.SetActive(false);
        return settings;
    }

    /// <summary>
    /// The ring fills its container, and its radius of 30 makes a circle because spinnerPlace is 60
    /// square; change both together. The dot turns with the ring and makes the motion visible.
    /// </summary>
    static SceneObject SignInSpinner()
    {
        var ring = Stretch("Spinner").With(new Shape { Color = Color.Hex("#00000000"), CornerRadius = 30, Stroke = Theme.Ink, StrokeWidth = 6 }, new AnimRotator { speed = 240 });
        ring.With(Node("Dot", t => t.At(new Vector2(0.5f, 1), new Vector2(16, 16), new Vector2(0, -1))).With(new Shape { Color = Theme.Ink, CornerRadius = 8 }));
        return ring;
    }

    /// <summary>
    /// Without stretching, the row centres a button at its own width, so a 784-wide one keeps 24
    /// free on either side of the 832 available. The row is named after its button, giving "Quit
    /// Row" for Quit.
    /// </summary>
    static SceneObject Centered(SceneObject button) =>
        new SceneObject(button.Name + " Row").With(new RowLayout { StretchCross = false, ChildAlignment = Align.Center }, new LayoutElement { PreferredHeight = Theme.Target }).With(button);
}
