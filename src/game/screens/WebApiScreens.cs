/*
 * Builds two scenes for the web record, each by adding objects to the scene it is given. Loader
 * and Home both start with Common, then add one canvas layer with a backdrop, a veil, the title
 * and their own content, and last a separate message box. The builders create objects and wire
 * references and button listeners; the figures, the countdown and the switch states are left to
 * the attached components. Home makes its rows through Figure, Row and AnimatedSwitch before it
 * places them in the sheet.
 */
using System.Numerics;
using Quorlin.Engine;
using Radoreva;
using static Quorlin.Game.Screens.Widgets;

namespace Quorlin.Game.Screens;

/// <summary>The web record's two screens: a loader that greets the player by name, and the record's hearts, diamonds, ad countdown and switches.</summary>
public static class WebApiScreens
{
    public static void Loader(Scene scene)
    {
        Common(scene);
        var status = Text("Status", "", 48, Theme.StoryFont, 400, Align.Center, Theme.Paper);
        status.Transform.At(new Vector2(0.5f, 0.5f), new Vector2(900, 200), new Vector2(0, 120));
        // The label starts blank and goes to the environment, which in turn goes to the data
        // loader, so the three have to be made in this order.
        var environment = new LoadingEnviroment { _textComponent = status.GetComponent<Label>() };
        var root = Layer("Web Loader").With(Backdrop("UI/Backdrops/Harbour"), Stretch("Shade").With(new Shape { Color = Theme.Veil }), Title(), status);
        root.Add(environment);
        root.Add(new GameDataLoader { _enviroment = environment });
        scene.Add(root);
        scene.Add(MessageBox());
    }

    public static void Home(Scene scene)
    {
        Common(scene);
        // Content may be null; the icons then get no sprite and the screen is still built.
        var content = Run.Current.Host.Content;
        var hearts = Figure("Hearts", "UI/Icons/heart", "WebHearts", CurrencyTypeEnum.Hearts);
        var diamonds = Figure("Diamonds", "UI/Icons/crystal", "WebDiamonds", CurrencyTypeEnum.Diamonds);

        var countdown = Text("Countdown", "", 44, Theme.ControlFont, 700, Align.Right, Theme.Gold);
        // Text returns a stretched object that states no size to a layout, so the row needs this
        // element to know how much room the countdown takes.
        countdown.Add(new LayoutElement { PreferredWidth = 300, PreferredHeight = 110 });
        var timer = countdown.Add(new AdTimer { _textComponent = countdown.GetComponent<Label>() });
        var reload = IconButton("Reload Timer", content?.LoadSprite("UI/Icons/clock"), 96);
        reload.GetComponent<Button>()!.OnClick.AddListener(timer.Reload);
        var adRow = Row("Ad Row", Label("NextVideo"), countdown, reload);

        // The full name tells this Toggle from the one that Widgets.Switch uses.
        var sound = AnimatedSwitch("Sound Toggle", Radoreva.Toggle.Type.Sound);
        var notices = AnimatedSwitch("Notices Toggle", Radoreva.Toggle.Type.Notifications);
        var menu = PrimaryButton("To Menu", "ToMenu", 620);
        // The loading screen is passed as a template with a factory, not as a finished object, so
        // nothing of it has been added to the scene at this point.
        var leave = menu.Add(new LoadScene
        {
            sceneName = "menuNew",
            loadingScreenGO = new Template("Leaving", () => new SceneObject("LoadingScene").With(new LoadingScene()).Configure(o => o.Transform.Fill())),
        });
        menu.GetComponent<Button>()!.OnClick.AddListener(leave.Load);

        // ContentFit takes the height from the rows, so 600 is only a starting value. The width
        // stays 960, which leaves 960 - 2 * 64 = 832 for each row.
        var sheet = Node("Sheet", t => t.At(new Vector2(0.5f, 0.5f), new Vector2(960, 600), new Vector2(0, 80)))
            .With(PanelShape(48), new HitArea(), new ColumnLayout { Spacing = 24, ChildAlignment = Align.Top }.Padding(64, 48, 64, 56), new ContentFit { Vertical = true })
            .With(Phrase("Heading", "WebRecord", 60, Theme.TitleFont, 700).With(new LayoutElement { PreferredHeight = 100 }),
                hearts, diamonds, adRow,
                SettingRow("Sound Row", "Sound", sound),
                SettingRow("Notices Row", "Notices", notices),
                new SceneObject("Leave Row").With(new RowLayout { ChildAlignment = Align.Center, StretchCross = false }, new LayoutElement { PreferredHeight = Theme.Target }).With(menu));
        scene.Add(Layer("Web Home").With(Backdrop("UI/Backdrops/Harbour"), Stretch("Shade").With(new Shape { Color = Theme.Veil }), Title(), sheet));
        scene.Add(MessageBox());
    }

    // Every web scene has the transition it leaves by and the message service.
    static void Common(Scene scene)
    {
        scene.Add(ProjectScreens.Installer());
        scene.Add(new SceneObject("Main Camera") { Tag = "MainCamera" }.With(new Camera { Background = Theme.Night }));
        scene.Add(new SceneObject("ServerRequestManager").With(new ServerRequestManager()));
        scene.Add(ProjectScreens.Transition());
    }

    static SceneObject Title()
    {
        var title = Text("Title", "Quorlin", 120, Theme.TitleFont, 700, Align.Center, Theme.Paper);
        // Y runs downwards from the anchor: 0 is the top edge, so a positive 160 moves the title
        // down into the screen.
        title.Transform.At(new Vector2(0.5f, 0), new Vector2(900, 180), new Vector2(0, 160));
        return title;
    }

    /// <summary>
    /// The method shares its name with the Label type; "new Label" and "GetComponent&lt;Label&gt;"
    /// still mean the type, as only a type can stand there. Its flexible width takes the slack in a
    /// row and so pushes the items after it to the right.
    /// </summary>
    static SceneObject Label(string key) =>
        new SceneObject("Label").With(new Label { Font = Theme.ControlFont, FontSize = 44, Weight = 600, Alignment = Align.Left, Color = Theme.Paper, MinFontSize = 30 }, new LocalizedText { Term = key }, new LayoutElement { FlexibleWidth = 1, PreferredHeight = 110 });

    /// <summary>
    /// Items stand from left to right in the order given. StretchCross is off so that each keeps
    /// its own height, such as a 64 high icon in a row of 110.
    /// </summary>
    static SceneObject Row(string name, params SceneObject[] items) =>
        new SceneObject(name).With(new RowLayout { Spacing = 24, StretchCross = false, ChildAlignment = Align.Left }, new LayoutElement { PreferredHeight = 110 }).With(items);

    static SceneObject Figure(string name, string icon, string key, CurrencyTypeEnum type)
    {
        var image = new SceneObject("Icon").With(new Image { Sprite = Run.Current.Host.Content?.LoadSprite(icon), PreserveAspect = true, RaycastTarget = false }, new LayoutElement { PreferredWidth = 64, PreferredHeight = 64 });
        var value = Text("Value", "", 52, Theme.ControlFont, 700, Align.Right, Theme.Paper);
        value.Add(new LayoutElement { PreferredWidth = 240, PreferredHeight = 110 });
        // The value is blank until the view writes to this label; the type decides which currency
        // it stands for.
        value.Add(new CurrencyView { _currencyType = type, _textComponent = value.GetComponent<Label>() });
        return Row(name, image, Label(key), value);
    }

    // A switch whose knob slides by its animator's states; the component only fires the triggers.
    static SceneObject AnimatedSwitch(string name, Radoreva.Toggle.Type type)
    {
        const float Slide = 0.18f;
        var on = Stretch("On").With(new Shape { Color = Color.Hex("#f0cd86"), GradientEnd = Theme.GoldDeep, CornerRadius = 38, RaycastTarget = false, Alpha = 0 });
        // The knob's x of 8 and the gold track's alpha of 0 are what To(false) ends on, so the
        // switch is built in its Off look. Change these values together.
        var knob = Node("Knob", t => t.At(new Vector2(0, 0.5f), new Vector2(60, 60), new Vector2(8, 0))).With(new Shape { Color = Theme.Paper, CornerRadius = 30, RaycastTarget = false });
        var track = on.GetComponent<Shape>()!;
        void To(bool lit, float seconds)
        {
            // Turning on moves the knob from 8 to 68 and fades the gold in from 0 to 1 over the
            // same time. Both tweens are unscaled, so a paused or slowed game clock does not hold
            // them up.
            Tweens.Move(knob.Transform, new Vector2(lit ? 68 : 8, 0), seconds).SetUnscaled().SetEase(Ease.OutCubic);
            Tweens.Alpha(track, lit ? 1 : 0, seconds).SetUnscaled();
        }
        // OnIdle and OffIdle lead to a fixed state from any other, while Switch depends on the
        // present one: in Off it enters On, which calls To(true, 0.18). Trigger names are plain
        // strings and must match those the toggle component fires.
        var animator = new Animator()
            .State(new AnimatorState("Off", 0, _ => To(false, Slide)))
            .State(new AnimatorState("On", 0, _ => To(true, Slide)))
            .Transition("*", "OnIdle", "On")
            .Transition("*", "OffIdle", "Off")
            .Transition("On", "Switch", "Off")
            .Transition("Off", "Switch", "On");
        var press = new Button();
        var radio = new Radoreva.Toggle { _toggleType = type, _controller = animator };
        // A press goes to the toggle component and not straight to the animator, so the setting
        // and the picture change through one path.
        press.OnClick.AddListener(radio.Switch);
        var body = new SceneObject(name).With(
            new Shape { Color = Color.Hex("#0d0c20"), CornerRadius = 38, Stroke = Color.Hex("#fbf4e640"), StrokeWidth = 2.5f },
            press, animator, radio,
            new LayoutElement { PreferredWidth = 136, PreferredHeight = 76 });
        body.Transform.At(new Vector2(0.5f, 0.5f), new Vector2(136, 76));
        return body.With(on, knob);
    }

    // The message box of the web screens: the text, and one button that carries on. It is a layer of its own,
    // as the first one is kept across scenes, and whatever it hangs under would be kept with it.
    static SceneObject MessageBox()
    {
        // Over the screens, under the scene transition and the modal windows.
        const int MessageOrder = 600;
        // The width is what the card leaves inside its padding: 880 - 2 * 60 = 760. Change the
        // three numbers together.
        var text = new SceneObject("Message").With(new Label { Font = Theme.ControlFont, FontSize = 42, Alignment = Align.Center, Color = Theme.Paper, LineSpacing = 1.25f }, new LayoutElement { PreferredWidth = 760 }, new ContentFit());
        var ok = PrimaryButton("Message OK", "ОК", 520);
        var card = Node("Card", t => t.At(new Vector2(0.5f, 0.5f), new Vector2(880, 400)))
            .With(PanelShape(48), new HitArea(), new ColumnLayout { Spacing = 32, ChildAlignment = Align.Top, StretchCross = false }.Padding(60), new ContentFit { Vertical = true })
            .With(text, ok);
        var box = Stretch("Message Box").With(new CanvasGroup()).With(Stretch("Veil").With(new Shape { Color = Theme.Veil }, new HitArea()), card);
        var holder = Layer("MessageListener", sortOrder: MessageOrder).With(box);
        // The listener sits on the holder and is given the box below it, so hiding the box does
        // not switch the listener off as well.
        var listener = holder.Add(new MessageListener { _messageBox = box, _textComponent = text.GetComponent<Label>() });
        // Close comes before Confirm, so if confirming brings up another message, this press does
        // not close that one too.
        ok.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            listener.Close();
            listener.Confirm();
        });
        return holder;
    }
}
