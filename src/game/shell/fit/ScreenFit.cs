using System.Globalization;
using System.Numerics;
using Quorlin.Engine;

public enum ECanvasScaleType { SCREEN_SIZE = 0, HEIGHT = 1, WIDTH = 2, UPSCALE = 3, TRANSFORM_UPSCALE = 4 }

public enum ESpriteScaleType { FULL = 0, PARTIAL = 1, LOADING = 2 }

public enum CanvasOptionsMode { DIVIDE = 0, MULTIPLY = 1 }

/// <summary>Enlarges a world backdrop by a fifth on a screen wider than its picture.</summary>
public sealed class BackgroundUpscale : Component
{
    const float Enlarge = 1.2f;

    public Vector2 scale;
    public SpriteRenderer? sr;

    protected override void OnCreate()
    {
        sr ??= GetComponent<SpriteRenderer>();
        scale = Transform.LocalScale;
        if (sr?.Sprite is { } sprite && Screen.Width / sprite.Width > 1) Transform.LocalScale = scale * Enlarge;
    }

    protected override void OnPhysicsStep() { }
}

/// <summary>Widens a picture to the screen's width each time it is shown, when the screen is the wider.</summary>
public sealed class BGUpscale : Component
{
    protected override void OnEnable()
    {
        if (GetComponent<Image>()?.Sprite is not { } sprite) return;
        var width = sprite.Width * Transform.LocalScale.X;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}  {1}", new Vector2(Screen.Width, Screen.Height), new Vector2(width, sprite.Height)));
        if (Screen.Width > width) Transform.LocalScale *= Screen.Width / width;
    }
}

/// <summary>Fits its canvas to the screen in one of a few ways when it starts.</summary>
public sealed class CanvasScalerOptions : Component
{
    const float ReferenceHeight = 2000;
    const float ReferenceWidth = 1000;

    public ECanvasScaleType ecs;

    protected override void OnStart()
    {
        var canvas = GetComponent<Canvas>();
        switch (ecs)
        {
            case ECanvasScaleType.SCREEN_SIZE when canvas is not null:
                // The canvas lays out in window pixels.
                canvas.ReferenceResolution = new Vector2(Screen.Width, Screen.Height);
                break;
            case ECanvasScaleType.UPSCALE when canvas is not null:
                canvas.ScaleFactor = Screen.Height / ReferenceHeight;
                break;
            case ECanvasScaleType.TRANSFORM_UPSCALE:
                Transform.LocalScale = new Vector2(TransformUpscale(Screen.Width, Screen.Height));
                break;
        }
    }

    public static float TransformUpscale(float width, float height) => Math.Max(width / ReferenceWidth, height / ReferenceHeight);
}

/// <summary>Sets its canvas's pixels per unit from the screen's height: a thousandth of it, doubled or halved.</summary>
public sealed class CanvasOptions : Component
{
    public CanvasOptionsMode optionsMode;

    protected override void OnStart()
    {
        if (GetComponent<Canvas>() is { } canvas) canvas.ScaleFactor = Screen.Height / 1000f * (optionsMode == CanvasOptionsMode.MULTIPLY ? 2 : 0.5f);
    }
}

/// <summary>Keeps a tall picture in its own proportions and never narrower than the screen.</summary>
public sealed class ImageScale : Component
{
    public ESpriteScaleType scaleType;
    public Transform? image;
    public Vector2 imageSize = new(1324, 2048);
    public float ratio;

    protected override void OnCreate()
    {
        image = Transform;
        ratio = Screen.Height / imageSize.Y;
    }

    protected override void OnEnable()
    {
        if (image is null) return;
        var height = image.Size.Y;
        var width = imageSize.X * (height / imageSize.Y);
        var grow = Math.Max(0, Screen.Width - width);
        image.SizeDelta = new Vector2(width + grow, height + grow);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} {1}", width, height));
    }
}

/// <summary>Sizes a picture to the screen's height: square, keeping its width's share, or for the loading screen.</summary>
public sealed class SpriteScale : Component
{
    public ESpriteScaleType scaleType = ESpriteScaleType.PARTIAL;

    protected override void OnCreate() => Scale(Transform, 0, scaleType);

    public static void Scale(Transform rect, float offsetX, ESpriteScaleType scaleType)
    {
        var size = rect.Size;
        var a = size.Y == 0 ? 1 : Screen.Height / size.Y;
        switch (scaleType)
        {
            case ESpriteScaleType.FULL:
                rect.LocalPosition = rect.LocalPosition with { Y = Screen.Height / 2 };
                rect.SizeDelta = new Vector2(Screen.Height, Screen.Height);
                Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} {1}", rect.SizeDelta, a));
                break;
            case ESpriteScaleType.PARTIAL:
                rect.SizeDelta = new Vector2(a * size.X, Screen.Height);
                Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} {1}", size, rect.SizeDelta));
                break;
            case ESpriteScaleType.LOADING:
                rect.SizeDelta = new Vector2(a * size.X, Screen.Height);
                rect.LocalPosition = rect.LocalPosition with { X = rect.LocalPosition.X + rect.LocalPosition.X / 100 * offsetX };
                break;
        }
    }
}

/// <summary>Gives a story view the screen's proportions.</summary>
public sealed class ViewUpscale : Component
{
    protected override void OnCreate()
    {
        if (GetComponent<Tavrin.View>() is { } view) view.primaryAspectRatio = new Vector2(Screen.Width / 100f, Screen.Height / 100f);
    }
}
