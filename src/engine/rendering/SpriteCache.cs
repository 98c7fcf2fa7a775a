using SkiaSharp;

namespace Quorlin.Engine;

/// <summary>
/// Keeps pictures at the size they are drawn, so a frame blits whole pixels instead of resampling
/// a large picture every time.
/// </summary>
internal sealed class SpriteCache
{
    const int Capacity = 96;
    // The pixels the resized copies may hold together.
    const long Budget = 12L << 20;
    // Below this shrink a direct linear draw looks as good as a resampled copy.
    const float MinShrink = 0.8f;

    readonly Dictionary<(Texture, SKRectI, int, int, float), (SKImage Image, long Used)> _scaled = [];
    // The size each picture was last drawn at, so that one drawn at the same size again gets a copy of that size.
    readonly Dictionary<(Texture, SKRectI), (int W, int H)> _lastSize = [];
    // Copies being made on worker threads, one a picture at a time.
    readonly Dictionary<(Texture, SKRectI), Making> _making = [];
    long _clock, _bytes;
    volatile bool _landed;

    /// <summary>Whether copies are still being made.</summary>
    internal bool Copying => _making.Values.Any(m => !m.Done);

    /// <summary>Whether a copy made on a worker has landed since last asked: the picture would look better drawn again.</summary>
    public bool TakeLanded()
    {
        if (!_landed) return false;
        _landed = false;
        return true;
    }

    // A copy on its way. Abandoned, as when its picture is dropped first, the worker lets go of what it made.
    sealed class Making((Texture, SKRectI, int, int, float) key)
    {
        readonly Lock _gate = new();
        SKImage? _made;
        bool _done, _abandoned;

        public (Texture, SKRectI, int, int, float) Key { get; } = key;

        public bool Done
        {
            get
            {
                lock (_gate) return _done;
            }
        }

        public void Land(SKImage? made)
        {
            lock (_gate)
            {
                if (_abandoned) made?.Dispose();
                else _made = made;
                _done = true;
            }
        }

        public SKImage? Take()
        {
            lock (_gate)
            {
                var made = _made;
                _made = null;
                return made;
            }
        }

        public void Abandon()
        {
            lock (_gate)
            {
                _abandoned = true;
                _made?.Dispose();
                _made = null;
            }
        }
    }

    /// <summary>The image to draw a sprite from into <paramref name="dest"/>, and the rectangle of it to draw.</summary>
    /// <remarks>
    /// When <c>Exact</c> is true, that rectangle has the destination's size in whole pixels, and the picture can be put
    /// down pixel for pixel. A picture drawn at one size for a second frame gets such a copy; one changing size each
    /// frame, as in a zoom, is drawn straight from its pixels meanwhile. A copy is made on a worker thread, the picture
    /// drawn straight until it lands, unless <paramref name="wait"/> asks for it at once.
    /// </remarks>
    public (SKImage Image, SKRect Source, bool Exact) Get(Sprite sprite, Rect dest, bool wait = false)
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
        if (w <= 0 || h <= 0) return (image, full, false);
        if (Math.Abs(full.Width - w) < 0.01f && Math.Abs(full.Height - h) < 0.01f && full.Left == MathF.Floor(full.Left) && full.Top == MathF.Floor(full.Top))
            return (image, full, true);
        var key = (texture, src, w, h, texture.Scale);
        _clock++;
        if (_scaled.TryGetValue(key, out var hit))
        {
            _scaled[key] = (hit.Image, _clock);
            return (hit.Image, new SKRect(0, 0, w, h), true);
        }
        if (_making.TryGetValue((texture, src), out var making))
        {
            if (!making.Done) return (image, full, false);
            _making.Remove((texture, src));
            if (making.Key == key && making.Take() is { } made) return Keep(key, made);
            // Made for a size drawn no longer.
            making.Abandon();
        }
        var shrunk = w <= full.Width * MinShrink || h <= full.Height * MinShrink;
        if (!shrunk)
        {
            var steady = _lastSize.TryGetValue((texture, src), out var last) && last == (w, h);
            _lastSize[(texture, src)] = (w, h);
            if (!steady) return (image, full, false);
        }
        if (wait) return Keep(key, Resample(image, full, w, h, shrunk));
        var job = new Making(key);
        _making[(texture, src)] = job;
        _ = Task.Run(() =>
        {
            // The picture may be dropped or decoded finer meanwhile; its pixels are read only while they are its own.
            SKImage? made = null;
            try
            {
                made = texture.WithImage(image, pixels => Resample(pixels, full, w, h, shrunk));
            }
            finally
            {
                job.Land(made);
                if (made is not null) _landed = true;
            }
        });
        return (image, full, false);
    }

    (SKImage Image, SKRect Source, bool Exact) Keep((Texture, SKRectI, int, int, float) key, SKImage scaled)
    {
        var (w, h) = (key.Item3, key.Item4);
        _bytes += Bytes(scaled);
        while (_scaled.Count > 0 && (_scaled.Count >= Capacity || _bytes > Budget))
        {
            var oldest = _scaled.MinBy(p => p.Value.Used);
            _bytes -= Bytes(oldest.Value.Image);
            oldest.Value.Image.Dispose();
            _scaled.Remove(oldest.Key);
        }
        _scaled[key] = (scaled, _clock);
        return (scaled, new SKRect(0, 0, w, h), true);
    }

    /// <summary>Lets go of the copies of pictures dropped since, with the scenes that held them.</summary>
    public void Sweep() => Forget(t => !t.IsDecoded);

    static long Bytes(SKImage image) => (long)image.Width * image.Height * 4;

    void Drop(Texture texture) => Forget(t => t == texture);

    void Forget(Func<Texture, bool> gone)
    {
        foreach (var key in _scaled.Keys.Where(k => gone(k.Item1)).ToList())
        {
            _bytes -= Bytes(_scaled[key].Image);
            _scaled[key].Image.Dispose();
            _scaled.Remove(key);
        }
        foreach (var key in _lastSize.Keys.Where(k => gone(k.Item1)).ToList()) _lastSize.Remove(key);
        foreach (var key in _making.Keys.Where(k => gone(k.Item1)).ToList())
        {
            _making[key].Abandon();
            _making.Remove(key);
        }
    }

    // A shrink is filtered with care, or fine lines would break up; at about its size or larger, the copy is made as
    // the direct draw would show it, which is far quicker.
    static SKImage Resample(SKImage source, SKRect src, int w, int h, bool shrunk)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawImage(source, src, new SKRect(0, 0, w, h), shrunk ? new SKSamplingOptions(SKCubicResampler.Mitchell) : new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
        }
        bitmap.SetImmutable();
        return SKImage.FromBitmap(bitmap);
    }
}
