using System.Numerics;

namespace Quorlin.Engine;

/// <summary>Text in its object's rectangle: shaped, wrapped, aligned, optionally shrunk to fit or revealed letter by letter.</summary>
public sealed class Label : Graphic
{
    TextLayout? _layout;
    (string Text, TextStyle Style, float W, float H, float Min, IReadOnlyList<Sprite>? Sprites) _key;

    public string Text { get; set; } = "";
    public string Font { get; set; } = "Manrope";
    public float FontSize { get; set; } = 40;
    public int Weight { get; set; } = 400;
    public bool Italic { get; set; }
    public Align Alignment { get; set; } = Align.TopLeft;
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1.25f;
    /// <summary>Shows the text as it is, markup and all: for what a player typed.</summary>
    public bool Literal { get; set; }
    /// <summary>When above 0 and below the size, the text shrinks as far as this to fit its box.</summary>
    public float MinFontSize { get; set; }
    public float MarginLeft { get; set; }
    public float MarginTop { get; set; }
    public float MarginRight { get; set; }
    public float MarginBottom { get; set; }
    /// <summary>Pictures that &lt;sprite=N&gt; shows.</summary>
    public IReadOnlyList<Sprite>? Sprites { get; set; }
    /// <summary>How many characters show; below 0, all of them.</summary>
    public int VisibleCharacters { get; set; } = -1;

    public Label() => RaycastTarget = false;

    public Label Margins(float all) => Margins(all, all, all, all);

    public Label Margins(float left, float top, float right, float bottom)
    {
        MarginLeft = left;
        MarginTop = top;
        MarginRight = right;
        MarginBottom = bottom;
        return this;
    }

    TextStyle Style => new(Font, FontSize, Weight, Italic, Alignment, Wrap, LineSpacing, Literal);

    /// <summary>The text set in the label's current box.</summary>
    public TextLayout Layout
    {
        get
        {
            var size = Object.Run.Loop.Layout.LocalRectOf(Object).Size;
            return LayoutFor(size.X, size.Y);
        }
    }

    /// <summary>Characters in the text once markup is removed: what a full reveal shows.</summary>
    public int CharacterCount => LayoutFor(0, 0).CharacterCount;

    TextLayout LayoutFor(float width, float height)
    {
        var w = Math.Max(0, width - MarginLeft - MarginRight);
        var h = Math.Max(0, height - MarginTop - MarginBottom);
        var key = (Text, Style, w, h, MinFontSize, Sprites);
        if (_layout is not null && _key == key) return _layout;
        _key = key;
        return _layout = TextLayout.Create(Text, Style, w, h, MinFontSize, Sprites);
    }

    internal override void Emit(DrawList list, Rect pixels, float scale, float alpha)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var tint = Color.WithAlpha(Color.A * alpha);
        if (tint.A <= 0) return;
        var layout = LayoutFor(pixels.Width / scale, pixels.Height / scale);
        list.Add(new TextOp(layout, new Vector2(pixels.X + MarginLeft * scale, pixels.Y + MarginTop * scale), scale, tint, VisibleCharacters));
    }

    (string Text, TextStyle Style, float Width, IReadOnlyList<Sprite>? Sprites, Vector2 Size)? _preferred;

    // Layout asks every frame; shaping the same text again each time would cost more than the rest of the frame.
    public override Vector2? PreferredSize(float width)
    {
        if (string.IsNullOrEmpty(Text)) return Vector2.Zero;
        var inner = float.IsFinite(width) ? Math.Max(0, width - MarginLeft - MarginRight) : 0;
        if (_preferred is { } hit && hit.Text == Text && hit.Style == Style && hit.Width == inner && hit.Sprites == Sprites) return hit.Size;
        var layout = TextLayout.Create(Text, Style, inner, 0, 0, Sprites);
        var size = new Vector2(layout.Width + MarginLeft + MarginRight, layout.Height + MarginTop + MarginBottom);
        _preferred = (Text, Style, inner, Sprites, size);
        return size;
    }
}
