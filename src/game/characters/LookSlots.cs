using Quorlin.Engine;
using TextLabel = Quorlin.Engine.Label;

/// <summary>What the look editor in a story and the wardrobe scene do alike: step through a slot, name an item, show a layer.</summary>
public static class LookSlots
{
    /// <summary>The face a still picture of a character wears: a story numbers its faces, and the first is the calm one.</summary>
    public const string CalmFace = "1";

    /// <summary>The next or previous position of a slot's entries, wrapping at either end.</summary>
    public static int Step(int position, bool forward, int count)
    {
        position += forward ? 1 : -1;
        Log.Info($"{position} {(forward ? "True" : "False")}");
        if (position >= count) return 0;
        return position < 0 ? count - 1 : position;
    }

    /// <summary>An item's name: its phrase in the language shown, else its written description.</summary>
    public static void Name(TextLabel? label, StoryAsset entry)
    {
        if (label is not null) label.Text = Localization.TryGet(entry.assetID, out var text) ? text : entry.textDescription;
    }

    /// <summary>A preview layer shows its picture, and none at all without one.</summary>
    public static void Show(Image? image, Sprite? sprite)
    {
        if (image is null) return;
        image.Sprite = sprite;
        image.Object.SetActive(sprite is not null);
    }

    /// <summary>The preview layer a slot's entries show on; the body type's is the body.</summary>
    public static Image? LayerOf(EBodySlot slot, Image? body, Image? cloth, Image? hair, Image? jewelry) => slot switch
    {
        EBodySlot.CLOTH => cloth,
        EBodySlot.HAIR => hair,
        EBodySlot.ACCESSORY => jewelry,
        _ => body,
    };

    /// <summary>A build is chosen by its outline, so while the body type is chosen the preview shows it in its own fitted clothes.</summary>
    public static bool ShowsCloth(EBodySlot slot) => slot != EBodySlot.TYPE;

    /// <summary>The cloth layer of a preview, out of sight while the body type is chosen.</summary>
    public static void Cloth(Image? cloth, EBodySlot active) => cloth?.Object.SetActive(ShowsCloth(active) && cloth.Sprite is not null);

    /// <summary>Arrows show only where there is another entry to step to.</summary>
    public static void Arrows(Button? left, Button? right, int count)
    {
        left?.Object.SetActive(count > 1);
        right?.Object.SetActive(count > 1);
    }

    /// <summary>A swipe to the left shows the previous entry and one to the right the next; up and down do nothing.</summary>
    public static void Swipe(SwipeData swipe, Action previous, Action next)
    {
        if (swipe.Direction == SwipeDirection.Left) previous();
        else if (swipe.Direction == SwipeDirection.Right) next();
    }
}
