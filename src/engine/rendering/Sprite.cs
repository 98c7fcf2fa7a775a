using SkiaSharp;

namespace Quorlin.Engine;

/// <summary>Decoded pixels of one picture, decoded on demand or ahead of need, and dropped with its scene.</summary>
public sealed class Texture : IDisposable
{
    readonly Func<SKImage> _decode;
    SKImage? _image;
    Task? _decoding;

    public Texture(string name, int width, int height, Func<SKImage> decode)
    {
        Name = name;
        Width = width;
        Height = height;
        _decode = decode;
    }

    public static Texture FromImage(string name, SKImage image) => new(name, image.Width, image.Height, () => image) { _image = image };

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public bool IsDecoded => _image is not null;

    /// <summary>Decodes on a worker thread, so the first frame that draws it does not wait.</summary>
    public Task PreloadAsync()
    {
        if (_image is not null) return Task.CompletedTask;
        return _decoding ??= Task.Run(() => { _image ??= _decode(); });
    }

    public SKImage Image
    {
        get
        {
            if (_image is not null) return _image;
            _decoding?.Wait();
            return _image ??= _decode();
        }
    }

    public void Dispose()
    {
        var image = _image;
        _image = null;
        _decoding = null;
        image?.Dispose();
    }
}

/// <summary>A picture or a part of one, with its original size, trim offset and nine-slice border.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, SKRectI? source = null, float originalWidth = 0, float originalHeight = 0, float trimX = 0, float trimY = 0)
    {
        Name = name;
        Texture = texture;
        Source = source ?? new SKRectI(0, 0, texture.Width, texture.Height);
        Width = originalWidth > 0 ? originalWidth : Source.Width;
        Height = originalHeight > 0 ? originalHeight : Source.Height;
        TrimX = trimX;
        TrimY = trimY;
    }

    public string Name { get; }
    /// <summary>The content key the sprite was loaded by; scene files name it by this.</summary>
    public string Key { get => _key ?? Name; init => _key = value; }
    public Texture Texture { get; }
    /// <summary>The pixels within the texture.</summary>
    public SKRectI Source { get; }
    /// <summary>Size before empty borders were trimmed.</summary>
    public float Width { get; }
    public float Height { get; }
    /// <summary>Where the kept pixels start within the original picture.</summary>
    public float TrimX { get; }
    public float TrimY { get; }
    /// <summary>Left, top, right, bottom borders in pixels that a sliced image keeps unscaled.</summary>
    public SKRect Border { get; init; }
    public float PixelsPerUnit { get; init; } = 100;
    public float Aspect => Height == 0 ? 1 : Width / Height;

    readonly string? _key;

    /// <summary>A sprite that only names a picture of the content, for tools that write scene files and never draw.</summary>
    public static Sprite Reference(string key)
    {
        var name = key[(key.LastIndexOf('/') + 1)..];
        return new Sprite(name, new Texture(key, 1, 1, () => throw new InvalidOperationException($"\"{key}\" is only named here, never drawn."))) { Key = key };
    }

    public override string ToString() => Name;
}

/// <summary>Sprites looked up by name.</summary>
public sealed class SpriteAtlas(string name, IEnumerable<Sprite> sprites)
{
    readonly Dictionary<string, Sprite> _byName = sprites.GroupBy(s => s.Name).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);

    public string Name { get; } = name;
    public int Count => _byName.Count;
    public Sprite? GetSprite(string spriteName) => _byName.GetValueOrDefault(spriteName);
    public IEnumerable<Sprite> Sprites => _byName.Values;
}

/// <summary>A colour filter put on what a graphic draws, such as a greyscale for a locked item.</summary>
public sealed class Material(string name, SKColorFilter? filter)
{
    public string Name { get; } = name;
    public SKColorFilter? Filter { get; } = filter;

    public static Material Greyscale { get; } = new("Greyscale", SKColorFilter.CreateColorMatrix(
    [
        0.299f, 0.587f, 0.114f, 0, 0,
        0.299f, 0.587f, 0.114f, 0, 0,
        0.299f, 0.587f, 0.114f, 0, 0,
        0, 0, 0, 1, 0,
    ]));

    /// <summary>Multiplies every pixel by a colour, as a silhouette or a night tint.</summary>
    public static Material Tint(string name, Color color) =>
        new(name, SKColorFilter.CreateColorMatrix(
        [
            color.R, 0, 0, 0, 0,
            0, color.G, 0, 0, 0,
            0, 0, color.B, 0, 0,
            0, 0, 0, color.A, 0,
        ]));

    /// <summary>Paints every pixel one colour and keeps its coverage, as a silhouette.</summary>
    public static Material Fill(string name, Color color) =>
        new(name, SKColorFilter.CreateColorMatrix(
        [
            0, 0, 0, 0, color.R,
            0, 0, 0, 0, color.G,
            0, 0, 0, 0, color.B,
            0, 0, 0, color.A, 0,
        ]));

    public override string ToString() => Name;
}
