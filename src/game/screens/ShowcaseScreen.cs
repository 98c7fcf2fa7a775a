/*
 * Fills a scene with one tall sheet on which small components run on real widgets, mostly a row
 * for each kind. Build adds the services and the camera, makes the rows from top to bottom, and
 * then stacks them in a column over a drifting backdrop. Buttons are wired with closures over the
 * objects made beside them, so what little state there is lives in captured locals and in the
 * objects' own active flags. Picture, Line and MenuClip are helpers for building, while Note runs
 * later, on a press, and adds a layer of its own to the same scene.
 */
using System.Numerics;
using Quorlin.Engine;
using static Quorlin.Game.Screens.Widgets;

namespace Quorlin.Game.Screens;

/// <summary>A sheet of the screens' small behaviours, each at work: films, breathing, dots, spins, folding menus, fades and pictures on demand.</summary>
public static class ShowcaseScreen
{
    /// <summary>
    /// Needs Run.Current to be set. Content may be null: icons, the bar's picture and the sound are
    /// then null too, and the sheet is still built.
    /// </summary>
    public static void Build(Scene scene)
    {
        var content = Run.Current.Host.Content;
        Sprite? Icon(string name) => content?.Exists("UI/Icons/" + name) == true ? content.LoadSprite("UI/Icons/" + name) : null;
        // The installer and the modal service go in ahead of the sheet, whose buttons call on
        // ProjectContext and ModalManager when pressed.
        scene.Add(ProjectScreens.Installer());
        scene.Add(ModalScreens.Service());
        scene.Add(new SceneObject("Main Camera") { Tag = "MainCamera" }.With(new Camera { Background = Theme.Night }, new FadeScene()));
        scene.Add(ProjectScreens.Transition());
        scene.Add(new SceneObject("Scene Keeper").With(new SceneHandlerSave(), new DontDestroy()));

        // The harbour drifts by: two copies side by side, so the seam never shows.
        var strip = Node("Strip", t => { t.AnchorMin = Vector2.Zero; t.AnchorMax = new Vector2(0, 1); t.Pivot = Vector2.Zero; t.SizeDelta = new Vector2(2160, 0); })
            .With(new RowLayout { StretchCross = true }).With(Backdrop("UI/Backdrops/Harbour").With(new LayoutElement { PreferredWidth = 1080 }), Backdrop("UI/Backdrops/Harbour").With(new LayoutElement { PreferredWidth = 1080 }));
        // The mask cuts the strip, 2160 wide, down to the layer without drawing a shape of its
        // own. The hit area has its raycasts off, so the backdrop takes no taps.
        var drift = Stretch("Drift").With(new Mask { ShowMaskGraphic = false }, new HitArea { RaycastTarget = false }, new ScrollingBackground { scrollSpeed = 0.2f }).With(strip);

        // There is no row layout here on purpose: the three pictures lie on one another in a
        // single 96-unit square, as the frames of a film.
        var film = Node("Film", t => t.At(Vector2.Zero, new Vector2(96, 96))).With(new BGAnimator { timer = 0.4f }, new LayoutElement { PreferredWidth = 96, PreferredHeight = 96 })
            .With(Picture("Heart", Icon("heart")), Picture("Crystal", Icon("crystal")), Picture("Gift", Icon("gift")));
        var coin = Picture("Coin", Icon("crystal")).With(new Rotate(), new LayoutElement { PreferredWidth = 96, PreferredHeight = 96 });
        var spinner = Picture("Wheel", Icon("wheel")).With(new AnimRotator { speed = 90 }, new LayoutElement { PreferredWidth = 96, PreferredHeight = 96 });
        var star = Picture("Star", Icon("trophy")).With(new LayoutElement { PreferredWidth = 96, PreferredHeight = 96 });
        // Added in a second step because the target list names the star itself, which has to exist
        // first.
        star.Add(new BGAnimator2 { animationTargets = [new AnimationSpeed(star, 0.2f, 1, 1.2f)] });
        var moving = Line("Moving", film, coin, spinner, star);

        // The label starts empty. The localized term and the moving dots are two components
        // working on this same text.
        var dots = Text("Dots", "", 44, Theme.StoryFont, 400, Align.Left, Theme.Paper).With(new LayoutElement { PreferredWidth = 300, PreferredHeight = 80 }, new LocalizedText { Term = "Waiting" }, new AnimDotToText());
        // The flexible width takes what the dots leave of the row, so the right-aligned caption
        // ends at the sheet's inner edge.
        var caption = Text("Sign In Caption", "", 34, Theme.ControlFont, 600, Align.Right, Theme.Paper.WithAlpha(0.7f)).With(new LayoutElement { FlexibleWidth = 1, PreferredHeight = 80 }, new LoaderLoginUI());
        var captions = new SceneObject("Captions").With(new RowLayout { Spacing = 24, ChildAlignment = Align.Left, StretchCross = false }, new LayoutElement { PreferredHeight = 80 }).With(dots, caption);

        var fill = Stretch("Fill").With(new Image { Sprite = content?.LoadSprite("UI/Loading/BarFull"), Type = ImageType.Filled, FillAmount = 0, RaycastTarget = false });
        // The stops run from 0 to 1, the same range the fill amount moves through below, with gold
        // at the halfway point.
        var gradient = new Gradient { stops = [(0, Theme.Heart), (0.5f, Theme.Gold), (1, Theme.Crystal)] };
        var bar = new SceneObject("Gradient Bar").With(new Shape { Color = Theme.Night, CornerRadius = 14 }, new LayoutElement { PreferredHeight = 28 }).With(fill);
        fill.Add(new ImageFillGradient { _gradient = gradient });
        var fillImage = fill.GetComponent<Image>()!;
        fill.Add(new BGAnimator2());
        // Three seconds up and three back, for ever, so a full cycle takes six. The last delegate
        // ties the endless tween to the image's life; without it the tween would go on writing to
        // an image that is gone.
        Tweens.Value(fillImage, 0, 1, 3, v => fillImage.FillAmount = v, () => fillImage.IsAlive).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);

        // A menu that folds away three seconds after the last press, unless the panel on top holds it.
        var folding = new SceneObject("Folding").With(new RowLayout { Spacing = 16, ChildAlignment = Align.Left, StretchCross = false }, new LayoutElement { PreferredHeight = Theme.Target })
            .With(Picture("Heart", Icon("heart")).With(new LayoutElement { PreferredWidth = 80, PreferredHeight = 80 }), Picture("Crystal", Icon("crystal")).With(new LayoutElement { PreferredWidth = 80, PreferredHeight = 80 }));
        var fold = IconButton("Fold Menu", Icon("menu"));
        // The component sits on the button, not on the row it folds, so the button stays in place
        // while its content is away.
        fold.Add(new FadeoutMenu { content = folding });
        var hold = SecondaryButton("Hold Open", "HoldOpen", 330);
        // The timer, the looping sound and the ticking all live on this phrase, so turning the one
        // object on or off switches them together. The clip is null when the menu music is
        // missing.
        var holding = Phrase("Held", "Held", 34, Theme.ControlFont, 600, Align.Center, Theme.Gold).With(new TopFadeOutTimer(), new AudioSource { Clip = MenuClip(content), Volume = 0.4f, Loop = true }, new TickTack());
        holding.Transform.At(new Vector2(0.5f, 0.5f), new Vector2(330, 40), new Vector2(0, 80));
        // Switched off before it joins the button, so the sheet opens with nothing held and no
        // sound.
        holding.SetActive(false);
        hold.With(holding);
        // Flips the phrase's own active flag, which is the only record of whether the menu is
        // held.
        hold.GetComponent<Button>()!.OnClick.AddListener(() => holding.SetActive(!holding.ActiveSelf));
        var menus = Line("Menus", fold, folding, hold);

        // A card that fades in with a little bounce and out again.
        var card = new SceneObject("Card").With(new Shape { Color = Theme.Paper, CornerRadius = 28 }, new LayoutElement { PreferredWidth = 330, PreferredHeight = 96 })
            .With(Phrase("Text", "FadingCard", 34, Theme.StoryFont, 400, Align.Center, Theme.Ink));
        // One fader serves both buttons. It is made before the row because the listeners capture
        // it, and it becomes a component of that row below.
        var fades = new UIObjectShowFadeout();
        var show = SecondaryButton("Show Card", "Show", 220);
        show.GetComponent<Button>()!.OnClick.AddListener(() => fades.Show(card));
        var hide = SecondaryButton("Hide Card", "Hide", 220);
        hide.GetComponent<Button>()!.OnClick.AddListener(() => fades.Hide(card));
        var fading = Line("Fades", show, hide, card).With(fades);

        var picture = SecondaryButton("Picture", "Picture", 270);
        // Only the key is given here; the picture is asked for when the button is pressed.
        var onDemand = picture.Add(new InstantiateOnDemand { objectRef = new AssetReference("Covers/Zeph/Gallery/Harbour") });
        picture.GetComponent<Button>()!.OnClick.AddListener(onDemand.InitAndInstantiate);
        var hearts = SecondaryButton("Two Hearts", "TwoHearts", 270).With(new EnergyCheck());
        // The button text is spelt with Cyrillic letters that look just like the Latin ones.
        // Retyped in Latin it would be a different string.
        hearts.GetComponent<Button>()!.OnClick.AddListener(() => Brisato.UI.Modal.ModalManager.Show("TwoHeartsOK", [new("ОК")], back: true));
        // No listener is added, unlike its neighbours: the press is left to the component.
        var soon = SecondaryButton("Coming Soon", "ComingSoon", 270).With(new InDevelopingPopUp());
        var buttons = Line("Buttons", picture, hearts, soon);

        var folder = SecondaryButton("Data Folder", "DataFolder", 270).With(new URLAction { URL = new Uri(Run.Current.Host.DataFolder ?? Path.GetTempPath()).AbsoluteUri });
        folder.GetComponent<Button>()!.OnClick.AddListener(folder.GetComponent<URLAction>()!.OpenURL);
        var wait = SecondaryButton("Wait", "WaitAMoment", 270);
        // The task is discarded, so the click returns at once. If no waiter is resolved, the whole
        // call is skipped and the delay is not even started. The 1.5 seconds are counted by
        // Clock.Provider, not directly by the system clock.
        wait.GetComponent<Button>()!.OnClick.AddListener(() => _ = ProjectContext.Resolve<AsyncWaiter>()?.WaitFor(Task.Delay(TimeSpan.FromSeconds(1.5), Clock.Provider)));
        var note = SecondaryButton("Note", "Note", 270);
        note.GetComponent<Button>()!.OnClick.AddListener(() => Note(scene));
        var more = Line("More", folder, wait, note);

        var game = SecondaryButton("Game Folder", "GameFolder", 270).With(new ButtonOpenURL());
        var gameFolder = new Uri(AppContext.BaseDirectory).AbsoluteUri;
        // This component takes its address with the call, where the one on the data folder button
        // keeps it in a field.
        game.GetComponent<Button>()!.OnClick.AddListener(() => game.GetComponent<ButtonOpenURL>()!.OpenUrl(gameFolder));
        var version = Text("Version", "", 30, Theme.ControlFont, 600, Align.Center, Theme.Gold).With(new VersionText(), new LayoutElement { PreferredWidth = 200, PreferredHeight = Theme.Target });
        // Holds the label and not its text, which is still empty at this point.
        var copy = IconButton("Copy Version", Icon("copy"), 96).With(new CopyToClipboard { text = version.GetComponent<Label>() });
        copy.GetComponent<Button>()!.OnClick.AddListener(copy.GetComponent<CopyToClipboard>()!.Copy);
        // A row that an animator shows and hides; while it is out, the rest of the sheet takes no taps through it.
        var group = new CanvasGroup();
        var shelf = new SceneObject("Shelf").With(group, new RowLayout { Spacing = 12, ChildAlignment = Align.Left, StretchCross = false }, new LayoutElement { PreferredWidth = 200, PreferredHeight = 80 })
            .With(Picture("Gift", Icon("gift")).With(new LayoutElement { PreferredWidth = 80, PreferredHeight = 80 }), Picture("Heart", Icon("heart")).With(new LayoutElement { PreferredWidth = 80, PreferredHeight = 80 }));
        // Both states only start a fade of the shelf's group, to a quarter or to full opacity, so
        // the hidden shelf remains faintly visible. The "*" lets either trigger work from any
        // state.
        var shelfAnimator = new Animator()
            .State(new AnimatorState("Hidden", 0, _ => Tweens.Alpha(group, 0.25f, Theme.Motion)))
            .State(new AnimatorState("Shown", 0, _ => Tweens.Alpha(group, 1, Theme.Motion)))
            .Transition("*", "Show", "Shown")
            .Transition("*", "Hide", "Hidden");
        shelf.Add(shelfAnimator);
        // The manager gets the same animator and the same group that the states fade, so all three
        // must stay on one shelf.
        var manager = shelf.Add(new UIManager { _controller = shelfAnimator, _canvasGroup = group });
        var shelfToggle = IconButton("Shelf Button", Icon("eye"), 96);
        // Captured by the listener and kept between presses. It starts false, so the first press
        // turns it true and calls ShowAll; any other caller of the manager would have to keep it
        // in step.
        var shelfShown = false;
        shelfToggle.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            shelfShown = !shelfShown;
            if (shelfShown) manager.ShowAll();
            else manager.HideAll();
        });
        var links = Line("Links", game, version, copy, shelfToggle, shelf);

        var web = PrimaryButton("Web Screens", "WebScreens", 270).With(new SceneTransition());
        web.GetComponent<Button>()!.OnClick.AddListener(() => web.GetComponent<SceneTransition>()!.SimpleAsyncLoading(1));
        var older = SecondaryButton("Older Menu", "OlderMenu", 270);
        // Each press adds a new object whose components do the loading; nothing is prepared while
        // the sheet is built.
        older.GetComponent<Button>()!.OnClick.AddListener(() => scene.Add(new SceneObject("Menu Loader").With(new LoadingScreen(), new MenuLoader())));
        var back = SecondaryButton("Back To Menu", "ToMenu", 270);
        // The scene name is set before Configure calls LoadScene, and that call comes before the
        // scene receives the object.
        back.GetComponent<Button>()!.OnClick.AddListener(() => scene.Add(new SceneObject("SceneLoader").With(new Tavrin.SceneLoader { sceneToLoad = "menuNew" }).Configure(o => o.GetComponent<Tavrin.SceneLoader>()!.LoadScene())));
        var leave = Line("Leave", web, older, back);

        // Begins at 190, just where the title ends: 40 from the top plus its height of 150. The
        // height of 1600 is only a start, since the content fit follows the rows.
        var column = Node("Sheet", t => t.At(new Vector2(0.5f, 0), new Vector2(1080 - 2 * Theme.Margin, 1600), new Vector2(0, 190)))
            .With(PanelShape(48), new HitArea(), new ColumnLayout { Spacing = 26, ChildAlignment = Align.Top, StretchCross = true }.Padding(48), new ContentFit { Vertical = true })
            .With(Phrase("Heading", "Showcase", 60, Theme.TitleFont, 700).With(new LayoutElement { PreferredHeight = 96 }), moving, captions, bar, menus, fading, buttons, more, links, leave);
        var title = Text("Title", "Quorlin", 100, Theme.TitleFont, 700, Align.Center, Theme.Paper);
        title.Transform.At(new Vector2(0.5f, 0), new Vector2(900, 150), new Vector2(0, 40));
        // The order is from back to front: the drifting harbour, the shade that darkens it, then
        // the title and the sheet.
        scene.Add(Layer("Showcase").With(drift, Stretch("Shade").With(new Shape { Color = Color.Hex("#0d0c2080") }), title, column)
            .With(new CanvasScalerOptions { ecs = ECanvasScaleType.UPSCALE }, new CanvasOptions { optionsMode = CanvasOptionsMode.DIVIDE }));
        scene.Add(new SceneObject("Sound").With(new SetAudioVolume(), new CurrencyUI()));
    }

    /// <summary>
    /// A centred 96-unit square that takes no taps. Inside a row the size comes from the
    /// LayoutElement the caller adds, as with the 80-unit pictures above.
    /// </summary>
    static SceneObject Picture(string name, Sprite? sprite) =>
        new SceneObject(name).With(new Image { Sprite = sprite, PreserveAspect = true, RaycastTarget = false }).Configure(o => o.Transform.At(new Vector2(0.5f, 0.5f), new Vector2(96, 96)));

    /// <summary>
    /// A left-aligned row in which items keep their own widths, in the order given. Three buttons
    /// of 270 with gaps of 24 take 858.
    /// </summary>
    static SceneObject Line(string name, params SceneObject[] items) =>
        new SceneObject(name).With(new RowLayout { Spacing = 24, ChildAlignment = Align.Left, StretchCross = false }, new LayoutElement { PreferredHeight = Theme.Target }).With(items);

    /// <summary>
    /// Null without content or without the file. The clip gets a delegate and not an open stream,
    /// so nothing is opened here and each call of it yields a new stream.
    /// </summary>
    static AudioClip? MenuClip(Content? content) =>
        content?.Exists("Audio/Menu") == true ? AudioClip.FromStream("Menu", () => content.Open("Audio/Menu")) : null;

    // A note that goes for good once it is closed.
    static void Note(Scene scene)
    {
        var text = Phrase("Text", "NoteText", 40, Theme.StoryFont, 400, Align.Center, Theme.Ink);
        // The lower inset of 130 keeps the text clear of the button; on a card 380 high, with 30
        // above, it leaves 220 for the words.
        text.Transform.Fill(40, 30, 40, 130);
        var ok = PrimaryButton("Note OK", "ОК", 270);
        // Replaces the width of 270 asked for above with 300.
        ok.Transform.At(new Vector2(0.5f, 1), new Vector2(300, Theme.Target), new Vector2(0, -70));
        var card = Node("Note Card", t => t.At(new Vector2(0.5f, 0.5f), new Vector2(760, 380))).With(new Shape { Color = Theme.Paper, CornerRadius = 36 }, new HitArea()).With(text, ok);
        // The component on the layer is what removes a closed note, so notes do not pile up
        // however often the button is pressed.
        var layer = Layer("Note", sortOrder: 30).With(Stretch("Veil").With(new Shape { Color = Theme.Veil }, new HitArea()), card).With(new DestroyOnDisable());
        // Deactivating is enough, and it must be the layer itself, since that is the object
        // carrying DestroyOnDisable.
        ok.GetComponent<Button>()!.OnClick.AddListener(() => layer.SetActive(false));
        scene.Add(layer);
    }
}
