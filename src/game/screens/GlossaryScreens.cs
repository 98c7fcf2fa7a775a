/*
 * Builds the glossary layer: a header and, below it, the character tiles, with a card and a notice
 * that both start hidden. The Glossary component sits on the root and receives all of these, along
 * with a tile template and the material for strangers. The header's button calls its Hide, while
 * the card's back button and the notice's button both call BackToTiles. Tiles and card draw a
 * character through the same Picture helper, which differs between them just in frame size and
 * crop.
 */
using System.Numerics;
using Quorlin.Engine;
using static Quorlin.Game.Screens.Widgets;

namespace Quorlin.Game.Screens;

/// <summary>The glossary: a sheet over the story with a tile for each character, a card for one met, and a notice for one not met yet.</summary>
public static class GlossaryScreens
{
    const float SheetWidth = 1080 - 2 * Theme.Margin;
    const float Inner = SheetWidth - 2 * 40;
    const float HeaderHeight = Theme.Target + 2 * Theme.Margin;
    const int Columns = 3;
    const float Gap = 32;
    /// <summary>
    /// Three columns have two gaps between them, so a tile is (Inner - 64) / 3 wide and a full row
    /// fills Inner exactly.
    /// </summary>
    const float TileWidth = (Inner - (Columns - 1) * Gap) / Columns;
    const float TileHeight = 360;

    // Head and shoulders on the portrait canvas: what a tile and a card show of a character.
    static readonly Rect TileCrop = new(250, 170, 700, 900);
    /// <summary>
    /// Starts further out than the tile's crop and is wider, 900 against 700, so the card shows
    /// more of the portrait around the head.
    /// </summary>
    static readonly Rect CardCrop = new(150, 130, 900, 1000);
    const float CardWidth = 560;
    /// <summary>
    /// Follows from the card's width and crop: 560 / 900 of 1000 is about 622. Change one of the
    /// three and this must change too, or the frame will show more or less of the portrait's height
    /// than the crop names.
    /// </summary>
    const float CardHeight = 622;

    // Above the say dialogs, the bar, the menu and the item panel; below home, settings and the end of the episode.
    const int SortOrder = 125;

    public static SceneObject Build()
    {
        var close = IconButton("Close Glossary", Icon("close")).With(new ClosesOnEscape());
        close.Transform.At(new Vector2(1, 0), new Vector2(Theme.Target, Theme.Target), new Vector2(-Theme.Margin, Theme.Margin));
        var title = Phrase("Title", "GlossaryTitle", 64, Theme.TitleFont, 700, Align.Center);
        // The equal side insets keep the title centred and leave room at both ends: the close
        // button on the right, and on the left the back button that the card lays over the header.
        title.Transform.Fill(Theme.Margin + Theme.Target + 24, Theme.Margin, Theme.Margin + Theme.Target + 24, 0);
        var header = Node("Header", t => t.At(new Vector2(0.5f, 0), new Vector2(1080, HeaderHeight - Theme.Margin))).With(title, close);

        var grid = Node("Grid", t => t.At(new Vector2(0.5f, 0), new Vector2(Inner, 0)))
            .With(new GridLayout { CellSize = new Vector2(TileWidth, TileHeight), Columns = Columns, Spacing = Gap, SpacingY = Gap }.Padding(0, 8, 0, 48), new ContentFit { Vertical = true });
        var tiles = Scrolling("Tiles", grid);
        var card = Card(out var info, out var back);
        var notice = Notice(out var understood);

        var sheet = Stretch("Sheet").With(new Shape { Color = Theme.Panel }, new HitArea()).With(header, tiles, card, notice);
        var content = Stretch("Content").With(sheet);
        // Just the content is hidden; the root that carries the Glossary component stays active.
        content.SetActive(false);

        var root = Layer("Glossary", SortOrder).With(content);
        var glossary = root.Add(new Glossary
        {
            content = content,
            previewTemplate = Tile(),
            notYetOpened = notice,
            charInfoUI = info,
            silhouettePanel = tiles,
            contentPanel = grid.Transform,
            closedMaterial = Material.Fill("Stranger", Color.Hex("#3a3566")),
        });
        close.GetComponent<Button>()!.OnClick.AddListener(glossary.Hide);
        back.OnClick.AddListener(glossary.BackToTiles);
        understood.OnClick.AddListener(glossary.BackToTiles);
        return root;
    }

    /// <summary>
    /// Takes the bare icon name and adds the folder itself; null when there is no content or no
    /// such icon.
    /// </summary>
    static Sprite? Icon(string name)
    {
        var content = Run.Current.Host.Content;
        return content?.Exists("UI/Icons/" + name) == true ? content.LoadSprite("UI/Icons/" + name) : null;
    }

    // Below the header, what scrolls: the grid or a card's column.
    static SceneObject Scrolling(string name, SceneObject column)
    {
        // The top inset is the full HeaderHeight, a Margin more than the header object's own
        // height, which leaves a strip of that size between the close button and whatever scrolls.
        var view = Stretch(name, 0, HeaderHeight, 0, 0).With(new HitArea(), new Mask { ShowMaskGraphic = false });
        return view.With(new ScrollView { Content = column }).With(column);
    }

    static Template Tile() => new("Glossary Tile", () =>
    {
        // Twelve less in each direction leaves a border of 6 on every side of the centred picture.
        // Picture rounds its corners by Theme.Corner - 6, so the inner curve runs parallel to the
        // tile's; change both together.
        var picture = Picture(new Vector2(TileWidth - 12, TileHeight - 12), TileCrop, out var layers);
        picture.Transform.At(new Vector2(0.5f, 0.5f), new Vector2(TileWidth - 12, TileHeight - 12));
        var tile = new SceneObject("Tile").With(
            new Shape { Color = Color.Hex("#2a2750"), CornerRadius = Theme.Corner, Stroke = Theme.Line, StrokeWidth = 2 },
            new Button());
        tile.Transform.At(new Vector2(0.5f, 0.5f), new Vector2(TileWidth, TileHeight));
        tile.With(picture);
        return tile.With(new CharPreviewUI { button = tile.GetComponent<Button>(), charImage = layers.race, layers = layers });
    });

    // A card of a met character: back to the tiles, a larger picture, the name, and three short texts.
    static SceneObject Card(out CharInfoUI info, out Button back)
    {
        var picture = Picture(new Vector2(CardWidth, CardHeight), CardCrop, out var layers);
        // The row centres the picture without stretching it, so the picture carries its own
        // preferred size in a LayoutElement.
        var frame = new SceneObject("Picture Row").With(new RowLayout { ChildAlignment = Align.Center, StretchCross = false }, new LayoutElement { PreferredHeight = CardHeight })
            .With(picture.With(new LayoutElement { PreferredWidth = CardWidth, PreferredHeight = CardHeight }));
        var name = new SceneObject("Name").With(
            new Label { Font = Theme.TitleFont, FontSize = 72, Weight = 700, Alignment = Align.Center, Color = Theme.Paper, MinFontSize = 48, Wrap = false },
            new LocalizedText(),
            new LayoutElement { PreferredHeight = 110 });
        // Each section gives back two things: the object that goes into the column, and the label
        // that CharInfoUI is handed for the character's text.
        var (about, aboutText) = Section("About", "GlossaryAbout");
        var (likes, likeText) = Section("Likes", "GlossaryLikes");
        var (dislikes, dislikeText) = Section("Dislikes", "GlossaryDislikes");
        var column = Node("Column", t => t.At(new Vector2(0.5f, 0), new Vector2(Inner, 0)))
            .With(new ColumnLayout { Spacing = 28, ChildAlignment = Align.Top, StretchCross = true }.Padding(0, 0, 0, 64), new ContentFit { Vertical = true })
            .With(frame, name, about, likes, dislikes);
        // Added to the card beside the scrolling view, not inside the column, so it keeps its
        // place while the texts scroll.
        var backButton = IconButton("Back", Icon("chevron-left")).With(new ClosesOnEscape());
        backButton.Transform.At(Vector2.Zero, new Vector2(Theme.Target, Theme.Target), new Vector2(Theme.Margin, Theme.Margin));
        // The card takes the grid's place under the header, and its way back sits in the header's left corner.
        var card = Stretch("Card").With(Scrolling("Scroll", column), backButton);
        card.SetActive(false);
        back = backButton.GetComponent<Button>()!;
        info = card.Add(new CharInfoUI
        {
            nameText = name.GetComponent<Label>(),
            characterImage = layers.race,
            infoText = aboutText,
            likeText = likeText,
            dislikeText = dislikeText,
            layers = layers,
        });
        return card;
    }

    /// <summary>
    /// The heading's term is fixed by the key passed in, but the text below gets a LocalizedText
    /// with no term, since its words depend on the character shown.
    /// </summary>
    static (SceneObject Section, Label Text) Section(string name, string headingKey)
    {
        var heading = new SceneObject("Heading").With(
            new Label { Font = Theme.ControlFont, FontSize = 36, Weight = 700, Alignment = Align.Left, Color = Theme.Gold },
            new LocalizedText { Term = headingKey });
        var text = new SceneObject("Text").With(
            new Label { Font = Theme.StoryFont, FontSize = 42, Weight = 400, Alignment = Align.TopLeft, Color = Theme.Paper, LineSpacing = 1.36f },
            new LocalizedText());
        var section = new SceneObject(name).With(
            new Shape { Color = Color.Hex("#0d0c2066"), CornerRadius = Theme.Corner },
            new ColumnLayout { Spacing = 12, StretchCross = true }.Padding(40, 32, 40, 36),
            new ContentFit { Vertical = true });
        return (section.With(heading, text), text.GetComponent<Label>()!);
    }

    // Someone not met yet: a short note over the tiles.
    static SceneObject Notice(out Button understood)
    {
        var text = Phrase("Text", "GlossaryNotMet", 46, Theme.StoryFont, 400, Align.Center).With(new LayoutElement { PreferredHeight = 180 });
        var ok = PrimaryButton("Understood", "GlossaryOk", 480);
        var box = Node("Box", t => t.At(new Vector2(0.5f, 0.5f), new Vector2(860, 400)))
            .With(PanelShape(48), new HitArea(), new ColumnLayout { Spacing = 32, ChildAlignment = Align.Top, StretchCross = false }.Padding(60), new ContentFit())
            .With(text, ok);
        // The veil stretches over the whole sheet and has a hit area of its own, so the notice
        // covers the tiles and not just the middle where its box stands.
        var notice = Stretch("Not Met").With(new Shape { Color = Theme.Veil }, new HitArea()).With(box);
        notice.SetActive(false);
        understood = ok.GetComponent<Button>()!;
        return notice;
    }

    /// <summary>A portrait's layers in a round-cornered frame that shows the part of the portrait canvas given.</summary>
    static SceneObject Picture(Vector2 frame, Rect crop, out PortraitLayers layers)
    {
        // One scale for both axes, taken from the widths alone, so the portrait is never
        // distorted. The crop's height is not used: the frame's own height decides how far down
        // the portrait shows.
        var scale = frame.X / crop.Width;
        // Shifting the scaled canvas by the negated crop corner brings that corner to the frame's
        // top left. For the card the scale is 560 / 900, about 0.622, so the canvas moves about 93
        // left and 81 up, and the mask cuts off what falls outside.
        var canvas = Node("Portrait", t => t.At(Vector2.Zero, new Vector2(Tavrin.CharacterDialogElements.width, Tavrin.CharacterDialogElements.height) * scale, new Vector2(-crop.X, -crop.Y) * scale));
        // Children are added from the race up to the jewelry, each stretched over the same canvas,
        // so the layers stay aligned at any scale. Keep this order, as it is their stacking order.
        var race = Layer(canvas, "Race");
        var emotion = Layer(canvas, "Emotion");
        var cloth = Layer(canvas, "Cloth");
        var hair = Layer(canvas, "Hair");
        var jewelry = Layer(canvas, "Jewelry");
        layers = canvas.Add(new PortraitLayers { race = race, emotion = emotion, cloth = cloth, hair = hair, jewelry = jewelry });
        var picture = Node("Picture", t => t.At(new Vector2(0.5f, 0.5f), frame))
            .With(new Shape { Color = Color.Hex("#3d3a6b"), GradientEnd = Color.Hex("#1b1938"), CornerRadius = Theme.Corner - 6 }, new Mask { CornerRadius = Theme.Corner - 6 });
        return picture.With(canvas);

        // Inside Picture this local function hides the Layer helper that Build uses for the
        // glossary's root; here it adds an image to the portrait canvas and makes no screen layer.
        static Image Layer(SceneObject canvas, string name)
        {
            var layer = Stretch(name);
            canvas.With(layer);
            return layer.Add(new Image { RaycastTarget = false, PreserveAspect = true });
        }
    }
}
