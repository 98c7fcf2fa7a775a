using Quorlin.Engine;
using SkiaSharp;
using Svg.Skia;

namespace Quorlin.Importer;

/// <summary>Turns a source picture into the PNG a bundle holds: an SVG rendered at its own size, then empty borders trimmed.</summary>
public static class PictureImport
{
    /// <summary>The trimmed PNG and how it was trimmed; throws <see cref="PictureException"/> for a picture that cannot be read.</summary>
    public static (byte[] Png, PictureInfo Info) Import(string path, byte[] source, PictureFonts fonts)
    {
        var isSvg = path.EndsWith(".svg", StringComparison.OrdinalIgnoreCase);
        using var bitmap = isSvg ? Render(source, fonts) : Decode(source);
        var kept = OpaqueBounds(bitmap);
        if (kept.IsEmpty) throw new PictureException("the picture is fully transparent; draw something or remove it");
        var info = new PictureInfo(bitmap.Width, bitmap.Height, kept.Left, kept.Top, kept.Width, kept.Height);
        // A PNG with nothing to trim goes in byte for byte, as its author saved it.
        if (!isSvg && kept.Width == bitmap.Width && kept.Height == bitmap.Height) return (source, info);
        using var trimmed = new SKBitmap();
        if (!bitmap.ExtractSubset(trimmed, kept)) throw new PictureException("the trimmed picture could not be cut out");
        using var png = trimmed.Encode(SKEncodedImageFormat.Png, 100) ?? throw new PictureException("the trimmed picture could not be encoded as PNG");
        return (png.ToArray(), info);
    }

    /// <summary>Whether a picture is large enough that a copy at half its size is worth its place in the bundle.</summary>
    public static bool WantsHalf(PictureInfo info) => (long)info.TrimmedWidth * info.TrimmedHeight >= 1_000_000;

    /// <summary>The picture at half its size, rounded as the game rounds a picture decoded at half its detail.</summary>
    public static byte[] Half(byte[] png)
    {
        using var whole = SKBitmap.Decode(png) ?? throw new PictureException("the picture could not be decoded for its half-size copy");
        var info = new SKImageInfo(Math.Max(1, (int)MathF.Round(whole.Width * 0.5f)), Math.Max(1, (int)MathF.Round(whole.Height * 0.5f)), whole.ColorType, whole.AlphaType);
        using var half = whole.Resize(info, new SKSamplingOptions(SKCubicResampler.Mitchell)) ?? throw new PictureException("the half-size copy could not be made");
        using var data = half.Encode(SKEncodedImageFormat.Png, 100) ?? throw new PictureException("the half-size copy could not be encoded as PNG");
        return data.ToArray();
    }

    static SKBitmap Render(byte[] source, PictureFonts fonts)
    {
        using var svg = new SKSvg();
        svg.Settings.TypefaceProviders = [fonts];
        using var stream = new MemoryStream(source);
        var picture = svg.Load(stream) ?? throw new PictureException("the SVG could not be read");
        var bounds = picture.CullRect;
        var width = (int)Math.Ceiling(bounds.Width);
        var height = (int)Math.Ceiling(bounds.Height);
        if (width <= 0 || height <= 0) throw new PictureException("the SVG has no size; give its root a width and height or a viewBox");
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        return bitmap;
    }

    static SKBitmap Decode(byte[] source)
    {
        using var data = SKData.CreateCopy(source);
        using var codec = SKCodec.Create(data) ?? throw new PictureException("the file is not a picture Skia can read");
        // Unpremultiplied, so that re-encoding a trimmed picture does not round its half-transparent pixels.
        var alpha = codec.Info.AlphaType == SKAlphaType.Opaque ? SKAlphaType.Opaque : SKAlphaType.Unpremul;
        return SKBitmap.Decode(codec, codec.Info.WithColorType(SKColorType.Rgba8888).WithAlphaType(alpha))
            ?? throw new PictureException("the picture could not be decoded");
    }

    /// <summary>The smallest rectangle holding every pixel that is not fully transparent.</summary>
    static SKRectI OpaqueBounds(SKBitmap bitmap)
    {
        if (bitmap.AlphaType == SKAlphaType.Opaque) return new SKRectI(0, 0, bitmap.Width, bitmap.Height);
        var pixels = bitmap.GetPixelSpan();
        var rowBytes = bitmap.RowBytes;
        int left = bitmap.Width, top = bitmap.Height, right = -1, bottom = -1;
        for (var y = 0; y < bitmap.Height; y++)
        {
            var row = pixels.Slice(y * rowBytes, bitmap.Width * 4);
            for (var x = 0; x < bitmap.Width; x++)
            {
                if (row[x * 4 + 3] == 0) continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Min(top, y);
                bottom = y;
            }
        }
        return right < 0 ? SKRectI.Empty : new SKRectI(left, top, right + 1, bottom + 1);
    }
}

/// <summary>A picture that cannot be imported, with a message for its author.</summary>
public sealed class PictureException(string message) : Exception(message);
