using System.Numerics;
using Quorlin.Engine;

namespace Tavrin;

public sealed partial class CameraManager
{
    ScreenFade? _fade;

    Color _fadeColor = Color.Black;

    /// <summary>The colour the screen fades through; a background change sets its own. Setting one drops the fade's picture.</summary>
    public Color FadeColor
    {
        get => _fadeColor;
        set
        {
            _fadeColor = value;
            screenFadeTexture = null;
        }
    }

    /// <summary>A picture the screen fades through over the colour, as a view fade gives; none fades through the colour alone.</summary>
    public Sprite? screenFadeTexture { get; set; }

    /// <summary>A picture of one colour; the fades use 32 × 32 ones.</summary>
    public Sprite CreateColorTexture(Color colour, int width, int height) => new("Fade", Texture.Solid(colour, width, height));

    /// <summary>Fades the screen's cover to an alpha, so 1 hides the scene and 0 shows it again.</summary>
    public void Fade(float alpha, float duration, Action? onComplete, Ease ease)
    {
        if (_fade is not { IsAlive: true }) _fade = ScreenFade.Create();
        _fade.FadeTo(FadeColor, alpha, duration, onComplete, screenFadeTexture).SetEase(ease);
    }

    /// <summary>Fades to a view of the scene, or calls back at once when no camera or view can be moved.</summary>
    public void FadeToView(SceneObject? view, float duration, Action onComplete, bool fadeOut = true, Ease ease = Ease.InOutQuad)
    {
        if (view is null || Views is null)
        {
            onComplete();
            return;
        }
        if (Views is IViewFader fader) fader.FadeToView(view, duration, fadeOut, ease, onComplete);
        else Views.FadeToView(Tavrin.View.IdOf(view), duration, onComplete);
    }

    /// <summary>Pans to a view of the scene, or calls back at once when no camera or view can be moved.</summary>
    public void PanToView(SceneObject? view, float duration, Action onComplete)
    {
        if (view is null || Views is null)
        {
            onComplete();
            return;
        }
        Views.PanToView(Tavrin.View.IdOf(view), duration, onComplete);
    }

    /// <summary>Slides a camera to a point, keeping its turn and how much it sees, and calls back on arrival.</summary>
    public void PanToPosition(Camera camera, Vector2 position, float duration, Action onComplete)
    {
        var from = camera.Transform.WorldPosition;
        Tweens.Value(camera.Transform, 0, 1, duration, t => camera.Transform.WorldPosition = Vector2.Lerp(from, position, t), () => camera.IsAlive)
            .SetEase(Ease.InOutQuad).OnComplete(onComplete);
    }
}
