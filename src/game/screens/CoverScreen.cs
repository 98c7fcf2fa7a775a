/*
 * Builds the menu's story carousel and connects its components. CoverUI is the centre: arrows,
 * swipes and page dots all refer to it, and it holds the StoryPreview that owns the texts and the
 * Play button. Play goes through StoryPreview, which has the EpisodeLoader; the wardrobe button
 * has its own WardrobeOpen, and both of those share the loading scene passed in. A stats sheet
 * lies hidden over the cover, and its two restarts go through Reboot. The components are made in
 * the order they depend on one another.
 */
using System.Numerics;
using Quorlin.Engine;
using static Quorlin.Game.Screens.Widgets;

namespace Quorlin.Game.Screens;

/// <summary>The menu's story carousel: the cover fills the screen, the title on top, the next episode and Play at the bottom.</summary>
public static class CoverScreen
{
    /// <summary>
    /// The space kept free between the preview panel and the bottom of the screen.
    /// </summary>
    const float Bottom = 150;

    public static SceneObject Build(LoadingScene loading)
    {
        var content = Run.Current.Host.Content;
        var covers = new Covers { covers = Covers.Load(content) };

        // EnvelopeParent makes the picture cover the frame with no bars, and the frame's mask cuts
        // off what hangs over. At 9:16 in a frame of 1080 by 2400 the picture becomes 1350 wide,
        // so 135 is cut from each side.
        var picture = new SceneObject("Cover").With(new Image { RaycastTarget = false }, new AspectFitter { Mode = AspectFitter.AspectMode.EnvelopeParent, AspectRatio = 9 / 16f });
        var frame = Stretch("Cover Frame").With(new Mask { ShowMaskGraphic = false }, new HitArea { RaycastTarget = false }).With(picture);
        // Covers the lower half only, going from clear to alpha f2, 242 of 255, so that the light
        // texts can be read on a bright cover. It takes no taps.
        var shade = Node("Shade", t => { t.AnchorMin = new Vector2(0, 0.5f); t.AnchorMax = Vector2.One; t.SizeDelta = Vector2.Zero; })
            .With(new Shape { Color = Color.Hex("#0d0c2000"), GradientEnd = Color.Hex("#0d0c20f2"), RaycastTarget = false });

        // The title is a picture chosen per language. Resolve turns a key into a sprite, or null
        // when the content has none for it.
        var title = Node("Title", t => t.At(new Vector2(0.5f, 0), new Vector2(940, 250), new Vector2(0, 190)))
            .With(new Image { PreserveAspect = true, RaycastTarget = false }, new LocalizedImage { Resolve = key => content is not null && content.Exists(key) ? content.LoadSprite(key) : null });

        var left = Arrow("Previous", "UI/Icons/chevron-left", new Vector2(0, 0.45f), Theme.Margin);
        var right = Arrow("Next", "UI/Icons/chevron-right", new Vector2(1, 0.45f), -Theme.Margin);

        var storyName = Text("Story Name", "", 40, Theme.ControlFont, 700, Align.Center, Theme.Gold).With(Height(60));
        var episode = Text("Episode Name", "", 62, Theme.TitleFont, 700, Align.Center, Theme.Paper).With(Height(150));
        var description = Text("Description", "", 40, Theme.StoryFont, 400, Align.Top, Color.Hex("#fbf4e6d9")).With(Height(130));
        var play = PrimaryButton("Play", "Play", 560, phrase: false);
        // The label's box runs past the button, so that its margins leave "Play" a narrow middle and a longer text the button's width.
        play.Child(0).Transform.At(new Vector2(0.5f, 0.5f), new Vector2(920, Theme.Target));
        // The label's box is 920 wide on a button of 560, so it reaches 180 past each side, over
        // the neighbours only 36 away. Were it a raycast target it could take their taps.
        play.Child(0).GetComponent<Label>()!.RaycastTarget = false;
        var stats = IconButton("Stats Button", content?.LoadSprite("UI/Icons/user"));
        var wardrobe = IconButton("Wardrobe Button", content?.LoadSprite("UI/Icons/hanger"));
        var actions = new SceneObject("Actions").With(new RowLayout { Spacing = 36, ChildAlignment = Align.Center }, new LayoutElement { PreferredHeight = Theme.Target })
            .With(stats, play, wardrobe);
        // Empty here; CoverPages, added below, has the dot template to fill it with.
        var pages = new SceneObject("Pages").With(new RowLayout { Spacing = 18, ChildAlignment = Align.Center, StretchCross = false }, Height(20));
        // The fixed heights and five gaps of 14 come to 452, which leaves 148 of the 600 for the
        // action row. Contents rest on the bottom, so spare room collects above the story's name.
        var panel = Node("Preview", t => { t.AnchorMin = new Vector2(0, 1); t.AnchorMax = Vector2.One; t.Pivot = new Vector2(0.5f, 1); t.SizeDelta = new Vector2(-2 * Theme.Margin, 600); t.LocalPosition = new Vector2(0, -Bottom); })
            .With(new ColumnLayout { Spacing = 14, ChildAlignment = Align.Bottom, StretchCross = true })
            .With(storyName, episode, description, new SceneObject("Gap").With(Height(22)), actions, pages);

        // The sheet comes back already inactive, which matters for the label search further down.
        var statsSheet = StatsSheet(out var rows, out var closeStats, out var replay, out var restart);

        // StoryPreview needs the loader, and Reboot and CoverUI need the preview, hence the order
        // from here on.
        var loader = new EpisodeLoader { loadingScene = loading };
        var preview = new StoryPreview
        {
            storyName = storyName.GetComponent<Label>(),
            episodeName = episode.GetComponent<Label>(),
            description = description.GetComponent<Label>(),
            buttonText = play.Child(0).GetComponent<Label>(),
            button = play.GetComponent<Button>(),
            loader = loader,
            variablePrefab = StatRow(),
            variableContainer = rows,
        };
        statsSheet.Add(new VariablesReset { storyPreview = preview });
        // The search for the replay label must include inactive objects, as the sheet above it is
        // already switched off; without that flag EpisodeText could come back null. The component
        // sits on the same sheet it lists in contentToToggle.
        var reboot = statsSheet.Add(new Reboot
        {
            contentToToggle = [statsSheet],
            EpisodeButton = replay.GetComponent<Button>(),
            EpisodeText = replay.GetComponentInChildren<Label>(includeInactive: true),
            StoryPreview = preview,
        });
        replay.GetComponent<Button>()!.OnClick.AddListener(reboot.RebootEpisode);
        restart.GetComponent<Button>()!.OnClick.AddListener(reboot.RebootSeason);
        var wardrobeOpen = new WardrobeOpen { LoadingScene = loading };
        wardrobe.Add(new CanvasGroup());
        wardrobe.Add(wardrobeOpen);

        // Shares the one preview and the one WardrobeOpen with the buttons, so what the carousel
        // sets on them is what Play and the wardrobe button use.
        var carousel = new CoverUI
        {
            covers = covers,
            background = picture.GetComponent<Image>(),
            sceneNameImage = title.GetComponent<Image>(),
            buttonLeft = left.GetComponent<Button>(),
            buttonRight = right.GetComponent<Button>(),
            preview = preview,
            wardrobeOpen = wardrobeOpen,
        };
        // Added only now because it needs the finished carousel.
        pages.Add(new CoverPages { carousel = carousel, dot = Dot() });
        // The argument is the direction: false for the previous story, true for the next.
        left.GetComponent<Button>()!.OnClick.AddListener(() => carousel.LoadElement(false));
        right.GetComponent<Button>()!.OnClick.AddListener(() => carousel.LoadElement(true));
        play.GetComponent<Button>()!.OnClick.AddListener(preview.LoadEpisode);
        stats.GetComponent<Button>()!.OnClick.AddListener(() => statsSheet.SetActive(true));
        // The sheet is only deactivated, so its listeners and components remain for the next
        // opening.
        closeStats.OnClick.AddListener(() => statsSheet.SetActive(false));

        // The cover takes a drag anywhere it shows; its buttons still take their taps.
        return Stretch("Covers").With(new HitArea(), new SwipeDetector { detectSwipeOnlyAfterRelease = true }, new CoverSwipe { carousel = carousel })
            .With(covers, carousel, preview, loader)
            .With(frame, shade, title, left, right, panel, statsSheet);
    }

    /// <summary>
    /// Fixes a row's height whatever its text, so the rest of the panel does not shift when a story
    /// has a longer name or description.
    /// </summary>
    static LayoutElement Height(float height) => new() { PreferredHeight = height };

    /// <summary>
    /// A radius of 10 on a square of 20 makes a full circle.
    /// </summary>
    static Template Dot() => new("Page", () => new SceneObject("Page").With(
        new Shape { Color = Theme.Paper, CornerRadius = 10, RaycastTarget = false },
        new LayoutElement { PreferredWidth = 20, PreferredHeight = 20 }));

    /// <summary>
    /// Pivot X follows the anchor, so the offset x runs from the screen's edge to the button's own
    /// edge, on the left and on the right alike.
    /// </summary>
    static SceneObject Arrow(string name, string icon, Vector2 anchor, float x)
    {
        var arrow = IconButton(name, Run.Current.Host.Content?.LoadSprite(icon));
        arrow.Transform.At(anchor, new Vector2(Theme.Target, Theme.Target), new Vector2(x, 0));
        arrow.Transform.Pivot = new Vector2(anchor.X, 0.5f);
        return arrow;
    }

    // The stats of the story shown, over the cover, with its two restarts; rows are made when it opens and dropped when it closes.
    static SceneObject StatsSheet(out SceneObject rows, out Button close, out SceneObject replay, out SceneObject restart)
    {
        var heading = Phrase("Heading", "Stats", 56, Theme.TitleFont, 700, Align.Center).With(Height(90));
        rows = new SceneObject("Rows").With(new ColumnLayout { Spacing = 18, StretchCross = true });
        var back = SecondaryButton("Close", "Back", 420).With(new ClosesOnEscape());
        close = back.GetComponent<Button>()!;
        replay = SecondaryButton("Replay Episode", "RebootEpisode", 640);
        restart = SecondaryButton("Restart Story", "RebootSeason", 640);
        // The height of 400 is only a start: ContentFit stretches the card to its rows, and the
        // centre anchor keeps it in the middle of the screen.
        var card = Node("Card", t => t.At(new Vector2(0.5f, 0.5f), new Vector2(840, 400)))
            .With(PanelShape(), new HitArea(), new ColumnLayout { Spacing = 28, ChildAlignment = Align.Top, StretchCross = true }.Padding(56), new ContentFit { Vertical = true })
            .With(heading, rows,
                new SceneObject("Restarts").With(new ColumnLayout { Spacing = 16, ChildAlignment = Align.Center, StretchCross = false }, Height(2 * Theme.Target + 16)).With(replay, restart),
                new SceneObject("Buttons").With(new RowLayout { ChildAlignment = Align.Center }, Height(Theme.Target)).With(back));
        var sheet = Stretch("Stats").With(new Shape { Color = Theme.Veil }, new HitArea()).With(card);
        sheet.SetActive(false);
        return sheet;
    }

    /// <summary>
    /// Each run makes a separate row, and VariableMenu keeps the icon, name and value that the
    /// shared StatRow widget hands out, so the sample texts can be replaced.
    /// </summary>
    static Template StatRow() => new("Stat Row", () =>
    {
        var row = Widgets.StatRow("Name", "Value", out var icon, out var name, out var value);
        return row.With(new VariableMenu { text = value, Icon = icon, NameText = name });
    });
}
