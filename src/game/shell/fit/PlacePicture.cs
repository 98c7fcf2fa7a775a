using Quorlin.Engine;

/// <summary>Puts a painted place behind a screen: the picture covers its frame, cropped about its centre, and shows only once it has one.</summary>
public sealed class PlacePicture : Component
{
    public Image? image;
    public Sprite? picture;

    protected override void OnCreate()
    {
        if (image is null || picture is null) return;
        image.Sprite = picture;
        if (image.GetComponent<AspectFitter>() is { } fitter) fitter.AspectRatio = picture.Aspect;
        image.Object.SetActive(true);
    }
}
