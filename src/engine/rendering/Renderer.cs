using System.Diagnostics;
using SkiaSharp;

namespace Quorlin.Engine;

/// <summary>Turns the scenes of a run into draw ops, and draws them only when they differ from the last picture.</summary>
public sealed class Renderer
{
    DrawList _current = new(), _last = new();
    int _lastDisplayVersion = -1;
    bool _forced = true;
    readonly SpriteCache _cache = new();
    // The longest the last picture stays while the next one waits for its pictures to decode.
    static readonly TimeSpan MaxHold = TimeSpan.FromSeconds(1);
    long _holdingSince;

    /// <summary>What lies outside the viewport and behind everything.</summary>
    public Color Letterbox { get; set; } = Color.Black;
    /// <summary>Pictures actually drawn; an unchanged screen leaves it alone.</summary>
    public long Redraws { get; private set; }
    public DrawList LastList => _last;

    public void ForceRedraw() => _forced = true;

    /// <summary>Builds this frame's ops; true when they differ from what was last drawn.</summary>
    /// <remarks>
    /// A picture not yet decoded would make this frame wait for it; instead its decode goes on on a worker thread and
    /// the last picture stays on the screen a frame or two longer, so the frame loop, input and sound go on meanwhile.
    /// A window that must be drawn afresh, or a hold grown long, draws at once and waits.
    /// </remarks>
    public bool Prepare(Run run)
    {
        var display = Screen.Current;
        _current.Clear();
        Collect(run, display, _current);
        var fresh = _forced || display.Version != _lastDisplayVersion;
        if (!fresh && _current.SameAs(_last))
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

    /// <summary>Draws the prepared ops onto a canvas and keeps them as the last picture.</summary>
    public void Draw(SKCanvas canvas)
    {
        var display = Screen.Current;
        Execute(canvas, _current, display, Letterbox, _cache);
        (_last, _current) = (_current, _last);
        _lastDisplayVersion = display.Version;
        _forced = false;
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
        Draw(target.Canvas);
        target.Flush();
        return true;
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
        Execute(surface.Canvas, list, display, Letterbox, _cache);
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

    static void Execute(SKCanvas canvas, DrawList list, Display display, Color letterbox, SpriteCache cache)
    {
        cache.Sweep();
        canvas.Clear(Sk(letterbox));
        canvas.Save();
        canvas.ClipRect(Sk(display.Viewport));
        foreach (var op in list.Ops)
        {
            switch (op)
            {
                // A picture wholly outside the window is not drawn, nor decoded for it: a place is far wider than the view.
                case SpriteOp s when Outside(s, display.Viewport): break;
                case SpriteOp s: DrawSprite(canvas, s, cache); break;
                case ShapeOp s: DrawShape(canvas, s); break;
                case TextOp t: DrawText(canvas, t, cache); break;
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
        var d = op.Dest;
        float left = Math.Min(d.X, d.Right), right = Math.Max(d.X, d.Right), top = Math.Min(d.Y, d.Bottom), bottom = Math.Max(d.Y, d.Bottom);
        if (op.Rotation != 0)
        {
            // Turned about its centre, it stays within the circle through its corners.
            var cx = (left + right) / 2;
            var cy = (top + bottom) / 2;
            var r = MathF.Sqrt((right - left) * (right - left) + (bottom - top) * (bottom - top)) / 2;
            (left, right, top, bottom) = (cx - r, cx + r, cy - r, cy + r);
        }
        return right < viewport.X || left > viewport.Right || bottom < viewport.Y || top > viewport.Bottom;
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

    static void DrawSprite(SKCanvas canvas, SpriteOp op, SpriteCache cache)
    {
        var sprite = op.Sprite;
        var dest = op.Dest;
        if (Math.Abs(dest.Width) < 0.5f || Math.Abs(dest.Height) < 0.5f) return;
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, (byte)Math.Clamp(op.Tint.A * 255, 0, 255)), ColorFilter = TintFilter(op.Tint, op.Material) };
        canvas.Save();
        if (op.Rotation != 0) canvas.RotateDegrees(op.Rotation, dest.Center.X, dest.Center.Y);
        if (dest.Width < 0)
        {
            canvas.Scale(-1, 1, dest.X + dest.Width / 2, 0);
            dest = dest with { X = dest.X + dest.Width, Width = -dest.Width };
        }
        if (op.Type == ImageType.Filled && op.Fill < 1) ClipFill(canvas, dest, op);
        // The kept pixels of a trimmed picture land where they stood in the original.
        var sx = dest.Width / sprite.Width;
        var sy = dest.Height / sprite.Height;
        var inner = new Rect(dest.X + sprite.TrimX * sx, dest.Y + sprite.TrimY * sy, sprite.Source.Width * sx, sprite.Source.Height * sy);
        if (op.Type == ImageType.Sliced && sprite.Border != SKRect.Empty) DrawSliced(canvas, sprite, dest, op.BorderScale, paint);
        else
        {
            var (image, src, exact) = cache.Get(sprite, inner);
            // A copy of the drawn size, upright and unmirrored, goes down on whole pixels: a plain copy, not a resampling.
            var target = exact && op.Rotation == 0 && op.Dest.Width > 0
                ? SKRect.Create(MathF.Round(inner.X), MathF.Round(inner.Y), src.Width, src.Height)
                : Sk(inner);
            canvas.DrawImage(image, src, target, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), paint);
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

    static void DrawText(SKCanvas canvas, TextOp op, SpriteCache cache)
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
