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
}
