using Quorlin.Engine;
using SkiaSharp;

namespace Quorlin.Game.Tests.Characters;

/// <summary>The hero's body types as a story ships them: a build is an outline of its own, not a recolour.</summary>
public sealed class BuildArtTests
{
    const int Step = 10;
    // Share of the canvas, sampled on a grid, that one build covers and another leaves clear.
    const double LeastDifference = 0.02;

    [Theory]
    [InlineData("Zeph")]
    [InlineData("Kavi")]
    public void Each_build_has_an_outline_of_its_own(string story)
    {
        using var game = Play.Start();
        var content = Run.Current.Host.Content!;
        var masks = Enumerable.Range(0, 3).Select(i => Mask(content.LoadSprite($"Stories/{story}/GG/Portraits/{i}"))).ToList();
        for (var a = 0; a < masks.Count; a++)
            for (var b = a + 1; b < masks.Count; b++)
            {
                var differ = masks[a].Zip(masks[b]).Count(p => p.First != p.Second) / (double)masks[a].Length;
                Assert.True(differ >= LeastDifference, $"{story}: builds {a} and {b} differ on {differ:P1} of the canvas");
            }
    }

    // Which points of the shared 1200×2500 canvas the picture covers, wherever its trimmed pixels sit.
    static bool[] Mask(Sprite sprite)
    {
        var image = sprite.Texture.Image;
        using var bitmap = SKBitmap.FromImage(image);
        var rect = sprite.Texture.ImageRect(sprite.Source);
        var scale = rect.Width / sprite.Source.Width;
        var mask = new List<bool>();
        for (var y = 0; y < sprite.Height; y += Step)
            for (var x = 0; x < sprite.Width; x += Step)
            {
                var (px, py) = ((int)(rect.Left + (x - sprite.TrimX) * scale), (int)(rect.Top + (y - sprite.TrimY) * scale));
                mask.Add(px >= rect.Left && py >= rect.Top && px < rect.Right && py < rect.Bottom && bitmap.GetPixel(px, py).Alpha > 128);
            }
        return [.. mask];
    }
}
