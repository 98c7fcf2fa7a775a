using System.Numerics;

namespace Quorlin.Engine;

/// <summary>An orthographic view of the world: its object's position is the centre of the screen.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the viewport's height, in world units.</summary>
    public float OrthographicSize { get; set; } = Display.ReferenceHeight / 2 / 100f;
    public Color Background { get; set; } = Color.Black;
    public int Depth { get; set; }

    /// <summary>The first live camera of the run, the one that draws the world.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? main = null;
            foreach (var o in Run.Current.Loop.Scenes.ActiveObjects())
                if (o.GetComponent<Camera>() is { Enabled: true } camera && (main is null || camera.Depth < main.Depth)) main = camera;
            return main;
        }
    }

    /// <summary>Half the width the camera sees, in world units, on the current display.</summary>
    public float HalfWidth => OrthographicSize * Screen.Current.Viewport.Width / Screen.Current.Viewport.Height;

    internal float PixelsPerUnit(Display display) => display.Viewport.Height / (2 * OrthographicSize);

    public Vector2 WorldToPixel(Vector2 world, Display display)
    {
        var ppu = PixelsPerUnit(display);
        var center = Transform.WorldPosition;
        return new(display.Viewport.X + display.Viewport.Width / 2 + (world.X - center.X) * ppu, display.Viewport.Y + display.Viewport.Height / 2 + (world.Y - center.Y) * ppu);
    }
}

/// <summary>A sprite standing in the world, centred on its object.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get; set; }
    public bool FlipX { get; set; }
    public Material? Material { get; set; }

    /// <summary>The sprite's extent in world units.</summary>
    public Vector2 Size => Sprite is null ? Vector2.Zero : new Vector2(Sprite.Width, Sprite.Height) / Sprite.PixelsPerUnit * Transform.WorldScale;

    internal void Emit(DrawList list, Camera camera, Display display)
    {
        if (Sprite is null || Color.A <= 0) return;
        var size = Size * camera.PixelsPerUnit(display);
        var center = camera.WorldToPixel(Transform.WorldPosition, display);
        var dest = new Rect(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
        if (FlipX) dest = dest with { X = dest.Right, Width = -dest.Width };
        list.Add(new SpriteOp(Sprite, dest, Color, ImageType.Simple, 1, FillMethod.Horizontal, false, 1, Material, Transform.Rotation));
    }
}
