using Quorlin.Engine;

/// <summary>A story-scene component that takes a skin of pictures.</summary>
public interface IUIElement
{
    void LoadUI(Sprite?[] sprites);

    /// <summary>Puts a picture on an image only when both are there.</summary>
    static void LoadIfAvalible(Sprite? sprite, Image? image)
    {
        if (sprite is not null && image is not null) image.Sprite = sprite;
    }

    /// <summary>A skin picture stands in for the shape drawn under it; a control under it then tints the picture.</summary>
    static void ShowSkin(Image? skin)
    {
        if (skin is not { Sprite: not null } || skin.Object.Parent is not { } holder) return;
        if (holder.GetComponent<Shape>() is { } drawn)
        {
            drawn.Color = Color.Clear;
            drawn.GradientEnd = Color.Clear;
            drawn.Stroke = Color.Clear;
        }
        if (holder.GetComponent<Selectable>() is not { } control) return;
        control.TargetGraphic = skin;
        control.SetBaseColor(Color.White);
    }
}
