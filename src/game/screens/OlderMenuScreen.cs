/*
 * Builds the menu scene in code, creating each object, wiring its taps and sorting the results
 * into two layers: the menu itself and the sheets above it. One ScrollView, the carousel, ties the
 * parts together: every story panel, the play button and the restart panel receive the same
 * instance. StoryPanel makes one page for each cover, and RebootPanel makes the restart sheet.
 * Components are handed finished objects, so the order of construction matters: covers and
 * carousel come before the play button, and both buttons before the restart panel. Heights count
 * downwards from the top, so a negative offset from a bottom anchor lifts an object.
 */
using System.Numerics;
using Quorlin.Engine;
using static Quorlin.Game.Screens.Widgets;

namespace Quorlin.Game.Screens;

/// <summary>The older menu: story panels that snap into view over a day or night harbour, play, the restart panel and the settings.</summary>
public static class OlderMenuScreen
{
    /// <summary>
    /// Build derives the strip's gap and side padding from this, so panel plus gap stays 1080 when
    /// the width changes. Texts and progress bar inside a panel are 96 narrower, which makes them
    /// 744 wide here.
    /// </summary>
    const float PanelWidth = 840;

    public static void Build(Scene scene)
    {
        var content = Run.Current.Host.Content;
        // Gives null when there is no content or the icon is missing, without attempting the load.
        // The comparison with true is needed because content?.Exists yields a nullable bool.
        Sprite? Icon(string name) => content?.Exists("UI/Icons/" + name) == true ? content.LoadSprite("UI/Icons/" + name) : null;
        scene.Add(ProjectScreens.Installer());
        scene.Add(ModalScreens.Service());
        scene.Add(new SceneObject("Main Camera") { Tag = "MainCamera" }.With(new Camera { Background = Theme.Night }));

        // Day is the harbour as it is painted; night is the same harbour under a deep-blue dusk.
        var day = Backdrop("UI/Backdrops/Harbour");
        day.Name = "Day";
        var night = Backdrop("UI/Backdrops/Harbour");
        night.Name = "Night";
        night.With(Stretch("Dusk").With(new Shape { Color = Color.Hex("#0d0c20"), GradientEnd = Color.Hex("#1b1938b0"), RaycastTarget = false }));
        // Day is first and night second in this list. The same instance goes to the play button as
        // ts and onto the menu layer, so both work on one swap.
        var timeSwap = new TimeSwap { backgrounds = [day, night] };

        var covers = Covers.Load(content);
        // With 840-wide panels the gap is 240 and the side padding 120. The first panel starts at
        // 120 and the second at 120 + 840 + 240 = 1200, exactly 1080 further, so each page of a
        // 1080-wide view shows one centred panel.
        var strip = new SceneObject("Panels").With(new RowLayout { Spacing = 1080 - PanelWidth, ChildAlignment = Align.Left, StretchCross = true }.Padding((1080 - PanelWidth) / 2, 0, (1080 - PanelWidth) / 2, 0), new ContentFit { Horizontal = true, Vertical = false });
        // The strip is pinned to the left edge over the full height, while ContentFit takes its
        // width from the panels: two of them need 120 + 840 + 240 + 840 + 120 = 2160, or two
        // pages.
        strip.Transform.AnchorMin = Vector2.Zero;
        strip.Transform.AnchorMax = new Vector2(0, 1);
        strip.Transform.Pivot = Vector2.Zero;
        var carousel = new ScrollView { Content = strip, Horizontal = true, Vertical = false, Snap = true };
        var view = Node("Stories", t => { t.AnchorMin = new Vector2(0, 0); t.AnchorMax = new Vector2(1, 0); t.Pivot = new Vector2(0.5f, 0); t.SizeDelta = new Vector2(0, 1060); t.LocalPosition = new Vector2(0, 300); })
            .With(new Mask { ShowMaskGraphic = false }, new HitArea(), carousel).With(strip);
        // Panels follow the order of covers, the list the play button also receives, so page and
        // cover positions agree. Filter or reorder the list itself, not just this loop.
        foreach (var cover in covers) strip.With(StoryPanel(cover, carousel));

        // LoadingScene sits on the active parent and only its Overlay child starts hidden, so the
        // component can be reached before anything shows. It comes last among the menu layer's
        // objects, which puts the overlay over the buttons.
        var loading = new SceneObject("LoadingScene").With(new LoadingScene());
        loading.With(Stretch("Overlay").With(new Shape { Color = Theme.Veil }, new HitArea()).Configure(o => o.SetActive(false)));
        loading.Transform.Fill();

        var title = Text("Title", "Quorlin", 110, Theme.TitleFont, 700, Align.Center, Theme.Paper);
        title.Transform.At(new Vector2(0.5f, 0), new Vector2(900, 160), new Vector2(0, 130));
        var top = Node("Currencies", t => { t.AnchorMin = new Vector2(0, 0); t.AnchorMax = new Vector2(1, 0); t.Pivot = new Vector2(0.5f, 0); t.SizeDelta = new Vector2(-2 * Theme.Margin, 110); t.LocalPosition = new Vector2(0, Theme.Margin); })
            .With(new RowLayout { Spacing = 20, StretchCross = true, ChildAlignment = Align.Left });
        top.With(MenuScreen.Chip("Crystals", "UI/Icons/crystal", out var coins), MenuScreen.Chip("Hearts", "UI/Icons/heart", out var hearts));
        top.Add(new CurrencyCounts { coins = coins, hearts = hearts });

        var play = PrimaryButton("Start Game", "Play", 620);
        var start = play.Add(new StartGameButton { panel = carousel, covers = covers, loadingScene = loading.GetComponent<LoadingScene>(), ts = timeSwap });
        play.GetComponent<Button>()!.OnClick.AddListener(start.Load);
        var restart = IconButton("Restart Button", Icon("clock"));
        var settingsButton = IconButton("Settings Button", Icon("menu"));
        var actions = Node("Actions", t => t.At(new Vector2(0.5f, 1), new Vector2(1080 - 2 * Theme.Margin, Theme.Target), new Vector2(0, -150)))
            .With(new RowLayout { Spacing = 36, ChildAlignment = Align.Center, StretchCross = false }).With(restart, play, settingsButton);

        // Restart and play must exist before this call, since the panel takes both. The switch
        // that opens the panel can only be added to restart afterwards, once there is a panel to
        // point at.
        var rebootPanel = RebootPanel(carousel, restart, play.GetComponent<Button>()!);
        var restartSwitch = restart.Add(new SwitchUIObject { UIObject = rebootPanel });
        restart.GetComponent<Button>()!.OnClick.AddListener(restartSwitch.Show);

        var settings = SettingsScreen.Build(content);
        // The sheet is built once, hidden, and a tap only activates it, so each opening shows the
        // same objects again.
        settingsButton.GetComponent<Button>()!.OnClick.AddListener(() => settings.SetActive(true));

        scene.Add(Layer("Older Menu").With(day, night, title, top, view, actions, loading).With(timeSwap));
        scene.Add(Layer("Older Menu Sheets", sortOrder: 10).With(rebootPanel, settings));
        // The settings sheet carries a SetAudioVolume too, but on an object that starts inactive;
        // this one is on an active object from the start.
        scene.Add(new SceneObject("Sound").With(new SetAudioVolume()));
    }

    // One story: its cover in a rounded frame, its name, how many episodes are done, and the next one.
    static SceneObject StoryPanel(Cover cover, ScrollView carousel)
    {
        // The picture covers the frame and the rounded mask crops what sticks out. Without a
        // sprite the ratio falls back to 0.75: an 840 by 1060 panel then gets an 840 by 1120
        // picture, of which 60 is cut.
        var picture = new SceneObject("Cover").With(new Image { Sprite = cover.sceneCover, RaycastTarget = false }, new AspectFitter { Mode = AspectFitter.AspectMode.EnvelopeParent, AspectRatio = cover.sceneCover?.Aspect ?? 0.75f });
        var frame = Stretch("Frame").With(new Mask { CornerRadius = Theme.Corner, ShowMaskGraphic = false }, new HitArea { RaycastTarget = false }).With(picture);
        var shade = Stretch("Shade").With(new Shape { Color = Color.Hex("#0d0c2000"), GradientEnd = Color.Hex("#0d0c20f0"), CornerRadius = Theme.Corner, RaycastTarget = false });
        // Name and series start blank; UIStoryButton below receives both labels together with the
        // cover.
        var name = Text("Story Name", "", 56, Theme.TitleFont, 700, Align.Left, Theme.Paper);
        name.Transform.At(new Vector2(0.5f, 1), new Vector2(PanelWidth - 96, 90), new Vector2(0, -200));
        var series = Text("Series", "", 40, Theme.ControlFont, 600, Align.Left, Theme.Gold);
        series.Transform.At(new Vector2(0.5f, 1), new Vector2(PanelWidth - 96, 70), new Vector2(0, -120));
        var fill = Stretch("Fill").With(new Image { Sprite = Run.Current.Host.Content?.LoadSprite("UI/Loading/BarFull"), Type = ImageType.Filled, FillAmount = 0, RaycastTarget = false, Color = Theme.Gold });
        var bar = Node("Progress", t => t.At(new Vector2(0.5f, 1), new Vector2(PanelWidth - 96, 20), new Vector2(0, -64)))
            .With(new Shape { Color = Color.Hex("#0d0c20"), CornerRadius = 10 }).With(fill);
        // The slider drives the filled image, which starts at 0, and is not interactable, so the
        // bar only displays progress.
        var slider = bar.Add(new Slider { Fill = fill.GetComponent<Image>(), Interactable = false });
        var panel = new SceneObject("Story " + cover.scenePrefix).With(new Shape { Color = Theme.Panel, CornerRadius = Theme.Corner, Stroke = Theme.Line, StrokeWidth = 2 }, new LayoutElement { PreferredWidth = PanelWidth })
            .With(frame, shade, name, series, bar);
        panel.Add(new UIStoryButton { panel = carousel, cover = cover, storyText = name.GetComponent<Label>(), seriesText = series.GetComponent<Label>(), progressSlider = slider });
        return panel;
    }

    // The two restarts of the story in view, each behind a question.
    static SceneObject RebootPanel(ScrollView carousel, SceneObject opener, Button play)
    {
        var heading = Phrase("Heading", "RestartTitle", 56, Theme.TitleFont, 700).With(new LayoutElement { PreferredHeight = 90 });
        var episode = SecondaryButton("Restart Episode", "RebootEpisode", 680);
        var season = SecondaryButton("Restart Season", "RebootSeason", 680);
        var close = PrimaryButton("Close Restarts", "Back", 420).With(new ClosesOnEscape());
        var card = Node("Card", t => t.At(new Vector2(0.5f, 0.5f), new Vector2(860, 500)))
            .With(PanelShape(48), new HitArea(), new ColumnLayout { Spacing = 28, ChildAlignment = Align.Top, StretchCross = false }.Padding(60), new ContentFit { Vertical = true })
            .With(heading, episode, season, close);
        var panel = Stretch("Restarts").With(new CanvasGroup()).With(Stretch("Veil").With(new Shape { Color = Theme.Veil }, new HitArea()), card);
        // Neither restart button gets a listener here; both are handed to this component. Mind the
        // names: the episode button goes into seriesRebootButton.
        panel.Add(new StoryRebootUI
        {
            sssPanel = carousel,
            seriesRebootButton = episode.GetComponent<Button>(),
            seasonRebootButton = season.GetComponent<Button>(),
            storyResetButton = opener,
            buttonsToDisable = [play],
        });
        // Added after the panel is assembled, because the close button lies inside the very object
        // it has to hide.
        var hide = close.Add(new SwitchUIObject { UIObject = panel });
        close.GetComponent<Button>()!.OnClick.AddListener(hide.Hide);
        panel.SetActive(false);
        return panel;
    }
}
