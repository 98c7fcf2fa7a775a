using System.Numerics;
using Quorlin.Engine;

public enum SwipeDirection { Up = 0, Down = 1, Left = 2, Right = 3 }

/// <summary>One swipe: where the measured stretch ended and began, and which way it went.</summary>
public readonly record struct SwipeData(Vector2 StartPosition, Vector2 EndPosition, SwipeDirection Direction);

/// <summary>Turns drags into swipes: one for every stretch of more than twenty pixels, up, down, left or right.</summary>
public sealed class SwipeDetector : Component
{
    static readonly RunLocal<bool> s_sendSwipe = new(() => true);
    static readonly RunLocal<Action<SwipeData>> s_onSwipe = new(() => delegate { });

    public Vector2 fingerDownPosition;
    public Vector2 fingerUpPosition;
    public bool detectSwipeOnlyAfterRelease;
    public float minDistanceForSwipe = 20;

    public static bool sendSwipe { get => s_sendSwipe.Value; set => s_sendSwipe.Value = value; }

    public static event Action<SwipeData> OnSwipe { add => s_onSwipe.Value += value; remove => s_onSwipe.Value = (s_onSwipe.Value - value)!; }

    // Only a finger this detector saw go down can swipe: the release of the tap that opened its scene is no swipe.
    bool _down;

    protected override void OnFrame()
    {
        // The mouse is the one finger.
        if (Input.PointerDown)
        {
            fingerUpPosition = fingerDownPosition = Input.PointerPosition;
            _down = true;
            return;
        }
        if (!_down) return;
        if (Input.PointerUp)
        {
            _down = false;
            fingerDownPosition = Input.PointerPosition;
            Detect();
        }
        else if (Input.PointerHeld && !detectSwipeOnlyAfterRelease)
        {
            fingerDownPosition = Input.PointerPosition;
            Detect();
        }
    }

    void Detect()
    {
        var dx = fingerDownPosition.X - fingerUpPosition.X;
        // The screen's y grows downwards, so a finger moving up has a negative change.
        var dy = fingerUpPosition.Y - fingerDownPosition.Y;
        if (Math.Abs(dy) <= minDistanceForSwipe && Math.Abs(dx) <= minDistanceForSwipe) return;
        var direction = Math.Abs(dy) > Math.Abs(dx)
            ? dy > 0 ? SwipeDirection.Up : SwipeDirection.Down
            : dx > 0 ? SwipeDirection.Right : SwipeDirection.Left;
        if (sendSwipe) s_onSwipe.Value(new SwipeData(fingerDownPosition, fingerUpPosition, direction));
        fingerUpPosition = fingerDownPosition;
    }
}
