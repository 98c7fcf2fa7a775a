using System.Diagnostics;
using SkiaSharp;

namespace Quorlin.Engine;

/// <summary>Turns the scenes of a run into draw ops, and draws them only when they differ from the last picture.</summary>
public sealed class Renderer
{
    DrawList _current = new(), _last = new();
    int _lastDisplayVersion = -1;
    bool _forced = true, _whole;
    readonly SpriteCache _cache = new();
    // The longest the last picture stays while the next one waits for its pictures to decode.
    static readonly TimeSpan MaxHold = TimeSpan.FromSeconds(1);
    long _holdingSince;
    Color _lastLetterbox;

    /// <summary>What lies outside the viewport and behind everything.</summary>
    public Color Letterbox { get; set; } = Color.Black;
    /// <summary>Pictures actually drawn; an unchanged screen leaves it alone.</summary>
    public long Redraws { get; private set; }
    public DrawList LastList => _last;
    /// <summary>The parts of the window the last draw changed, on whole pixels; none when it drew the whole window.</summary>
    public IReadOnlyList<Rect>? Repainted { get; private set; }

    public void ForceRedraw() => _forced = true;

    /// <summary>Whether copies of pictures at their drawn size are still being made on worker threads.</summary>
    internal bool Copying => _cache.Copying;

    /// <summary>Builds this frame's ops; true when they differ from what was last drawn.</summary>
    /// <remarks>
    /// A picture not yet decoded would make this frame wait for it; instead its decode goes on on a worker thread and
    /// the last picture stays on the screen a frame or two longer, so the frame loop, input and sound go on meanwhile.
    /// A window that must be drawn afresh, or a hold grown long, draws at once and waits.
    /// </remarks>
    public bool Prepare(Run run)
    {
        var display = Screen.Current;
        // A copy of a picture's drawn size, made on a worker, shows once it lands: the whole window is drawn again,
        // though like any change it may wait for pictures still decoding.
        if (_cache.TakeLanded()) _whole = true;
        _current.Clear();
        Collect(run, display, _current);
        var fresh = _forced || display.Version != _lastDisplayVersion;
        if (!fresh && !_whole && _current.SameAs(_last))
        {
            _holdingSince = 0;
            return false;
        }
        if (fresh || Decoded(_current, display)) return true;
        if (_holdingSince == 0) _holdingSince = Stopwatch.GetTimestamp();
        return Stopwatch.GetElapsedTime(_holdingSince) > MaxHold;
    }

    // Whether every picture the list draws is decoded; those that are not are set decoding at the detail they are drawn at.
    static bool Decoded(DrawList list, Display display)
    {
        var ready = true;
        foreach (var op in list.Ops)
        {
            if (op is not SpriteOp s || Outside(s, display.Viewport)) continue;
            var texture = s.Sprite.Texture;
            if (texture.IsDecoded) continue;
            if (s.Sprite.Width > 0 && s.Sprite.Height > 0)
                texture.Want(Math.Max(Math.Abs(s.Dest.Width / s.Sprite.Width), Math.Abs(s.Dest.Height / s.Sprite.Height)));
            // A decode that failed is left to the drawing, which reports it.
            if (!texture.StartDecoding().IsCompleted) ready = false;
        }
        return ready;
    }

    /// <summary>Draws the prepared ops onto a canvas, all of it, and keeps them as the last picture.</summary>
    public void Draw(SKCanvas canvas) => Draw(canvas, keepsPixels: false);

    /// <summary>
    /// Draws the prepared ops. On a target that still holds the last picture, only the pixels where the two differ
    /// are drawn again: while a line types, that is the few letters it gained rather than the whole window.
    /// </summary>
    void Draw(SKCanvas canvas, bool keepsPixels)
    {
        var display = Screen.Current;
        Damage? damage = null;
        if (keepsPixels && !_forced && !_whole && display.Version == _lastDisplayVersion && Letterbox == _lastLetterbox && Changed(_current, _last) is { } changed)
        {
            damage = Widen(_current, _last, changed, display, _cache);
            var window = new SKRect(0, 0, display.PixelWidth, display.PixelHeight);
            if (damage.Covers(window)) damage = null;
            else damage.Within(window);
        }
        Execute(canvas, _current, display, Letterbox, _cache, damage);
        Repainted = damage?.Rects.Select(r => new Rect(r.Left, r.Top, r.Width, r.Height)).ToList();
        (_last, _current) = (_current, _last);
        _lastDisplayVersion = display.Version;
        _lastLetterbox = Letterbox;
        _forced = _whole = false;
        _holdingSince = 0;
        Redraws++;
    }

    /// <summary>Prepares and, when something changed, draws; true when it drew.</summary>
    public bool Render(Run run, SKCanvas canvas)
    {
        if (!Prepare(run)) return false;
        Draw(canvas);
        return true;
    }

    /// <summary>Prepares and, when something changed, draws into a target and flushes it; true when it drew.</summary>
    public bool Render(Run run, RenderTarget target)
    {
        if (!Prepare(run)) return false;
        Draw(target.Canvas, target.KeepsPixels);
        target.Flush();
        return true;
    }

    // The ops that differ between two pictures: those between the longest run alike at the start and the longest alike
    // at the end. None when a clip differs, which would change what every op after it may touch.
    readonly record struct Change(Damage Area, int Head, int Tail);

    static Change? Changed(DrawList now, DrawList before)
    {
        IReadOnlyList<DrawOp> a = now.Ops, b = before.Ops;
        var head = 0;
        while (head < a.Count && head < b.Count && a[head].Equals(b[head])) head++;
        var tail = 0;
        while (tail < a.Count - head && tail < b.Count - head && a[a.Count - 1 - tail].Equals(b[b.Count - 1 - tail])) tail++;
        var area = new Damage();
        for (var i = head; i < a.Count - tail; i++)
        {
            if (!Reach(a[i], out var reach)) return null;
            area.Add(reach);
        }
        for (var i = head; i < b.Count - tail; i++)
        {
            if (!Reach(b[i], out var reach)) return null;
            area.Add(reach);
        }
        return new Change(area, head, tail);
    }

    /// <summary>
    /// Grows a changed area by every picture in it that is now put down from other pixels than last time, such as a
    /// copy of its drawn size made since: drawn again only in part, its old and new pixels would meet at the edge.
    /// Pictures left alone keep what they were drawn from, for the next comparison.
    /// </summary>
    static Damage Widen(DrawList now, DrawList before, Change change, Display display, SpriteCache cache)
    {
        var ops = now.Ops;
        var shift = before.Ops.Count - ops.Count;
        var area = change.Area;
        Fill(now);
        bool grew;
        do
        {
            grew = false;
            for (var i = 0; i < ops.Count; i++)
            {
                if (ops[i] is not SpriteOp s || now.Sources[i].Image is not null || Outside(s, display.Viewport)) continue;
                var reach = Box(s.Dest, s.Rotation);
                if (!area.Touches(reach)) continue;
                var source = Resolve(s, cache);
                now.Sources[i] = source;
                var kept = Kept(i, ops.Count, change, shift);
                if (kept >= 0 && before.Sources[kept] != source && !area.Covers(reach))
                {
                    area.Add(reach);
                    grew = true;
                }
            }
        } while (grew);
        for (var i = 0; i < ops.Count; i++)
            if (now.Sources[i].Image is null && Kept(i, ops.Count, change, shift) is >= 0 and var kept) now.Sources[i] = before.Sources[kept];
        return area;
    }

    // Where an unchanged op stood in the last picture, or -1 for one that changed.
    static int Kept(int i, int count, Change change, int shift) => i < change.Head ? i : i >= count - change.Tail ? i + shift : -1;

    static void Fill(DrawList list)
    {
        list.Sources.Clear();
        for (var i = 0; i < list.Ops.Count; i++) list.Sources.Add(default);
    }

    // The window pixels an op may touch, with room for smoothed edges; false for a clip, which bounds no pixels itself.
    static bool Reach(DrawOp op, out SKRect reach)
    {
        switch (op)
        {
            case SpriteOp s:
                reach = Box(s.Dest, s.Rotation);
                return true;
            case ShapeOp s:
                reach = Box(s.Dest, s.Rotation);
                return true;
            case TextOp t:
                var ink = t.Layout.Ink;
                reach = ink.IsEmpty ? SKRect.Empty : new SKRect(t.Origin.X + ink.Left * t.Scale - Edge, t.Origin.Y + ink.Top * t.Scale - Edge, t.Origin.X + ink.Right * t.Scale + Edge, t.Origin.Y + ink.Bottom * t.Scale + Edge);
                return true;
            default:
                reach = SKRect.Empty;
                return false;
        }
    }

    // Smoothed edges and linear filtering reach a pixel past a shape; two leave room for rounding.
    const float Edge = 2;

    static SKRect Box(Rect d, float rotation)
    {
        float left = Math.Min(d.X, d.Right), right = Math.Max(d.X, d.Right), top = Math.Min(d.Y, d.Bottom), bottom = Math.Max(d.Y, d.Bottom);
        if (rotation != 0)
        {
            // Turned about its centre, it stays within the circle through its corners.
            var cx = (left + right) / 2;
            var cy = (top + bottom) / 2;
            var r = MathF.Sqrt((right - left) * (right - left) + (bottom - top) * (bottom - top)) / 2;
            (left, right, top, bottom) = (cx - r, cx + r, cy - r, cy + r);
        }
        return new SKRect(left - Edge, top - Edge, right + Edge, bottom + Edge);
    }

    /// <summary>The current scenes as a PNG of the display's size.</summary>
    public byte[] SnapshotPng(Run run)
    {
        using var image = Snapshot(run);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Draws the current scenes into a new picture of the display's size.</summary>
    public SKImage Snapshot(Run run)
    {
        var display = Screen.Current;
        using var surface = SKSurface.Create(new SKImageInfo(display.PixelWidth, display.PixelHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
        var list = new DrawList();
        Collect(run, display, list);
        Execute(surface.Canvas, list, display, Letterbox, _cache, wait: true);
        return surface.Snapshot();
    }

    internal static void Collect(Run run, Display display, DrawList list)
    {
        var layout = run.Loop.Layout;
        layout.BeginPass();
        try
        {
            if (Camera.Main is { } camera)
            {
                list.Add(new ShapeOp(display.Viewport, camera.Background, 0, Color.Clear, 0));
                list.Add(new ClipOp(display.Viewport, 0));
                var sprites = new List<SpriteRenderer>();
                foreach (var o in run.Loop.Scenes.ActiveObjects())
                    foreach (var c in o.Components)
                        if (c is SpriteRenderer { Enabled: true, IsDestroyed: false } s) sprites.Add(s);
                // A stable sort: renderers of one order keep the order of the hierarchy.
                foreach (var (s, _) in sprites.Select((s, i) => (s, i)).OrderBy(p => p.s.SortingOrder).ThenBy(p => p.i)) s.Emit(list, camera, display);
                list.Add(new UnclipOp());
            }
            foreach (var canvas in Canvas.InDrawOrder(run)) Visit(canvas.Object, list, display, layout, CanvasGroup.AlphaAbove(canvas.Object));
        }
        finally
        {
            layout.EndPass();
        }
    }

    static void Visit(SceneObject o, DrawList list, Display display, LayoutEngine layout, float alpha)
    {
        // Canvases come from a walk of active branches, and children are visited only under a visible parent.
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (o.GetComponent<CanvasGroup>() is { Enabled: true } group)
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0.001f) return;
        var pixels = display.ToPixels(layout.RectOf(o));
        var scale = display.Scale * Math.Abs(layout.MapOf(o).ScaleX);
        var mask = o.GetComponent<Mask>() is { Enabled: true } m ? m : null;
        foreach (var c in o.Components)
            if (c is Graphic { Enabled: true } g && !c.IsDestroyed && (mask is null || mask.ShowMaskGraphic)) g.Emit(list, pixels, scale, alpha);
        if (mask is not null) list.Add(new ClipOp(pixels, mask.CornerRadius * scale));
        foreach (var child in o.Children) Visit(child, list, display, layout, alpha);
        if (mask is not null) list.Add(new UnclipOp());
    }

    // Draws the ops, or within an area only those that touch it; the pictures' sources already resolved are kept.
    static void Execute(SKCanvas canvas, DrawList list, Display display, Color letterbox, SpriteCache cache, Damage? area = null, bool wait = false)
    {
        cache.Sweep();
        if (list.Sources.Count != list.Ops.Count) Fill(list);
        canvas.Save();
        area?.Clip(canvas);
        canvas.Clear(Sk(letterbox));
        canvas.ClipRect(Sk(display.Viewport));
        var ops = list.Ops;
        for (var i = 0; i < ops.Count; i++)
        {
            var op = ops[i];
            if (area is { } within && op is not (ClipOp or UnclipOp) && (!Reach(op, out var reach) || !within.Touches(reach))) continue;
            switch (op)
            {
                // A picture wholly outside the window is not drawn, nor decoded for it: a place is far wider than the view.
                case SpriteOp s when Outside(s, display.Viewport): break;
                case SpriteOp s:
                    if (list.Sources[i].Image is null) list.Sources[i] = Resolve(s, cache, wait);
                    DrawSprite(canvas, s, list.Sources[i]);
                    break;
                case ShapeOp s: DrawShape(canvas, s); break;
                case TextOp t: DrawText(canvas, t); break;
                case ClipOp c:
                    canvas.Save();
                    if (c.Radius > 0) canvas.ClipRoundRect(new SKRoundRect(Sk(c.Area), c.Radius), antialias: true);
                    else canvas.ClipRect(Sk(c.Area));
                    break;
                case UnclipOp: canvas.Restore(); break;
            }
        }
        canvas.Restore();
        canvas.Flush();
    }

    static bool Outside(SpriteOp op, Rect viewport)
    {
        var box = Box(op.Dest, op.Rotation);
        box.Inflate(-Edge, -Edge);
        return box.Right < viewport.X || box.Left > viewport.Right || box.Bottom < viewport.Y || box.Top > viewport.Bottom;
    }

    internal static SKRect Sk(Rect r) => new(r.X, r.Y, r.Right, r.Bottom);

    internal static SKColor Sk(Color c) => new(c.ToArgb());

    static SKColorFilter? TintFilter(Color tint, Material? material)
    {
        var rgbWhite = tint.R >= 0.999f && tint.G >= 0.999f && tint.B >= 0.999f;
        SKColorFilter? filter = rgbWhite ? null : SKColorFilter.CreateBlendMode(Sk(tint with { A = 1 }), SKBlendMode.Modulate);
        if (material?.Filter is { } m) filter = filter is null ? m : SKColorFilter.CreateCompose(filter, m);
        return filter;
    }

    // Upright, with a mirrored picture turned the right way round, and the rectangle its kept pixels fill.
    static (Rect Dest, Rect Inner) Placement(SpriteOp op)
    {
        var dest = op.Dest;
        if (dest.Width < 0) dest = dest with { X = dest.X + dest.Width, Width = -dest.Width };
        var sprite = op.Sprite;
        // The kept pixels of a trimmed picture land where they stood in the original.
        var sx = dest.Width / sprite.Width;
        var sy = dest.Height / sprite.Height;
        return (dest, new Rect(dest.X + sprite.TrimX * sx, dest.Y + sprite.TrimY * sy, sprite.Source.Width * sx, sprite.Source.Height * sy));
    }

    // The pixels a picture is put down from this frame.
    static PictureSource Resolve(SpriteOp op, SpriteCache cache, bool wait = false)
    {
        var sprite = op.Sprite;
        if (op.Type == ImageType.Sliced && sprite.Border != SKRect.Empty) return new(sprite.Texture.Image, sprite.Source, false);
        var (image, src, exact) = cache.Get(sprite, Placement(op).Inner, wait);
        return new(image, src, exact);
    }

    static void DrawSprite(SKCanvas canvas, SpriteOp op, PictureSource source)
    {
        var sprite = op.Sprite;
        if (Math.Abs(op.Dest.Width) < 0.5f || Math.Abs(op.Dest.Height) < 0.5f) return;
        var (dest, inner) = Placement(op);
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, (byte)Math.Clamp(op.Tint.A * 255, 0, 255)), ColorFilter = TintFilter(op.Tint, op.Material) };
        canvas.Save();
        if (op.Rotation != 0) canvas.RotateDegrees(op.Rotation, dest.Center.X, dest.Center.Y);
        if (op.Dest.Width < 0) canvas.Scale(-1, 1, dest.X + dest.Width / 2, 0);
        if (op.Type == ImageType.Filled && op.Fill < 1) ClipFill(canvas, dest, op);
        if (op.Type == ImageType.Sliced && sprite.Border != SKRect.Empty) DrawSliced(canvas, sprite, dest, op.BorderScale, paint);
        else
        {
            var src = source.Rect;
            // A copy of the drawn size, upright and unmirrored, goes down on whole pixels: a plain copy, not a resampling.
            var target = source.Exact && op.Rotation == 0 && op.Dest.Width > 0
                ? SKRect.Create(MathF.Round(inner.X), MathF.Round(inner.Y), src.Width, src.Height)
                : Sk(inner);
            canvas.DrawImage(source.Image, src, target, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), paint);
        }
        canvas.Restore();
    }

    static void ClipFill(SKCanvas canvas, Rect dest, SpriteOp op)
    {
        var f = op.Fill;
        switch (op.FillMethod)
        {
            case FillMethod.Horizontal:
                canvas.ClipRect(op.FillFromEnd ? new SKRect(dest.Right - dest.Width * f, dest.Y, dest.Right, dest.Bottom) : new SKRect(dest.X, dest.Y, dest.X + dest.Width * f, dest.Bottom));
                break;
            case FillMethod.Vertical:
                canvas.ClipRect(op.FillFromEnd ? new SKRect(dest.X, dest.Y, dest.Right, dest.Y + dest.Height * f) : new SKRect(dest.X, dest.Bottom - dest.Height * f, dest.Right, dest.Bottom));
                break;
            case FillMethod.Radial360:
                using (var builder = new SKPathBuilder())
                {
                    var c = dest.Center;
                    builder.MoveTo(c.X, c.Y);
                    var r = Math.Max(dest.Width, dest.Height);
                    builder.ArcTo(new SKRect(c.X - r, c.Y - r, c.X + r, c.Y + r), -90, (op.FillFromEnd ? -360 : 360) * f, false);
                    builder.Close();
                    using var path = builder.Detach();
                    canvas.ClipPath(path, antialias: true);
                }
                break;
        }
    }

    static void DrawSliced(SKCanvas canvas, Sprite sprite, Rect dest, float borderScale, SKPaint paint)
    {
        var image = sprite.Texture.Image;
        var k = sprite.Texture.Scale;
        var s = sprite.Source;
        var b = sprite.Border;
        float[] sxs = [s.Left * k, (s.Left + b.Left) * k, (s.Right - b.Right) * k, s.Right * k];
        float[] sys = [s.Top * k, (s.Top + b.Top) * k, (s.Bottom - b.Bottom) * k, s.Bottom * k];
        var l = Math.Min(b.Left * borderScale, dest.Width / 2);
        var r = Math.Min(b.Right * borderScale, dest.Width / 2);
        var t = Math.Min(b.Top * borderScale, dest.Height / 2);
        var bo = Math.Min(b.Bottom * borderScale, dest.Height / 2);
        float[] dxs = [dest.X, dest.X + l, dest.Right - r, dest.Right];
        float[] dys = [dest.Y, dest.Y + t, dest.Bottom - bo, dest.Bottom];
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 3; x++)
            {
                var src = new SKRect(sxs[x], sys[y], sxs[x + 1], sys[y + 1]);
                var dst = new SKRect(dxs[x], dys[y], dxs[x + 1], dys[y + 1]);
                if (src.Width <= 0 || src.Height <= 0 || dst.Width <= 0 || dst.Height <= 0) continue;
                canvas.DrawImage(image, src, dst, sampling, paint);
            }
    }

    static void DrawShape(SKCanvas canvas, ShapeOp op)
    {
        var rect = Sk(op.Dest);
        canvas.Save();
        if (op.Rotation != 0) canvas.RotateDegrees(op.Rotation, rect.MidX, rect.MidY);
        if (op.Fill.A > 0 || op.GradientEnd.A > 0)
        {
            using var paint = new SKPaint { IsAntialias = true, Color = Sk(op.Fill) };
            if (op.GradientEnd.A > 0)
                paint.Shader = SKShader.CreateLinearGradient(new SKPoint(rect.Left, rect.Top), new SKPoint(rect.Left, rect.Bottom), [Sk(op.Fill), Sk(op.GradientEnd)], SKShaderTileMode.Clamp);
            if (op.Radius > 0) canvas.DrawRoundRect(rect, op.Radius, op.Radius, paint);
            else canvas.DrawRect(rect, paint);
        }
        if (op.Stroke.A > 0 && op.StrokeWidth > 0)
        {
            using var paint = new SKPaint { IsAntialias = true, Color = Sk(op.Stroke), Style = SKPaintStyle.Stroke, StrokeWidth = op.StrokeWidth };
            var inset = op.StrokeWidth / 2;
            var inner = new SKRect(rect.Left + inset, rect.Top + inset, rect.Right - inset, rect.Bottom - inset);
            var radius = Math.Max(0, op.Radius - inset);
            if (radius > 0) canvas.DrawRoundRect(inner, radius, radius, paint);
            else canvas.DrawRect(inner, paint);
        }
        canvas.Restore();
    }

    static void DrawText(SKCanvas canvas, TextOp op)
    {
        var layout = op.Layout;
        var visible = op.VisibleCharacters < 0 ? int.MaxValue : op.VisibleCharacters;
        canvas.Save();
        canvas.Translate(op.Origin.X, op.Origin.Y);
        canvas.Scale(op.Scale);
        using var paint = new SKPaint { IsAntialias = true };
        foreach (var run in layout.Runs)
        {
            var count = 0;
            for (var g = 0; g < run.Glyphs.Length; g++)
                if (run.Characters[g] < visible) count++;
            if (count == 0) continue;
            using var builder = new SKTextBlobBuilder();
            var buffer = builder.AllocatePositionedRun(run.Font, count);
            var glyphs = buffer.Glyphs;
            var positions = buffer.Positions;
            var k = 0;
            for (var g = 0; g < run.Glyphs.Length; g++)
            {
                if (run.Characters[g] >= visible) continue;
                glyphs[k] = run.Glyphs[g];
                positions[k] = run.Positions[g];
                k++;
            }
            using var blob = builder.Build();
            if (blob is null) continue;
            var color = run.Color is { } c ? c with { A = c.A * op.Tint.A } : op.Tint;
            paint.Color = Sk(color);
            canvas.DrawText(blob, 0, 0, paint);
        }
        if (layout.SpriteSet is { } set)
        {
            using var spritePaint = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, (byte)Math.Clamp(op.Tint.A * 255, 0, 255)) };
            foreach (var inline in layout.Sprites)
            {
                if (inline.Character >= visible || inline.Index >= set.Count) continue;
                var sprite = set[inline.Index];
                var image = sprite.Texture.Image;
                canvas.DrawImage(image, sprite.Texture.ImageRect(sprite.Source), Sk(inline.Area),
                    new SKSamplingOptions(SKCubicResampler.Mitchell), spritePaint);
            }
        }
        canvas.Restore();
    }
}
