using Quorlin.Engine;

/// <summary>Holds the pictures a story's skin may give the say cards: the card, the name plate and the tail, for the narrator and either side.</summary>
public sealed class DialogUI : Component, IUIElement
{
    /// <summary>The skinnable images of one card.</summary>
    public sealed class Dialog
    {
        public Image? Background;
        public Image? Name;
        public Image? Tail;
    }

    public Dialog Author = new();
    public Dialog Left = new();
    public Dialog Right = new();

    // Skins are set into the scene before it starts, so the drawn shapes give way to them here.
    protected override void OnCreate()
    {
        foreach (var dialog in new[] { Author, Left, Right }) Show(dialog);
    }

    /// <summary>Every card takes the same skin: the body, the name plate and the tail.</summary>
    public void LoadUI(Sprite?[] sprites)
    {
        foreach (var dialog in new[] { Author, Left, Right }) Load(dialog, sprites);
    }

    public static void Load(Dialog dialog, Sprite?[] sprites)
    {
        IUIElement.LoadIfAvalible(sprites.ElementAtOrDefault(0), dialog.Background);
        IUIElement.LoadIfAvalible(sprites.ElementAtOrDefault(1), dialog.Name);
        IUIElement.LoadIfAvalible(sprites.ElementAtOrDefault(2), dialog.Tail);
        Show(dialog);
    }

    /// <summary>A skinned card or plate hides the shape drawn in its place.</summary>
    static void Show(Dialog dialog)
    {
        foreach (var image in new[] { dialog.Background, dialog.Name })
            if (image is { Sprite: not null } && image.Object.Parent?.GetComponent<Shape>() is { } drawn)
            {
                drawn.Color = Color.Clear;
                drawn.Stroke = Color.Clear;
            }
    }
}
