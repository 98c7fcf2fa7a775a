namespace Quorlin.Engine;

/// <summary>A colour, or a picture over it, that covers the whole screen and fades in and out above everything else.</summary>
public sealed class ScreenFade : Component
{
    Shape? _veil;
    Image? _picture;

    /// <summary>Makes the fade layer of the current run, kept across scenes.</summary>
    public static ScreenFade Create()
    {
        var veil = new Shape { Color = Color.Clear };
        var fade = new ScreenFade();
        var picture = new SceneObject("Picture").With(new Image { Color = Color.Clear, RaycastTarget = false });
        picture.Transform.Fill();
        var o = new SceneObject("ScreenFade").With(new Canvas { SortOrder = 1000 }, new CanvasGroup { BlocksRaycasts = false }, veil, fade).With(picture);
        SceneManager.ActiveScene?.Add(o);
        SceneObject.KeepAcrossScenes(o);
        return fade;
    }

    protected internal override void OnCreate()
    {
        _veil = GetComponent<Shape>();
        _picture = Object.Children.FirstOrDefault()?.GetComponent<Image>();
    }

    public bool IsCovering => _veil is { Color.A: > 0.001f };

    /// <summary>Fades to a colour's alpha over real time, so it also runs while the game is paused.</summary>
    /// <param name="picture">Shown over the colour while the screen is covered; a fade in without one shows the colour alone.</param>
    public Tween FadeTo(Color color, float alpha, float duration, Action? done = null, Sprite? picture = null)
    {
        var veil = _veil!;
        var from = veil.Color.A;
        veil.Color = color.WithAlpha(from);
        // A fade out keeps the picture it covered with, so the screen clears as it was covered.
        if (alpha > 0 && _picture is { } image) image.Sprite = picture;
        if (Object.GetComponent<CanvasGroup>() is { } group) group.BlocksRaycasts = alpha > 0;
        var tween = Tweens.Value(veil, from, alpha, duration, a =>
        {
            veil.Alpha = a;
            if (_picture is { } shown) shown.Color = Color.White.WithAlpha(shown.Sprite is null ? 0 : a);
        }, () => veil.IsAlive).SetUnscaled().SetEase(Ease.InOutSine);
        tween.OnComplete(() =>
        {
            if (alpha <= 0 && Object.GetComponent<CanvasGroup>() is { } g) g.BlocksRaycasts = false;
            done?.Invoke();
        });
        return tween;
    }
}
