using SkiaSharp;

namespace Quorlin.Engine;

/// <summary>Decoded pixels of one picture, decoded on demand or ahead of need, and dropped with its scene.</summary>
/// <remarks>
/// A picture that can be decoded smaller is kept at about the size the window shows it, which is most of the memory a
/// large picture would otherwise take; drawn bigger than that, as when the camera moves in, it is decoded again in
/// more detail while the smaller copy stands in. Sizes and source rectangles stay in the picture's own pixels either way.
/// </remarks>
public sealed class Texture : IDisposable
{
    // Detail is asked for in quarter steps, so a slow zoom decodes a picture again a few times at most.
    const float DetailStep = 0.25f;
    // A picture drawn this little larger than its pixels looks no worse for it.
    const float Slack = 1.1f;

    readonly Func<float, SKImage> _decode;
    readonly Lock _gate = new();
    readonly bool _scalable;
    SKImage? _image;
    float _scale = 1;
    Task? _decoding;
    float _wanted;
    (SKImage Image, float Scale)? _finer;
    Task? _refining;
    // Counts the drops, so that a decode finishing after one is thrown away rather than kept.
    int _generation;

    public Texture(string name, int width, int height, Func<SKImage> decode) : this(name, width, height, _ => decode(), scalable: false) { }

    /// <summary>A picture that can be decoded at a share of its size: <paramref name="decode"/> takes that share, at most 1.</summary>
    public Texture(string name, int width, int height, Func<float, SKImage> decode, bool scalable)
    {
        Name = name;
        Width = width;
        Height = height;
        _decode = decode;
        _scalable = scalable;
    }

    public static Texture FromImage(string name, SKImage image) => new(name, image.Width, image.Height, () => image) { _image = image };

    /// <summary>A picture of one colour, as a fade may pass through.</summary>
    public static Texture Solid(Color color, int width, int height)
    {
        using var bitmap = new SKBitmap(Math.Max(1, width), Math.Max(1, height), SKColorType.Rgba8888, SKAlphaType.Unpremul);
        bitmap.Erase(new SKColor((byte)(color.R * 255), (byte)(color.G * 255), (byte)(color.B * 255), (byte)(color.A * 255)));
        return FromImage("Solid " + color, SKImage.FromBitmap(bitmap));
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public bool IsDecoded => _image is not null;

    /// <summary>Pixels of <see cref="Image"/> per pixel of the picture: 1 at full size.</summary>
    public float Scale
    {
        get
        {
            TakeFiner();
            return _scale;
        }
    }

    /// <summary>Decodes on a worker thread, so the first frame that draws it does not wait.</summary>
    public Task PreloadAsync() => PreloadAsync(1);

    /// <summary>Decodes on a worker thread at the share of its size given, or whole when it cannot be decoded smaller.</summary>
    public Task PreloadAsync(float detail)
    {
        if (_image is not null) return Task.CompletedTask;
        lock (_gate)
        {
            if (_decoding is not null) return _decoding;
            var scale = Detail(detail);
            var generation = _generation;
            return _decoding = Task.Run(() => Adopt(_decode(scale), scale, generation));
        }
    }

    /// <summary>Starts decoding on a worker thread, at the detail asked for by <see cref="Want"/> so far.</summary>
    public Task StartDecoding() => PreloadAsync(_wanted > 0 ? _wanted : 1);

    public SKImage Image
    {
        get
        {
            TakeFiner();
            if (_image is not null) return _image;
            _decoding?.Wait();
            if (_image is null)
            {
                var scale = Detail(_wanted > 0 ? _wanted : 1);
                Adopt(_decode(scale), scale, _generation);
            }
            return _image!;
        }
    }

    /// <summary>
    /// Works on the picture's pixels on any thread, while they are still the ones given: not dropped, nor replaced by a
    /// finer decode. Null when they are gone.
    /// </summary>
    internal T? WithImage<T>(SKImage expected, Func<SKImage, T> work) where T : class
    {
        lock (_gate) return _image == expected ? work(expected) : null;
    }

    /// <summary>The rectangle of <see cref="Image"/> that holds the given pixels of the picture.</summary>
    public SKRect ImageRect(SKRectI source) => _scale == 1
        ? new SKRect(source.Left, source.Top, source.Right, source.Bottom)
        : new SKRect(source.Left * _scale, source.Top * _scale, source.Right * _scale, source.Bottom * _scale);

    /// <summary>Says the picture is drawn at this many window pixels per pixel of its own; more than it holds decodes it again finer.</summary>
    /// <remarks>Before the first decode it sets the detail that decode is made at.</remarks>
    public void Want(float detail)
    {
        if (!_scalable) return;
        if (_image is null)
        {
            _wanted = Math.Max(_wanted, detail);
            return;
        }
        if (detail <= _scale * Slack || _scale >= 1) return;
        var scale = Detail(detail);
        lock (_gate)
        {
            if (_refining is not null || scale <= _scale) return;
            var generation = _generation;
            _refining = Task.Run(() =>
            {
                var image = _decode(scale);
                lock (_gate)
                {
                    if (generation == _generation) _finer = (image, scale);
                    else image.Dispose();
                }
            });
        }
    }

    float Detail(float wanted) => _scalable ? Math.Clamp(MathF.Ceiling(wanted / DetailStep) * DetailStep, DetailStep, 1) : 1;

    void Adopt(SKImage image, float scale, int generation)
    {
        lock (_gate)
        {
            if (_image is not null || generation != _generation)
            {
                image.Dispose();
                return;
            }
            _scale = scale;
            _image = image;
        }
    }

    // A finer copy decoded meanwhile takes the place of the coarser one on the thread that draws.
    void TakeFiner()
    {
        if (_finer is null) return;
        lock (_gate)
        {
            if (_finer is not { } finer) return;
            _finer = null;
            _refining = null;
            if (_image is null || finer.Scale <= _scale)
            {
                finer.Image.Dispose();
                return;
            }
            Release(_image);
            _image = finer.Image;
            _scale = finer.Scale;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            var image = _image;
            _image = null;
            _decoding = null;
            _scale = 1;
            _wanted = 0;
            _generation++;
            Release(image);
            Release(_finer?.Image);
            _finer = null;
            _refining = null;
        }
    }

    // Handing a large picture's pixels back to the system takes milliseconds; a worker does it, off the frame.
    static void Release(SKImage? image)
    {
        if (image is not null) _ = Task.Run(image.Dispose);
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
