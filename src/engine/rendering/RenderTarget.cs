using SkiaSharp;

namespace Quorlin.Engine;

/// <summary>Where a frame is drawn: the window's pixels, a GPU framebuffer, or a picture in memory.</summary>
public abstract class RenderTarget : IDisposable
{
    internal abstract SKCanvas Canvas { get; }
    public abstract int Width { get; private protected set; }
    public abstract int Height { get; private protected set; }

    /// <summary>Whether the pixels drawn stay until drawn over, so that a frame need only draw what changed.</summary>
    internal virtual bool KeepsPixels => false;

    /// <summary>Pushes what was drawn to where it shows.</summary>
    public virtual void Flush() => Canvas.Flush();

    public abstract void Dispose();
}

/// <summary>Draws straight into memory the host owns, such as a window surface: 32-bit pixels, blue first.</summary>
public sealed class SoftwareTarget : RenderTarget
{
    readonly SKSurface _surface;

    public SoftwareTarget(IntPtr pixels, int width, int height, int pitch, bool redFirst = false)
    {
        var info = new SKImageInfo(width, height, redFirst ? SKColorType.Rgba8888 : SKColorType.Bgra8888, SKAlphaType.Premul);
        _surface = SKSurface.Create(info, pixels, pitch) ?? throw new InvalidOperationException($"Cannot draw into a {width}×{height} surface with pitch {pitch}.");
        Width = width;
        Height = height;
    }

    internal override SKCanvas Canvas => _surface.Canvas;
    internal override bool KeepsPixels => true;
    public override int Width { get; private protected set; }
    public override int Height { get; private protected set; }
    public override void Dispose() => _surface.Dispose();
}

/// <summary>Draws with the GPU through an OpenGL context the host made current.</summary>
public sealed class GlTarget : RenderTarget
{
    readonly GRContext _context;
    GRBackendRenderTarget _backend;
    SKSurface _surface;

    GlTarget(GRContext context, int width, int height)
    {
        _context = context;
        (_backend, _surface) = Make(context, width, height);
        Width = width;
        Height = height;
    }

    /// <summary>A GPU target, or none with the reason when the context cannot draw.</summary>
    public static GlTarget? TryCreate(Func<string, IntPtr> getProc, int width, int height, out string? error)
    {
        error = null;
        // GLES entry points are looked up through EGL names on some drivers; answering none keeps the desktop path.
        var glInterface = GRGlInterface.Create(name => name.StartsWith("egl", StringComparison.Ordinal) ? IntPtr.Zero : getProc(name));
        if (glInterface is null || !glInterface.Validate())
        {
            error = "the OpenGL interface is incomplete";
            return null;
        }
        var context = GRContext.CreateGl(glInterface);
        if (context is null)
        {
            error = "no GPU context could be made";
            return null;
        }
        return new GlTarget(context, width, height);
    }

    static (GRBackendRenderTarget, SKSurface) Make(GRContext context, int width, int height)
    {
        const uint Rgba8 = 0x8058;
        var backend = new GRBackendRenderTarget(width, height, 0, 8, new GRGlFramebufferInfo(0, Rgba8));
        var surface = SKSurface.Create(context, backend, GRSurfaceOrigin.BottomLeft, SKColorType.Rgba8888)
            ?? throw new InvalidOperationException("The GPU framebuffer cannot be drawn into.");
        return (backend, surface);
    }

    public void Resize(int width, int height)
    {
        if (width == Width && height == Height) return;
        _surface.Dispose();
        _backend.Dispose();
        (_backend, _surface) = Make(_context, width, height);
        Width = width;
        Height = height;
    }

    internal override SKCanvas Canvas => _surface.Canvas;
    public override int Width { get; private protected set; }
    public override int Height { get; private protected set; }

    public override void Flush()
    {
        _surface.Canvas.Flush();
        _context.Flush();
    }

    public override void Dispose()
    {
        _surface.Dispose();
        _backend.Dispose();
        _context.Dispose();
    }
}

/// <summary>Decodes pictures for the host, which knows no drawing library: a window icon, a screenshot.</summary>
public static class Pictures
{
    /// <summary>Straight RGBA bytes of an encoded picture.</summary>
    public static (byte[] Pixels, int Width, int Height) DecodeRgba(byte[] encoded)
    {
        using var bitmap = SKBitmap.Decode(encoded) ?? throw new InvalidDataException("Not a picture.");
        using var rgba = new SKBitmap(new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        if (!bitmap.ScalePixels(rgba, SKSamplingOptions.Default)) throw new InvalidDataException("Picture could not be converted.");
        return (rgba.Bytes, rgba.Width, rgba.Height);
    }

    /// <summary>Reads the pixels of a rectangle of BGRA memory into a PNG.</summary>
    public static byte[] EncodePng(IntPtr pixels, int width, int height, int pitch, bool redFirst = false)
    {
        var info = new SKImageInfo(width, height, redFirst ? SKColorType.Rgba8888 : SKColorType.Bgra8888, SKAlphaType.Premul);
        using var image = SKImage.FromPixels(info, pixels, pitch);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
