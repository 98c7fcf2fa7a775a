using SkiaSharp;

namespace Quorlin.Engine;

/// <summary>The parts of the window a frame draws again: a few rectangles on whole pixels, merged where they meet.</summary>
/// <remarks>A line typing at the foot of the window and a shape moving at its top stay two small areas, not one large.</remarks>
internal sealed class Damage
{
    const int Most = 4;
    readonly List<SKRect> _rects = [];

    public IReadOnlyList<SKRect> Rects => _rects;

    public void Add(SKRect r)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        r = new SKRect(MathF.Floor(r.Left), MathF.Floor(r.Top), MathF.Ceiling(r.Right), MathF.Ceiling(r.Bottom));
        for (var i = 0; i < _rects.Count; i++)
        {
            if (!_rects[i].IntersectsWith(r)) continue;
            r = SKRect.Union(_rects[i], r);
            _rects.RemoveAt(i);
            i = -1;
        }
        _rects.Add(r);
        if (_rects.Count > Most) MergeClosest();
    }

    // The two rectangles whose union adds the fewest pixels become one.
    void MergeClosest()
    {
        var (best, a, b) = (float.MaxValue, 0, 1);
        for (var i = 0; i < _rects.Count; i++)
            for (var j = i + 1; j < _rects.Count; j++)
            {
                var cost = Size(SKRect.Union(_rects[i], _rects[j])) - Size(_rects[i]) - Size(_rects[j]);
                if (cost < best) (best, a, b) = (cost, i, j);
            }
        var merged = SKRect.Union(_rects[a], _rects[b]);
        _rects.RemoveAt(b);
        _rects.RemoveAt(a);
        Add(merged);
    }

    static float Size(SKRect r) => r.Width * r.Height;

    public bool Touches(SKRect r)
    {
        foreach (var d in _rects)
            if (d.IntersectsWith(r)) return true;
        return false;
    }

    public bool Covers(SKRect r)
    {
        foreach (var d in _rects)
            if (d.Contains(r)) return true;
        return false;
    }

    /// <summary>Keeps only what lies within the window.</summary>
    public void Within(SKRect window)
    {
        for (var i = _rects.Count - 1; i >= 0; i--)
        {
            var r = SKRect.Intersect(_rects[i], window);
            if (r.Width <= 0 || r.Height <= 0) _rects.RemoveAt(i);
            else _rects[i] = r;
        }
    }

    /// <summary>Limits what the canvas draws to these rectangles.</summary>
    public void Clip(SKCanvas canvas)
    {
        if (_rects.Count == 1)
        {
            canvas.ClipRect(_rects[0]);
            return;
        }
        using var region = new SKRegion();
        foreach (var r in _rects) region.Op(SKRectI.Round(r), SKRegionOperation.Union);
        canvas.ClipRegion(region);
    }
}
