/*
 * Builds the gallery as one hidden sheet holding a header, a scrolling grid and a full-screen
 * viewer. Build loads the sprites into a Gallery in the order of the picture list, then gives
 * GalleryUI that list, the empty grid, a tile template and the viewer. The viewer has its own
 * hidden root, so closing a picture leaves the sheet open, while the header's button hides the
 * sheet itself. Showing the sheet is left to the caller.
 */
using System.Numerics;
using Quorlin.Engine;
using static Quorlin.Game.Screens.Widgets;

namespace Quorlin.Game.Screens;

/// <summary>The gallery over the menu: a tile for each of the story's pictures, and an unlocked one over the whole screen.</summary>
public static class GalleryScreens
{
    const float Inner = 1080 - 2 * Theme.Margin;
    const float HeaderHeight = Theme.Target + 2 * Theme.Margin;
    const int Columns = 2;
    const float Gap = 32;
    /// <summary>
    /// The gaps lie just between columns, so two columns have one gap: (Inner - 32) / 2. Two tiles
    /// and that gap fill Inner exactly, which is also the grid's width.
    /// </summary>
    const float TileWidth = (Inner - (Columns - 1) * Gap) / Columns;
    const float TileHeight = 620;

    // Gallery index by position, as the episodes unlock them: kept in this order, since saved unlocks are by index.
    static readonly string[] s_pictures =
    [
        "Covers/Zeph/Gallery/Harbour", "Covers/Zeph/Gallery/Workshop", "Covers/Zeph/Gallery/Cover",
        "Covers/Zeph/Gallery/WestWind", "Covers/Zeph/Gallery/LampLit", "Covers/Kavi/Gallery/Bloom", "Covers/Kavi/Gallery/Planetrise",
    ];

    public static SceneObject Build()
    {
        var close = IconButton("Close Gallery", Icon("UI/Icons/close")).With(new ClosesOnEscape());
        close.Transform.At(new Vector2(1, 0), new Vector2(Theme.Target, Theme.Target), new Vector2(-Theme.Margin, Theme.Margin));
        var title = Phrase("Title", "Gallery", 64, Theme.TitleFont, 700, Align.Center);
        // The same inset on both sides keeps the title centred on the screen and clear of the
        // close button. The header is Target + Margin high, so a top inset of Margin leaves the
        // title a box as tall as the button and level with it.
        title.Transform.Fill(Theme.Margin + Theme.Target + 24, Theme.Margin, Theme.Margin + Theme.Target + 24, 0);
        var header = Node("Header", t => t.At(new Vector2(0.5f, 0), new Vector2(1080, HeaderHeight - Theme.Margin))).With(title, close);

        var grid = Node("Tiles", t => t.At(new Vector2(0.5f, 0), new Vector2(Inner, 0)))
            .With(new GridLayout { CellSize = new Vector2(TileWidth, TileHeight), Columns = Columns, Spacing = Gap, SpacingY = Gap }.Padding(0, 8, 0, 48), new ContentFit { Vertical = true });
        var view = Stretch("Scroll", 0, HeaderHeight, 0, 0).With(new HitArea(), new Mask { ShowMaskGraphic = false });
        view.With(new ScrollView { Content = grid }).With(grid);

        var viewer = Viewer();
        // The viewer comes last among the sheet's children, after the header and tiles that it has
        // to cover.
        var sheet = Stretch("Gallery").With(new Shape { Color = Theme.Panel }, new HitArea()).With(header, view, viewer.Object);
        // A picture that can't be found still takes its place as a null, so the indexes of those
        // after it don't shift.
        var gallery = new Gallery { _cutscenes = [.. s_pictures.Select(Icon)] };
        sheet.Add(new GalleryUI { _content = grid, _gallery = gallery, _galleryElementPrefab = Tile(), viewer = viewer });
        close.GetComponent<Button>()!.OnClick.AddListener(() => sheet.SetActive(false));
        sheet.SetActive(false);
        return sheet;
    }

    static Template Tile() => new("Gallery Tile", () =>
    {
        // The picture covers its tile, cropped about its centre, whatever its shape; the full view shows it whole.
        var picture = new SceneObject("Picture").With(new Image { RaycastTarget = false }, new AspectFitter { Mode = AspectFitter.AspectMode.EnvelopeParent });
        var frame = Stretch("Frame", 8, 8, 8, 8).With(new Shape { Color = Theme.Night, CornerRadius = Theme.Corner - 6 }, new Mask { CornerRadius = Theme.Corner - 6 }).With(picture);
        var lockIcon = Node("Lock Icon", t => t.At(new Vector2(0.5f, 0.5f), new Vector2(120, 120))).With(new Image { Sprite = Icon("UI/Icons/lock"), PreserveAspect = true, RaycastTarget = false });
        // Nearly opaque, so that a picture still to come is not given away.
        var locked = Stretch("Locked", 8, 8, 8, 8).With(new Shape { Color = Color.Hex("#1b1938f5"), CornerRadius = Theme.Corner - 6 }).With(lockIcon);
        var tile = new SceneObject("Tile").With(
            new Shape { Color = Color.Hex("#2a2750"), CornerRadius = Theme.Corner, Stroke = Theme.Line, StrokeWidth = 2 },
            new Button());
        tile.Transform.At(new Vector2(0.5f, 0.5f), new Vector2(TileWidth, TileHeight));
        tile.With(frame, locked);
        return tile.With(new GalleryElement { _cutsceneImage = picture.GetComponent<Image>(), _lockedImage = locked, button = tile.GetComponent<Button>() });
    });

    // The picture over the whole screen, cropped about its centre as a place wider than the screen is; a tap anywhere closes it.
    static GalleryViewer Viewer()
    {
        var picture = new SceneObject("Picture").With(new Image { RaycastTarget = false }, new AspectFitter { Mode = AspectFitter.AspectMode.EnvelopeParent, AspectRatio = 9 / 16f });
        // Neither the picture nor its frame takes raycasts, so a tap on them reaches the button on
        // the root, which closes the viewer.
        var frame = Stretch("Picture Frame").With(new Mask { ShowMaskGraphic = false }, new HitArea { RaycastTarget = false }).With(picture);
        var close = IconButton("Close Picture", Icon("UI/Icons/close")).With(new ClosesOnEscape());
        close.Transform.At(new Vector2(1, 0), new Vector2(Theme.Target, Theme.Target), new Vector2(-Theme.Margin, Theme.Margin));
        var root = Stretch("Full Picture").With(new Shape { Color = Theme.Night }, new Button()).With(frame, close);
        var viewer = root.Add(new GalleryViewer { picture = picture.GetComponent<Image>() });
        root.GetComponent<Button>()!.OnClick.AddListener(viewer.Close);
        close.GetComponent<Button>()!.OnClick.AddListener(viewer.Close);
        // Hidden after both buttons are wired to the same Close; the component is returned rather
        // than its object, and Build reaches the object through it.
        root.SetActive(false);
        return viewer;
    }

    /// <summary>
    /// Takes a full content key, so it serves the gallery pictures as well as the icons. Gives null
    /// when there is no content or the key is missing.
    /// </summary>
    static Sprite? Icon(string key)
    {
        var content = Run.Current.Host.Content;
        return content?.Exists(key) == true ? content.LoadSprite(key) : null;
    }
}
