using SkiaSharp;

namespace Quorlin.Engine.Tests;

public sealed class SpriteCacheTests
{
    static Texture Picture(string name) => new(name, 400, 400, () =>
    {
        using var surface = SKSurface.Create(new SKImageInfo(400, 400));
        surface.Canvas.Clear(SKColors.Teal);
        return surface.Snapshot();
    });

    [Fact]
    public void A_shrunk_picture_is_drawn_straight_until_its_copy_lands_from_a_worker_and_a_dropped_one_starts_afresh()
    {
        var cache = new SpriteCache();
        var sky = new Sprite("sky", Picture("sky"));
        var dest = new Rect(10, 10, 100, 100);

        var first = cache.Get(sky, dest);
        Assert.False(first.Exact);
        Assert.True(SpinWait.SpinUntil(() => !cache.Copying, TimeSpan.FromSeconds(10)));
        Assert.True(cache.TakeLanded());
        Assert.False(cache.TakeLanded());
        var copy = cache.Get(sky, dest);
        Assert.True(copy.Exact);
        Assert.Equal(new SKRect(0, 0, 100, 100), copy.Source);
        Assert.Equal((100, 100), (copy.Image.Width, copy.Image.Height));

        // Dropped with its scene, its copies go; drawn again, it is decoded again and copied again.
        sky.Texture.Dispose();
        cache.Sweep();
        Assert.False(cache.Get(sky, dest).Exact);
        Assert.True(SpinWait.SpinUntil(() => !cache.Copying, TimeSpan.FromSeconds(10)));
        Assert.True(cache.Get(sky, dest).Exact);

        // Asked to wait, as for a screenshot, the copy is made at once.
        var sea = new Sprite("sea", Picture("sea"));
        Assert.True(cache.Get(sea, dest, wait: true).Exact);
    }
}
