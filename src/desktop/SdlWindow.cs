/*
 * Opens the game's SDL window, shows the renderer's frames in it and turns its events into input,
 * focus and pause for the run. Open picks OpenGL or software drawing; if GL cannot start,
 * _glTarget stays null and Present draws into the window's own surface instead. Each turn of
 * DesktopApp's loop calls Present and then Pump, whose wait for events also paces the frames. Pump
 * only notes an uncovered window in _exposed, and a later Present acts on it.
 */
using System.Numerics;
using Quorlin.Engine;
using SDL;
using static SDL.SDL3;

namespace Quorlin.Desktop;

/// <summary>The game's window: its pixels, its events, and the clipboard and links of the desktop.</summary>
public sealed unsafe class SdlWindow : IDisposable
{
    readonly SDL_Window* _window;
    SDL_GLContextState* _gl;
    /// <summary>
    /// Set only once GL can draw; Present and UsesGpu both choose their path by it.
    /// </summary>
    GlTarget? _glTarget;
    SoftwareTarget? _software;
    /// <summary>
    /// The pixel address _software was built on. SDL may replace the surface, and Present compares
    /// the two to notice.
    /// </summary>
    IntPtr _softwarePixels;
    // Uncovered by another window: what it shows must be sent again, whether or not the picture changed.
    bool _exposed;

    SdlWindow(SDL_Window* window) => _window = window;

    public bool UsesGpu => _glTarget is not null;

    /// <summary>Opens a portrait window at 9:16 within the display, or at the asked size.</summary>
    public static SdlWindow Open(string title, (int W, int H)? size, string graphics, ILogSink log)
    {
        // With nothing to show a window on, probing for one only prints the system's complaints beside ours.
        if (new[] { "DISPLAY", "WAYLAND_DISPLAY", "SDL_VIDEO_DRIVER" }.All(v => string.IsNullOrEmpty(Environment.GetEnvironmentVariable(v))))
            throw new LaunchException("no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set); run from a desktop session", 5);
        // The first hint keeps SDL from backing the window surface with 3D acceleration, since the
        // software path writes its pixels directly. The second lets the screensaver run, which SDL
        // otherwise holds off.
        SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        SDL_SetHint(SDL_HINT_VIDEO_ALLOW_SCREENSAVER, "1");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
            throw new LaunchException($"no display to open a window on ({SDL_GetError()}); run from a desktop session", 5);
        var (w, h) = size ?? DefaultSize();
        // Asking for gl skips the GPU check; auto uses GL only when the check passes.
        var useGl = graphics == "gl" || (graphics == "auto" && HasRealGpu());
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        if (useGl) flags |= SDL_WindowFlags.SDL_WINDOW_OPENGL;
        var window = SDL_CreateWindow(title, w, h, flags);
        // A refused GL window is tried again as a plain one, even when gl was asked for by name.
        // Only a second refusal ends the launch.
        if (window is null && useGl)
        {
            log.Write(LogLevel.Warning, $"No OpenGL window ({SDL_GetError()}); drawing in software");
            useGl = false;
            window = SDL_CreateWindow(title, w, h, flags & ~SDL_WindowFlags.SDL_WINDOW_OPENGL);
        }
        if (window is null) throw new LaunchException($"the window could not be opened ({SDL_GetError()})", 5);
        SDL_SetWindowMinimumSize(window, 270, 480);
        var result = new SdlWindow(window);
        // TryStartGl logs its own reason for failing; this further warning is for a player who
        // named gl. The window is returned either way.
        if (useGl && !result.TryStartGl(log) && graphics == "gl") log.Write(LogLevel.Warning, "OpenGL was asked for but cannot draw; drawing in software");
        return result;
    }

    /// <summary>
    /// Takes 90% of the usable height and derives a 9:16 width, then starts from the width instead
    /// if that is too wide. A usable area of 1920x1040 gives 526x936; one of 500x1040 would also
    /// give 526, over the limit of 450, so it becomes 450x800.
    /// </summary>
    static (int, int) DefaultSize()
    {
        SDL_Rect bounds;
        var display = SDL_GetPrimaryDisplay();
        if (display == 0 || !SDL_GetDisplayUsableBounds(display, &bounds) || bounds.h <= 0) return (540, 960);
        var h = (int)(bounds.h * 0.9);
        var w = h * 9 / 16;
        if (w > bounds.w * 0.9) { w = (int)(bounds.w * 0.9); h = w * 16 / 9; }
        return (w, h);
    }

    // Software rendering of GL in a virtual display costs more than it gives, so GL waits for a real GPU.
    static bool HasRealGpu()
    {
        var driver = SDL_GetCurrentVideoDriver();
        if (driver is "offscreen" or "dummy") return false;
        // A render node such as renderD128 counts as a GPU. The folder is checked first because
        // enumerating a missing one throws.
        return Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any()
            && Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") != "1";
    }

    /// <summary>
    /// The context must be current before GlTarget.TryCreate, which looks up its GL functions
    /// through it. Any failure leaves _glTarget null and returns false, which sends Present to
    /// software.
    /// </summary>
    bool TryStartGl(ILogSink log)
    {
        _gl = SDL_GL_CreateContext(_window);
        if (_gl is null || !SDL_GL_MakeCurrent(_window, _gl))
        {
            log.Write(LogLevel.Warning, $"No OpenGL context ({SDL_GetError()})");
            return false;
        }
        var (w, h) = PixelSize;
        _glTarget = GlTarget.TryCreate(name => SDL_GL_GetProcAddress(name), w, h, out var error);
        if (_glTarget is null) log.Write(LogLevel.Warning, $"OpenGL cannot draw: {error}");
        return _glTarget is not null;
    }

    public (int W, int H) PixelSize
    {
        get
        {
            int w, h;
            SDL_GetWindowSizeInPixels(_window, &w, &h);
            // A side of zero is raised to 1, so targets and the Screen sized from this have at
            // least one pixel.
            return (Math.Max(1, w), Math.Max(1, h));
        }
    }

    /// <summary>Pixels per window point, above 1 on dense displays.</summary>
    public float PixelDensity => Math.Max(1, SDL_GetWindowPixelDensity(_window));

    public void SetIcon(byte[] rgba, int width, int height)
    {
        fixed (byte* pixels = rgba)
        {
            // The surface borrows the array's memory, so the array stays pinned until the surface
            // is destroyed; SDL keeps its own copy for the icon. On a little-endian machine
            // ABGR8888 means bytes in the order R, G, B, A.
            var surface = SDL_CreateSurfaceFrom(width, height, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, (IntPtr)pixels, width * 4);
            if (surface is null) return;
            SDL_SetWindowIcon(_window, surface);
            SDL_DestroySurface(surface);
        }
    }

    /// <summary>Draws a frame when the picture changed; true when the window was updated.</summary>
    public bool Present(Renderer renderer, Run run)
    {
        if (_glTarget is not null)
        {
            var (w, h) = PixelSize;
            _glTarget.Resize(w, h);
            // After a swap the back buffer cannot be counted on to hold the last picture, so an
            // uncovered window is drawn afresh.
            if (_exposed) renderer.ForceRedraw();
            _exposed = false;
            // Nothing was drawn, so nothing is swapped. DesktopApp counts these false results and
            // slows its loop after more than 60 in a row.
            if (!renderer.Render(run, _glTarget)) return false;
            SDL_GL_SwapWindow(_window);
            return true;
        }
        // Asked for on each frame, because a resize makes the earlier surface invalid.
        var surface = SDL_GetWindowSurface(_window);
        if (surface is null) return false;
        if (_software is null || _softwarePixels != surface->pixels || _software.Width != surface->w || _software.Height != surface->h)
        {
            _software?.Dispose();
            var redFirst = surface->format is SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888 or SDL_PixelFormat.SDL_PIXELFORMAT_XBGR8888;
            _software = new SoftwareTarget(surface->pixels, surface->w, surface->h, surface->pitch, redFirst);
            _softwarePixels = surface->pixels;
            // The new surface does not hold the last picture, so drawing only the changes would
            // leave the rest wrong.
            renderer.ForceRedraw();
        }
        // Cleared only once there is a surface, so an uncovering seen while SDL had none waits for
        // a later frame.
        var exposed = _exposed;
        _exposed = false;
        if (!renderer.Render(run, _software))
        {
            // The surface still holds the last picture; it need only be shown again.
            if (exposed) SDL_UpdateWindowSurface(_window);
            return exposed;
        }
        if (renderer.Repainted is { } areas && !exposed)
        {
            // Only what changed goes to the screen, as only that was drawn.
            if (areas.Count == 0) return true;
            var rects = stackalloc SDL_Rect[areas.Count];
            for (var i = 0; i < areas.Count; i++)
                rects[i] = new SDL_Rect { x = (int)areas[i].X, y = (int)areas[i].Y, w = (int)areas[i].Width, h = (int)areas[i].Height };
            SDL_UpdateWindowSurfaceRects(_window, rects, areas.Count);
        }
        else SDL_UpdateWindowSurface(_window);
        return true;
    }

    /// <summary>Turns the window's events into the game's; false once the window is closed.</summary>
    public bool Pump(Run run, int waitMilliseconds)
    {
        SDL_Event e;
        // Only the first event is waited for, and its arrival ends the wait early; the rest of the
        // queue is then drained without waiting. A frame that used up its time passes 0 and just
        // polls.
        var got = waitMilliseconds > 0 ? SDL_WaitEventTimeout(&e, waitMilliseconds) : SDL_PollEvent(&e);
        while (got)
        {
            if (!Handle(run, e)) return false;
            got = SDL_PollEvent(&e);
        }
        return true;
    }

    bool Handle(Run run, SDL_Event e)
    {
        var input = run.Loop.Input;
        var density = PixelDensity;
        // SDL gives positions in window points and the game takes pixels: at density 2, a click at
        // (100, 50) is posted as (200, 100).
        Vector2 At(float x, float y) => new(x * density, y * density);
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                return false;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN when e.button.button == 1:
                input.Post(new PointerDown(At(e.button.x, e.button.y)));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP when e.button.button == 1:
                input.Post(new PointerUp(At(e.button.x, e.button.y)));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                input.Post(new PointerMove(At(e.motion.x, e.motion.y)));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                input.Post(new Wheel(At(e.wheel.mouse_x, e.wheel.mouse_y), e.wheel.y));
                break;
            // Repeats from a held key are dropped except for Backspace, so holding it keeps
            // deleting while a held Enter counts once.
            case SDL_EventType.SDL_EVENT_KEY_DOWN when !e.key.repeat || e.key.key == SDL_Keycode.SDLK_BACKSPACE:
                if (KeyOf(e.key.key) is var key and not Key.None) input.Post(new KeyDown(key, ModifiersOf(e.key.mod)));
                break;
            case SDL_EventType.SDL_EVENT_KEY_UP:
                if (KeyOf(e.key.key) is var up and not Key.None) input.Post(new KeyUp(up));
                break;
            // Typed text comes by this event, apart from the keys, and only while SetTextEntry has
            // it switched on.
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)e.text.text) is { Length: > 0 } text) input.Post(new TextTyped(text));
                break;
            // The size is read from the window, not the event, since one of these events carries
            // points and the other pixels.
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
                var (w, h) = PixelSize;
                Screen.Current.Resize(w, h);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                _exposed = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                run.Loop.SetFocus(true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                run.Loop.SetFocus(false);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                run.Loop.SetPaused(true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
                run.Loop.SetPaused(false);
                break;
        }
        return true;
    }

    static Key KeyOf(SDL_Keycode code) => code switch
    {
        SDL_Keycode.SDLK_SPACE => Key.Space,
        SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER => Key.Enter,
        SDL_Keycode.SDLK_ESCAPE => Key.Escape,
        SDL_Keycode.SDLK_BACKSPACE => Key.Backspace,
        SDL_Keycode.SDLK_V => Key.V,
        _ => Key.None,
    };

    /// <summary>
    /// Each SDL mask covers the left and the right key, so either one sets the modifier, and
    /// several held together combine.
    /// </summary>
    static KeyModifiers ModifiersOf(SDL_Keymod mod) =>
        ((mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0 ? KeyModifiers.Shift : 0)
        | ((mod & SDL_Keymod.SDL_KMOD_CTRL) != 0 ? KeyModifiers.Control : 0)
        | ((mod & SDL_Keymod.SDL_KMOD_ALT) != 0 ? KeyModifiers.Alt : 0);

    public void SetTextEntry(bool on)
    {
        if (on) SDL_StartTextInput(_window);
        else SDL_StopTextInput(_window);
    }

    public static string Clipboard
    {
        get => SDL_GetClipboardText() ?? "";
        set => SDL_SetClipboardText(value);
    }

    public static void OpenUrl(string url) => SDL_OpenURL(url);

    /// <summary>
    /// The targets go before the window whose surface or context they draw to. SDL_Quit shuts down
    /// all of SDL, so the audio output must be gone by then; DesktopApp declares it after the
    /// window and so disposes it first.
    /// </summary>
    public void Dispose()
    {
        _software?.Dispose();
        _glTarget?.Dispose();
        SDL_DestroyWindow(_window);
        SDL_Quit();
    }
}
