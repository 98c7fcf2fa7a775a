using SkiaSharp;

namespace Quorlin.Engine;

/// <summary>
/// Keeps pictures at the size they are drawn, so a frame blits whole pixels instead of resampling
/// a large picture every time.
/// </summary>
internal sealed class SpriteCache
{
    const int Capacity = 96;
    // Below this shrink a direct linear draw looks as good as a resampled copy.
    const float MinShrink = 0.8f;

    readonly Dictionary<(Texture, SKRectI, int, int, float), (SKImage Image, long Used)> _scaled = [];
    long _clock;

    public (SKImage Image, SKRect Source) Get(Sprite sprite, Rect dest)
    {
        var w = (int)MathF.Round(Math.Abs(dest.Width));
        var h = (int)MathF.Round(Math.Abs(dest.Height));
        var src = sprite.Source;
        var texture = sprite.Texture;
        // A picture dropped with its scene takes its resized copies with it.
        if (!texture.IsDecoded) Drop(texture);
        if (src.Width > 0 && src.Height > 0) texture.Want(Math.Max((float)w / src.Width, (float)h / src.Height));
        var image = texture.Image;
        var full = texture.ImageRect(src);
        if (w <= 0 || h <= 0 || w > full.Width * MinShrink && h > full.Height * MinShrink)
            return (image, full);
        var key = (texture, src, w, h, texture.Scale);
        _clock++;
        if (_scaled.TryGetValue(key, out var hit))
        {
            _scaled[key] = (hit.Image, _clock);
            return (hit.Image, new SKRect(0, 0, w, h));
        }
        var scaled = Resample(image, full, w, h);
        if (_scaled.Count >= Capacity)
        {
            var oldest = _scaled.MinBy(p => p.Value.Used);
            oldest.Value.Image.Dispose();
            _scaled.Remove(oldest.Key);
        }
        _scaled[key] = (scaled, _clock);
        return (scaled, new SKRect(0, 0, w, h));
    }

    void Drop(Texture texture)
    {
        foreach (var key in _scaled.Keys.Where(k => k.Item1 == texture).ToList())
        {
            _scaled[key].Image.Dispose();
            _scaled.Remove(key);
        }
    }

    static SKImage Resample(SKImage source, SKRect src, int w, int h)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawImage(source, src, new SKRect(0, 0, w, h), new SKSamplingOptions(SKCubicResampler.Mitchell));
        }
        bitmap.SetImmutable();
        return SKImage.FromBitmap(bitmap);
    }
}
