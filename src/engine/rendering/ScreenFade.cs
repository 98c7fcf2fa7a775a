namespace Quorlin.Engine;

/// <summary>A colour over the whole screen that fades in and out above everything else.</summary>
public sealed class ScreenFade : Component
{
    Shape? _veil;

    /// <summary>Makes the fade layer of the current run, kept across scenes.</summary>
    public static ScreenFade Create()
    {
        var veil = new Shape { Color = Color.Clear };
        var fade = new ScreenFade();
        var o = new SceneObject("ScreenFade").With(new Canvas { SortOrder = 1000 }, new CanvasGroup { BlocksRaycasts = false }, veil, fade);
        SceneManager.ActiveScene?.Add(o);
        SceneObject.KeepAcrossScenes(o);
        return fade;
    }

    protected internal override void OnCreate() => _veil = GetComponent<Shape>();

    public bool IsCovering => _veil is { Color.A: > 0.001f };

    /// <summary>Fades to a colour's alpha over real time, so it also runs while the game is paused.</summary>
    public Tween FadeTo(Color color, float alpha, float duration, Action? done = null)
    {
        var veil = _veil!;
        veil.Color = color.WithAlpha(veil.Color.A);
        if (Object.GetComponent<CanvasGroup>() is { } group) group.BlocksRaycasts = alpha > 0;
        var tween = Tweens.Alpha(veil, alpha, duration).SetUnscaled().SetEase(Ease.InOutSine);
        tween.OnComplete(() =>
        {
            if (alpha <= 0 && Object.GetComponent<CanvasGroup>() is { } g) g.BlocksRaycasts = false;
            done?.Invoke();
        });
        return tween;
    }
}
