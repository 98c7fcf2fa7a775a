using System.Numerics;
using Quorlin.Engine;

namespace Tavrin;

/// <summary>Moves the camera it sits on between the scene's views, never showing past the edge of the shown background.</summary>
public sealed class StoryCamera : Component, ICameraViews, IViewFader
{
    Camera? _camera;

    protected override void OnCreate()
    {
        _camera = GetComponent<Camera>();
        if (TavrinManager.Instance is { } manager) manager.CameraManager.Views = this;
    }

    protected override void OnDestroy()
    {
        if (TavrinManager.Instance is { CameraManager: { } cameras } && ReferenceEquals(cameras.Views, this)) cameras.Views = null;
    }

    public void FadeToView(string view, float fadeSeconds, Action? onComplete)
    {
        if (View.Find(view) is not { } target)
        {
            onComplete?.Invoke();
            return;
        }
        FadeToView(target, fadeSeconds, fadeOut: true, Ease.InOutQuad, () => onComplete?.Invoke());
    }

    public void FadeToView(SceneObject view, float duration, bool fadeOut, Ease ease, Action onComplete)
    {
        var fades = TavrinManager.Instance?.CameraManager;
        if (fades is null)
        {
            Jump(view);
            onComplete();
            return;
        }
        // Without a fade out the screen is covered at once; either way the new view fades in from the cover.
        fades.Fade(1, fadeOut ? duration : 0, () =>
        {
            Jump(view);
            fades.Fade(0, duration, onComplete, ease);
        }, ease);
    }

    public void PanToView(string view, float seconds, Action? onComplete)
    {
        if (View.Find(view) is not { } target || _camera is null)
        {
            onComplete?.Invoke();
            return;
        }
        if (seconds <= 0)
        {
            Jump(target);
            onComplete?.Invoke();
            return;
        }
        var (fromPosition, fromSize, fromTurn) = (Transform.WorldPosition, _camera.OrthographicSize, Transform.Rotation);
        var (toPosition, toSize, toTurn) = Aim(target);
        Tweens.Kill(this);
        Tweens.Value(this, 0, 1, seconds, t =>
        {
            _camera.OrthographicSize = fromSize + (toSize - fromSize) * t;
            Transform.Rotation = fromTurn + (toTurn - fromTurn) * t;
            Place(Vector2.Lerp(fromPosition, toPosition, t));
        }, () => IsAlive).SetEase(Ease.InOutQuad).OnComplete(() => onComplete?.Invoke());
    }

    void Jump(SceneObject view)
    {
        if (_camera is null) return;
        Tweens.Kill(this);
        var (position, size, turn) = Aim(view);
        _camera.OrthographicSize = size;
        Transform.Rotation = turn;
        Place(position);
    }

    (Vector2 Position, float Size, float Turn) Aim(SceneObject view)
    {
        var camera = _camera!;
        var size = view.GetComponent<View>() is { ViewSize: > 0 } v ? v.HalfHeightFor(camera.HalfWidth / camera.OrthographicSize) : camera.OrthographicSize;
        return (view.Transform.WorldPosition, size, view.Transform.Rotation);
    }

    // Clamped on every step, as the camera's size may change along the way.
    void Place(Vector2 centre)
    {
        var bounds = BackgroungManager.instance?.Bounds();
        Transform.WorldPosition = bounds is { } b ? Clamp(centre, new Vector2(_camera!.HalfWidth, _camera.OrthographicSize), b) : centre;
    }

    /// <summary>The nearest centre from which a view of these half extents stays inside the bounds; a view wider than them is centred.</summary>
    public static Vector2 Clamp(Vector2 centre, Vector2 half, Rect bounds)
    {
        static float Axis(float c, float h, float low, float high) =>
            high - low <= 2 * h ? (low + high) / 2 : Math.Clamp(c, low + h, high - h);
        return new Vector2(Axis(centre.X, half.X, bounds.X, bounds.Right), Axis(centre.Y, half.Y, bounds.Y, bounds.Bottom));
    }
}
