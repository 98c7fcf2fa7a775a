/*
 * Exercises canvases, buttons, layout, text and the renderer in a stepped run without a real
 * window. ButtonScene builds the small scene that the pointer and drawing tests start from, and
 * Tap feeds it a press and a release. Tests that use a scene change it, step a frame so that
 * layout and input catch up, and then read rectangles or clicks. Rendering is a separate call
 * after the frame, into a MemoryTarget whose bytes can be compared.
 */
using System.Numerics;
using Quorlin.Engine;

namespace Quorlin.Engine.Tests;

public sealed class UiTests
{
    /// <summary>
    /// The button is 400 by 120 units. In the 540 by 960 window the default scale is a half, so it
    /// covers 200 by 60 pixels around (270, 480). The listener adds to the returned list, so a
    /// caller sees later clicks in it.
    /// </summary>
    static (SceneObject Canvas, Button Button, List<string> Clicks) ButtonScene(TestRun t)
    {
        var clicks = new List<string>();
        var button = new Button();
        button.OnClick.AddListener(() => clicks.Add("click"));
        var o = new SceneObject("Play").With(new Shape { Color = Color.White }, button);
        o.Transform.At(new Vector2(0.5f, 0.5f), new Vector2(400, 120));
        var canvas = new SceneObject("Canvas").With(new Canvas()).With(o);
        t.Scene(build: s => s.Add(canvas));
        Screen.Current.Resize(540, 960);
        return (canvas, button, clicks);
    }

    /// <summary>
    /// Press and release fall in different frames, so the press is handled before the pointer moves
    /// or lifts. Without a release point the pointer lifts where it went down.
    /// </summary>
    static void Tap(TestRun t, Vector2 pixel, Vector2? release = null)
    {
        t.Run.Loop.Input.Post(new PointerDown(pixel));
        t.Frames();
        t.Run.Loop.Input.Post(new PointerMove(release ?? pixel));
        t.Run.Loop.Input.Post(new PointerUp(release ?? pixel));
        t.Frames();
    }

    /// <summary>
    /// Only the first of four taps may count: the second lifts at y 700, below the button's lower
    /// edge at 510, the third meets a button that is not interactable, and the fourth meets the
    /// cover.
    /// </summary>
    [Fact]
    public void A_tap_clicks_a_button_but_not_through_a_panel_or_when_dragged_away()
    {
        using var t = new TestRun();
        var (canvas, button, clicks) = ButtonScene(t);
        var centre = new Vector2(270, 480);
        Tap(t, centre);
        Tap(t, centre, release: new Vector2(270, 700));
        button.Interactable = false;
        Tap(t, centre);
        button.Interactable = true;
        var cover = new SceneObject("Cover").With(new Shape { Color = Color.Black.WithAlpha(0.5f) });
        cover.Transform.Fill();
        cover.SetParent(canvas);
        Tap(t, centre);
        Assert.Equal(["click"], clicks);
        Assert.False(t.Run.Loop.Events.IsReachable(button.Object));
    }

    [Fact]
    public void An_unchanged_screen_is_not_drawn_again_even_when_labels_are_rewritten()
    {
        using var t = new TestRun();
        var (canvas, _, _) = ButtonScene(t);
        var label = new Label { Text = "Coins 50", Font = "Any" };
        canvas.With(new SceneObject("Coins").With(label));
        var renderer = new Renderer();
        using var target = new MemoryTarget(540, 960);
        var drawn = new List<bool>();
        for (var i = 0; i < 5; i++)
        {
            // The string is built anew each time but reads the same for four frames, so drawing
            // has to depend on its content; only the change from 50 to 51 causes another draw.
            label.Text = "Coins " + (i < 4 ? 50 : 51);
            t.Frames();
            drawn.Add(renderer.Render(t.Run, target));
        }
        Assert.Equal([true, false, false, false, true], drawn);
    }

    [Fact]
    public void Drawing_only_what_changed_leaves_the_pixels_a_whole_redraw_would()
    {
        using var t = new TestRun();
        Fonts.Library.Add("Body", 400, false, TestFonts.Regular);
        var (canvas, _, _) = ButtonScene(t);
        // A smooth picture shrunk to the window, a line typing, a shape on the move and turning, a masked panel.
        var texture = new Texture("sky", 800, 1400, () =>
        {
            using var surface = SkiaSharp.SKSurface.Create(new SkiaSharp.SKImageInfo(800, 1400));
            using var paint = new SkiaSharp.SKPaint { Shader = SkiaSharp.SKShader.CreateLinearGradient(new(0, 0), new(800, 1400), [SkiaSharp.SKColors.Navy, SkiaSharp.SKColors.Orange], SkiaSharp.SKShaderTileMode.Clamp) };
            surface.Canvas.DrawPaint(paint);
            return surface.Snapshot();
        });
        var sky = new SceneObject("Sky").With(new Image { Sprite = new Sprite("sky", texture) });
        sky.Transform.Fill();
        var line = new Label { Text = "A line that types itself out, letter by letter, over the picture.", Font = "Body", FontSize = 48, VisibleCharacters = 0 };
        var text = new SceneObject("Line").With(line);
        text.Transform.At(new Vector2(0.5f, 1), new Vector2(900, 300), new Vector2(0, -200));
        var kite = new SceneObject("Kite").With(new Shape { Color = Color.Hex("#30c060"), CornerRadius = 20 });
        kite.Transform.At(new Vector2(0, 0), new Vector2(120, 120), new Vector2(100, 300));
        var panel = new SceneObject("Panel").With(new Shape { Color = Color.Hex("#202040c0") }, new Mask { CornerRadius = 30 });
        panel.Transform.At(new Vector2(0.5f, 0), new Vector2(600, 300), new Vector2(0, 900));
        var dot = new Shape { Color = Color.White };
        var inner = new SceneObject("Dot").With(dot);
        inner.Transform.At(new Vector2(0, 0.5f), new Vector2(100, 100), new Vector2(-40, 0));
        // A sharp picture enlarged, at first drawn straight and then from a copy of its size: drawn again whole.
        var checks = new Texture("checks", 64, 64, () =>
        {
            using var surface = SkiaSharp.SKSurface.Create(new SkiaSharp.SKImageInfo(64, 64));
            using var paint = new SkiaSharp.SKPaint { Color = SkiaSharp.SKColors.Black };
            surface.Canvas.Clear(SkiaSharp.SKColors.White);
            for (var y = 0; y < 64; y += 8)
                for (var x = (y / 8 % 2) * 8; x < 64; x += 16) surface.Canvas.DrawRect(x, y, 8, 8, paint);
            return surface.Snapshot();
        });
        var badge = new SceneObject("Badge").With(new Image { Sprite = new Sprite("checks", checks) });
        badge.Transform.At(new Vector2(0.5f, 1), new Vector2(301.3f, 301.3f), new Vector2(0.7f, -300.3f));
        canvas.With(sky, badge, text, kite, panel.With(inner));

        // One renderer draws only where something changed and the other draws in full. Each has
        // its own target, since the partial one builds on the pixels that earlier frames left
        // there.
        var partial = new Renderer();
        var whole = new Renderer();
        using var drawn = new MemoryTarget(540, 960);
        using var reference = new MemoryTarget(540, 960);
        var small = 0;
        for (var frame = 0; frame < 40; frame++)
        {
            line.VisibleCharacters = frame * 2;
            // The kite jumps 51.9 units right and 15.3 down at a time, so the area it left has to
            // be repainted as well as the one it enters.
            if (frame % 3 == 0) kite.Transform.At(new Vector2(0, 0), new Vector2(120, 120), new Vector2(100 + frame * 17.3f, 300 + frame * 5.1f));
            kite.Transform.Rotation = frame % 7 * 11;
            if (frame % 5 == 0) dot.Color = frame % 10 == 0 ? Color.White : Color.Hex("#ff4040");
            if (frame == 20) canvas.With(new SceneObject("Hint").With(new Label { Text = "Tap to go on", Font = "Body", FontSize = 36 }));
            if (frame == 30) panel.SetActive(false);
            t.Frames();
            // Copies of the pictures' drawn sizes land between frames, as they would on a real device.
            Assert.True(SpinWait.SpinUntil(() => !partial.Copying && !whole.Copying, TimeSpan.FromSeconds(10)));
            partial.Render(t.Run, drawn);
            // An area counts as small below 64,800 pixels, an eighth of the window. A frame
            // without a list of repainted areas is not counted.
            if (partial.Repainted is { } areas && areas.Sum(a => a.Width * a.Height) < 540 * 960 / 8) small++;
            // Without this the second renderer would also skip what had not changed, and there
            // would be no full redraw to compare with.
            whole.ForceRedraw();
            whole.Render(t.Run, reference);
            Assert.True(drawn.Pixels.Length == reference.Pixels.Length);
            var worst = 0;
            for (var i = 0; i < drawn.Pixels.Length; i++) worst = Math.Max(worst, Math.Abs(drawn.Pixels[i] - reference.Pixels[i]));
            // Pictures drawn from a copy of their size differ from a direct draw only in rounding.
            Assert.True(worst <= 12, $"frame {frame}: a channel differs by {worst}");
        }
        // Most frames change only a few letters and a shape, and draw only those.
        Assert.True(small > 20, $"{small} of 40 frames drew a small part of the window");
    }

    [Fact]
    public void A_picture_outside_the_window_is_neither_drawn_nor_decoded_and_one_coming_in_is_drawn_once_decoded()
    {
        using var t = new TestRun();
        var (canvas, _, _) = ButtonScene(t);
        var decodes = 0;
        // Holds the decoder back until the test sets it, so that the renders in between are sure
        // to happen while the picture is not ready.
        using var decoding = new ManualResetEventSlim();
        var texture = new Texture("place", 64, 64, () =>
        {
            decoding.Wait();
            Interlocked.Increment(ref decodes);
            return SkiaSharp.SKImage.Create(new SkiaSharp.SKImageInfo(64, 64));
        });
        var picture = new SceneObject("Place").With(new Image { Sprite = new Sprite("place", texture) });
        picture.Transform.At(new Vector2(0.5f, 0.5f), new Vector2(300, 300), new Vector2(3000, 0));
        canvas.With(picture);
        var renderer = new Renderer();
        using var target = new MemoryTarget(540, 960);
        t.Frames();
        renderer.Render(t.Run, target);
        Assert.Equal(0, decodes);

        // Moved into the window, it is decoded on a worker while the last picture stays, and drawn once it is ready.
        picture.Transform.At(new Vector2(0.5f, 0.5f), new Vector2(300, 300), Vector2.Zero);
        t.Frames();
        // False although the picture has moved in: the renderer puts off drawing until the picture
        // is ready, and does so without blocking this thread, which still has to let the decoder
        // go.
        Assert.False(renderer.Render(t.Run, target));
        Assert.False(renderer.Render(t.Run, target));
        decoding.Set();
        Assert.True(SpinWait.SpinUntil(() => texture.IsDecoded, TimeSpan.FromSeconds(10)));
        // No frame is stepped after the last refusal, so the finished decoding alone is enough to
        // make the renderer draw.
        Assert.True(renderer.Render(t.Run, target));
        Assert.Equal(1, decodes);
    }

    [Fact]
    public void A_column_grows_with_its_text_and_the_text_wraps_to_fit()
    {
        using var t = new TestRun();
        Fonts.Library.Add("Body", 400, false, TestFonts.Regular);
        var text = new Label { Text = string.Join(' ', Enumerable.Repeat("a line of words", 12)), Font = "Body", FontSize = 40 };
        var column = new SceneObject("Column").With(new ColumnLayout { Spacing = 10 }.Padding(20), new ContentFit());
        column.Transform.At(new Vector2(0.5f, 0), new Vector2(600, 0));
        column.With(new SceneObject("Text").With(text));
        t.Scene(build: s => s.Add(new SceneObject("Canvas").With(new Canvas()).With(column)));
        t.Frames();
        var layout = text.Layout;
        Assert.True(layout.LineCount > 3);
        Assert.False(layout.Overflows);
        // 600 units less 20 of padding on each side leave 560 for the text, with half a unit for
        // rounding. Padding above and below makes the 40 in the height; the spacing adds nothing
        // with a single child.
        Assert.True(layout.Width <= 560.5f);
        Assert.Equal(layout.Height + 40, column.Transform.Size.Y, 1);
    }

    [Fact]
    public void A_card_on_a_canvas_under_a_plain_object_stays_above_the_options_and_below_the_ceiling_giving_up_height()
    {
        using var t = new TestRun();
        // Two full-screen canvases under plain objects: the options fill from the bottom up, the card sits above them.
        var options = new SceneObject("Options");
        options.Transform.At(new Vector2(0.5f, 1), new Vector2(900, 1200), new Vector2(0, -100));
        var fill = new SceneObject("Fill").With(new LayoutElement { FlexibleHeight = 1 });
        // Left to itself the card would run from y 720 to 1520, over the options, which start at
        // 620. With the gap its bottom goes to 590, and a height of 800 would then pass the
        // ceiling at 200, so the card shrinks to 390.
        var card = new SceneObject("Card").With(new ColumnLayout().Padding(20), new StayAbove { Target = options, Gap = 30, Ceiling = 200 });
        card.Transform.At(new Vector2(0.5f, 1), new Vector2(900, 800), new Vector2(0, -400));
        card.With(new SceneObject("Header").With(new LayoutElement { PreferredHeight = 100 }), fill);
        t.Scene(build: s => s.Add(new SceneObject("Stage").With(
            new SceneObject("Dialogs").With(new SceneObject("Line").With(new Canvas()).With(card)),
            new SceneObject("Menu").With(new Canvas { SortOrder = 1 }).With(options))));
        t.Frames();

        var layout = t.Run.Loop.Layout;
        var top = layout.RectOf(options).Y;
        Assert.Equal(1920 - 100 - 1200, top, 1);
        Assert.Equal((200f, top - 30), (layout.RectOf(card).Y, layout.RectOf(card).Bottom));
        // The shortfall comes out of the flexible child, not the fixed header.
        Assert.Equal(100, layout.RectOf(card.Child(0)).Height, 1);
        // Of the 390 units, 40 go to padding and 100 to the header, which leaves 250.
        Assert.Equal(top - 30 - 200 - 40 - 100, layout.RectOf(fill).Height, 1);

        // An inactive target no longer holds the card up, so it returns to its own place with its
        // bottom at 1520.
        options.SetActive(false);
        t.Frames();
        Assert.Equal(1920 - 400, layout.RectOf(card).Bottom, 1);
    }

    /// <summary>
    /// The button is 400 units wide, so the expected pixels give the scale. By default 1080 units
    /// fill 540 pixels, a half; a reference width of 540 gives 1; and a scale factor wins over a
    /// reference width, as in 400 * 0.25 = 100.
    /// </summary>
    [Theory]
    [InlineData(null, null, 200)]
    [InlineData(1f, null, 400)]
    [InlineData(null, 540f, 400)]
    [InlineData(0.25f, 540f, 100)]
    public void A_canvas_of_its_own_scale_lays_out_draws_and_takes_taps_at_that_scale(float? scaleFactor, float? referenceWidth, float pixelsWide)
    {
        using var t = new TestRun();
        var (canvas, _, clicks) = ButtonScene(t);
        var c = canvas.GetComponent<Canvas>()!;
        c.ScaleFactor = scaleFactor;
        if (referenceWidth is { } w) c.ReferenceResolution = new Vector2(w, w * 16 / 9);
        t.Frames();
        var button = canvas.Child(0);
        var pixels = Screen.Current.ToPixels(t.Run.Loop.Layout.RectOf(button));
        Assert.Equal(pixelsWide, pixels.Width, 1);
        Assert.Equal((270f, 480f), (pixels.X + pixels.Width / 2, pixels.Y + pixels.Height / 2));
        // One tap lands 5 pixels inside the right edge and the next 5 pixels outside. For a button
        // 200 pixels wide these are x 365 and 375, and only the first may click.
        Tap(t, new Vector2(270 + pixelsWide / 2 - 5, 480));
        Tap(t, new Vector2(270 + pixelsWide / 2 + 5, 480));
        Assert.Equal(["click"], clicks);
    }

    /// <summary>
    /// A known tag vanishes from the plain text, a sprite leaves one placeholder character, and an
    /// unknown tag remains as text. With literal set, even a known tag is kept.
    /// </summary>
    [Theory]
    [InlineData("<b>bold</b> and <color=#ff0000>red</color>", false, "bold and red")]
    [InlineData("<b>{$Name}\"/", true, "<b>{$Name}\"/")]
    [InlineData("price <sprite=0> 12", false, "price \uFFFC 12")]
    [InlineData("an <unknown> tag stays", false, "an <unknown> tag stays")]
    public void Markup_is_read_or_shown_literally(string text, bool literal, string shown)
    {
        using var t = new TestRun();
        Fonts.Library.Add("Body", 400, false, TestFonts.Regular);
        var layout = TextLayout.Create(text, new TextStyle("Body", 40, Literal: literal), 900, 0);
        Assert.Equal(shown, layout.PlainText);
        Assert.False(layout.MissingGlyph);
    }

    [Fact]
    public void Text_too_big_for_its_box_shrinks_and_an_escaped_value_shows_as_typed()
    {
        using var t = new TestRun();
        Fonts.Library.Add("Body", 400, false, TestFonts.Regular);
        var text = "This line is far too long to fit a small box at its full size, so it must shrink.";
        var full = TextLayout.Create(text, new TextStyle("Body", 60), 400, 200);
        // A minimum size permits shrinking; the layout before has none and stays too big. The
        // upper bound of 59 makes sure that the fitted text really became smaller than 60.
        var fitted = TextLayout.Create(text, new TextStyle("Body", 60), 400, 200, minSize: 20);
        Assert.True(full.Overflows);
        Assert.False(fitted.Overflows);
        Assert.InRange(fitted.FontSize, 20, 59);
        var escaped = TextLayout.Create("Hello, " + RichText.Escape("<b>Ada</b>"), new TextStyle("Body", 40), 900, 0);
        Assert.Equal("Hello, <b>Ada</b>", escaped.PlainText);
    }
}

/// <summary>A picture in memory to draw into.</summary>
sealed class MemoryTarget : IDisposable
{
    readonly SoftwareTarget _target;
    readonly System.Runtime.InteropServices.GCHandle _pin;

    public byte[] Pixels { get; }

    public MemoryTarget(int w, int h)
    {
        var pixels = Pixels = new byte[w * h * 4];
        // The target gets a bare address, so the garbage collector must not move the array while
        // the target is in use. A row is w * 4 bytes, four for each pixel.
        _pin = System.Runtime.InteropServices.GCHandle.Alloc(pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        _target = new SoftwareTarget(_pin.AddrOfPinnedObject(), w, h, w * 4);
    }

    public static implicit operator RenderTarget(MemoryTarget m) => m._target;

    public void Dispose()
    {
        // The target goes first, as it was built on an address that is only sure to hold while the
        // pin does.
        _target.Dispose();
        _pin.Free();
    }
}

static class TestFonts
{
    public static byte[] Regular => File.ReadAllBytes(Path.Combine(Root(), "content", "Assets", "Fonts", "Manrope-Medium.ttf"));

    /// <summary>
    /// Climbs from the folder of the running tests to the nearest one holding the solution file, so
    /// the working directory does not matter. Above the topmost folder dir is null and it throws.
    /// </summary>
    static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorlin.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The source tree was not found.");
    }
}
