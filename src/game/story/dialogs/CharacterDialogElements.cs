using System.Numerics;
using System.Runtime.CompilerServices;
using Quorlin.Engine;

namespace Tavrin;

/// <summary>The layer images of a say dialog's portrait and the group of overlay images the story adds on top.</summary>
public sealed class CharacterDialogElements : Component, IDialogElements
{
    /// <summary>Every layer is drawn on this canvas, so any body, face, cloth, hair and accessory line up.</summary>
    public const float width = 1200;
    public const float height = 2500;

    static readonly RunLocal<Dictionary<string, Image>?> s_allElements = new();
    static readonly RunLocal<SpriteIds> s_spriteIds = new(() => new());

    public Transform? content;
    public Image? clothImage;
    public Image? hairImage;
    public Image? emotionImage;
    public Image? raceImage;
    public Image? jewelryImage;
    public Transform? characterElements;
    public Vector2 anchoredPos;

    /// <summary>The overlay images of every dialog, by "{dialog object}_{sprite id}".</summary>
    public static Dictionary<string, Image>? allElements { get => s_allElements.Value; set => s_allElements.Value = value; }

    public Transform? Content => content;
    public Vector2 AnchoredPos => anchoredPos;
    public Image? HairImage => hairImage;
    public Image? ClothImage => clothImage;
    public Image? EmotionImage => emotionImage;

    // A scene that makes its dialogs starts a registry of its own; images of an earlier scene go with it.
    protected override void OnCreate() => allElements = [];

    public void Draw(CharacterElements ce)
    {
        Show(clothImage, ce.cloth);
        Show(hairImage, ce.hair);
        Show(emotionImage, ce.emotion);
        // The face is a small part of its layer's canvas: it takes its own outline, not the whole portrait's rectangle.
        if (emotionImage is not null) emotionImage.UseSpriteMesh = true;
        Show(raceImage, ce.race);
        Show(jewelryImage, ce.jewelry);

        foreach (var image in Layers) image.Material = ce.material;

        HideCharacterElements();
        if (!ce.drawCharacterElements || ce.characterElements is not { Count: > 0 } overlays || characterElements is null) return;

        var registry = allElements ??= [];
        foreach (var sprite in overlays)
        {
            var key = $"{Object.Name}_{SpriteId(sprite)}";
            Log.Info(key);
            if (registry.TryGetValue(key, out var shown) && shown.IsAlive)
                shown.Object.SetActive(true);
            else
                registry[key] = MakeOverlay(key, sprite);
            characterElements.SiblingIndex = ce.characterElementsIndex;
        }
    }

    /// <summary>Hides the overlay images of every dialog; the next draw shows the ones its portrait wants.</summary>
    public static void HideCharacterElements()
    {
        var registry = allElements ??= [];
        foreach (var image in registry.Values)
            if (image.IsAlive) image.Object.SetActive(false);
    }

    /// <summary>A number that tells one sprite object from every other in this run.</summary>
    public static int SpriteId(Sprite sprite) => s_spriteIds.Value.Of(sprite);

    IEnumerable<Image> Layers => new[] { raceImage, clothImage, hairImage, jewelryImage, emotionImage }.OfType<Image>();

    static void Show(Image? image, Sprite? sprite)
    {
        if (image is null) return;
        image.Object.SetActive(sprite is not null);
        image.Sprite = sprite;
    }

    Image MakeOverlay(string key, Sprite sprite)
    {
        var holder = new SceneObject(key);
        holder.SetParent(characterElements!.Object);
        holder.Transform.SizeDelta = new Vector2(width, height);
        return holder.Add(new Image { PreserveAspect = true, Sprite = sprite, RaycastTarget = false });
    }

    sealed class SpriteIds
    {
        readonly ConditionalWeakTable<Sprite, StrongBox<int>> _ids = [];
        int _next;

        public int Of(Sprite sprite) => _ids.GetValue(sprite, _ => new StrongBox<int>(++_next)).Value;
    }
}
