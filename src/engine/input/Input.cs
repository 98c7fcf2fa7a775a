using System.Collections.Concurrent;
using System.Numerics;

namespace Quorlin.Engine;

/// <summary>The keys the game answers: reading on, and editing a text field.</summary>
public enum Key { None, Space, Enter, Escape, Backspace, V }

[Flags]
public enum KeyModifiers { None = 0, Shift = 1, Control = 2, Alt = 4 }

/// <summary>What the host saw: a pointer, a key, typed text. Positions are window pixels.</summary>
public abstract record InputEvent;
public sealed record PointerDown(Vector2 Position) : InputEvent;
public sealed record PointerMove(Vector2 Position) : InputEvent;
public sealed record PointerUp(Vector2 Position) : InputEvent;
public sealed record Wheel(Vector2 Position, float Delta) : InputEvent;
public sealed record KeyDown(Key Key, KeyModifiers Modifiers = KeyModifiers.None) : InputEvent;
public sealed record KeyUp(Key Key) : InputEvent;
public sealed record TextTyped(string Text) : InputEvent;

/// <summary>The input of one run: events posted by the host, and what they add up to in this frame.</summary>
public sealed class InputState
{
    readonly ConcurrentQueue<InputEvent> _queue = new();
    readonly HashSet<Key> _held = [];
    readonly HashSet<Key> _pressed = [];

    /// <summary>Posts an event from any thread; it is seen in the next frame.</summary>
    public void Post(InputEvent e) => _queue.Enqueue(e);

    internal bool TryTake(out InputEvent e) => _queue.TryDequeue(out e!);

    public bool PointerHeld { get; internal set; }
    public bool PointerPressedThisFrame { get; internal set; }
    public bool PointerReleasedThisFrame { get; internal set; }
    /// <summary>In the canvas reference space.</summary>
    public Vector2 PointerPosition { get; internal set; }
    public double LastInputTime { get; internal set; }
    public string TypedText { get; internal set; } = "";

    internal void KeyWentDown(Key key)
    {
        _held.Add(key);
        _pressed.Add(key);
    }

    internal void KeyWentUp(Key key) => _held.Remove(key);

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _pressed.Contains(key);
    public bool AnyKeyDown => _pressed.Count > 0 || PointerPressedThisFrame;

    internal void EndFrame()
    {
        _pressed.Clear();
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        TypedText = "";
    }
}

/// <summary>The input of the current run.</summary>
public static class Input
{
    static InputState S => Run.Current.Loop.Input;

    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKey(Key key) => S.GetKey(key);
    /// <summary>A key or the pointer went down this frame.</summary>
    public static bool AnyKeyDown => S.AnyKeyDown;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerDown => S.PointerPressedThisFrame;
    public static bool PointerUp => S.PointerReleasedThisFrame;
    public static Vector2 PointerPosition => S.PointerPosition;
    /// <summary>Unscaled seconds of the last input.</summary>
    public static double LastInputTime => S.LastInputTime;
}
