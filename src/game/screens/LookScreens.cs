/*
 * Builds the hero editor's node tree and keeps it apart from its behaviour. Build creates the
 * stacked picture layers, arrows, slot buttons, name label and Done button, and returns them in a
 * Parts record; the caller then attaches a component that drives them. InStory is such a caller:
 * it adds the roster from Others and binds the parts to CharacterUI. Slot, Arrow and CharacterIcon
 * make the repeated pieces.
 */
using System.Numerics;
using Quorlin.Engine;
using static Quorlin.Game.Screens.Widgets;

namespace Quorlin.Game.Screens;

/// <summary>The hero's look editor as both the story and the wardrobe show it: the hero in the middle, four slots, the item's name and Done.</summary>
public static class LookScreens
{
    /// <summary>
    /// Both the card's height and the slot row's distance from the bottom edge are computed from
    /// this, so changing it moves the two together.
    /// </summary>
    const float CardHeight = 300;

    /// <summary>
    /// Handles to the nodes that a controller has to fill or listen to. Many neighbouring members
    /// share a type, so swapping two images or two buttons here or in the positional constructor
    /// call still compiles and shows only on screen.
    /// </summary>
    public sealed record Parts(
        SceneObject Root, Image Place, SceneObject Hero, Image Body, Image Face, Image Cloth, Image Hair, Image Jewelry, Label Choice,
        Button Left, Button Right, Button Submit, Button Close, Button Race, Button HairSlot, Button ClothSlot, Button JewelrySlot);

    public static Parts Build(string name, int sortOrder, SceneObject? backdrop = null)
    {
        var content = Run.Current.Host.Content;
        Sprite? Picture(string key) => content?.Exists(key) == true ? content.LoadSprite(key) : null;

        var title = Phrase("Title", "LookTitle", 64, Theme.TitleFont, 700, Align.Left);
        title.Transform.At(Vector2.Zero, new Vector2(760, 120), new Vector2(Theme.Margin, Theme.Margin + 5));
        var close = IconButton("Close", Picture("UI/Icons/close")).With(new ClosesOnEscape());
        close.Transform.At(new Vector2(1, 0), new Vector2(Theme.Target, Theme.Target), new Vector2(-Theme.Margin, Theme.Margin));
        close.Transform.Pivot = new Vector2(1, 0);

        var body = Layer("Race");
        var face = Layer("Face");
        var cloth = Layer("Cloth");
        var hair = Layer("Hair");
        var jewelry = Layer("Jewelry");
        var hero = Node("Hero", t => t.At(new Vector2(0.5f, 0), new Vector2(Tavrin.CharacterDialogElements.width, Tavrin.CharacterDialogElements.height), new Vector2(0, 150)));
        // The scale sits on the hero node, so the five layers shrink together and stay aligned: a
        // layer 1000 units wide shows as 800.
        hero.Transform.LocalScale = new Vector2(0.8f);
        // Later children draw over earlier ones, so this order puts the face on the body, then
        // clothes, hair and jewellery on top.
        hero.With(body, face, cloth, hair, jewelry);

        var left = Arrow("Previous", Picture("UI/Icons/chevron-left"), new Vector2(0, 0.42f), Theme.Margin);
        var right = Arrow("Next", Picture("UI/Icons/chevron-right"), new Vector2(1, 0.42f), -Theme.Margin);

        var on = Picture("UI/Slot/On");
        var off = Picture("UI/Slot/Off");
        var race = Slot("Body Slot", "SlotBody", EBodySlot.TYPE, on, off);
        var hairSlot = Slot("Hair Slot", "SlotHair", EBodySlot.HAIR, on, off);
        var clothSlot = Slot("Cloth Slot", "SlotCloth", EBodySlot.CLOTH, on, off);
        var jewelrySlot = Slot("Accessory Slot", "SlotAccessory", EBodySlot.ACCESSORY, on, off);
        var slots = Node("Slots", t => { t.AnchorMin = new Vector2(0, 1); t.AnchorMax = Vector2.One; t.Pivot = new Vector2(0.5f, 1); t.SizeDelta = new Vector2(-2 * Theme.Margin, Theme.Target); t.LocalPosition = new Vector2(0, -(CardHeight + 2 * Theme.Margin) - Theme.Target); })
            .With(new RowLayout { Spacing = 16, ChildAlignment = Align.Center, StretchCross = false })
            .With(race, hairSlot, clothSlot, jewelrySlot);

        var choice = Text("Choice", "", 56, Theme.TitleFont, 700, Align.Center, Theme.Paper).With(new LayoutElement { PreferredHeight = 100, PreferredWidth = 880 });
        var submit = PrimaryButton("Done", "LookDone", 560);
        var card = Node("Card", t => { t.AnchorMin = new Vector2(0, 1); t.AnchorMax = Vector2.One; t.Pivot = new Vector2(0.5f, 1); t.SizeDelta = new Vector2(-2 * Theme.Margin, CardHeight); t.LocalPosition = new Vector2(0, -Theme.Margin - CardHeight); })
            .With(PanelShape(40), new HitArea(), new ColumnLayout { Spacing = 30, ChildAlignment = Align.Center, StretchCross = false }.Padding(40))
            .With(choice, submit);
        // With the pivot on the top edge, the offset above places the card's top at Margin +
        // CardHeight from the bottom, so its lower edge ends one Margin above the screen's.
        card.Transform.Pivot = new Vector2(0.5f, 0);

        // The class name is needed here: the local function Layer below hides the widget of that
        // name and takes no sort order.
        var root = Widgets.Layer(name, sortOrder);
        root.Transform.Fill();
        // The hero stands in a painted place: the story's own behind the editor in an episode, the wardrobe's picture elsewhere.
        var place = new SceneObject("Place").With(new Image { RaycastTarget = false }, new AspectFitter { Mode = AspectFitter.AspectMode.EnvelopeParent, AspectRatio = 9 / 16f });
        // The painted place starts hidden and without a sprite. InStory leaves it so; a caller
        // that wants it has to set the image and activate its object through Parts.Place.
        place.SetActive(false);
        // EnvelopeParent covers the frame at 9:16 and may run past it, so the mask cuts the
        // overflow: a frame of 1080 by 2400 gets a picture 1350 wide, 135 too much on each side.
        root.With(Stretch("Place Frame").With(new Mask { ShowMaskGraphic = false }, new HitArea { RaycastTarget = false }).With(place));
        if (backdrop is not null) root.With(backdrop);
        root.With(Vignette("Background"));
        root.With(
            Node("Glow", t => t.At(new Vector2(0.5f, 0.36f), new Vector2(1100, 1100))).With(new Image { Sprite = Picture("UI/Shine"), RaycastTarget = false, Color = Color.White.WithAlpha(0.45f) }),
            hero, title, close, left, right, slots, card);
        return new Parts(root, place.GetComponent<Image>()!, hero, Img(body), Img(face), Img(cloth), Img(hair), Img(jewelry), choice.GetComponent<Label>()!,
            left.GetComponent<Button>()!, right.GetComponent<Button>()!, submit.GetComponent<Button>()!, close.GetComponent<Button>()!,
            race.GetComponent<Button>()!, hairSlot.GetComponent<Button>()!, clothSlot.GetComponent<Button>()!, jewelrySlot.GetComponent<Button>()!);

        static SceneObject Layer(string layer) => Stretch(layer).With(new Image { RaycastTarget = false });
        static Image Img(SceneObject o) => o.GetComponent<Image>()!;
    }

    /// <summary>Who else in the story has a wardrobe: their portraits in a column, a roster rather than buttons.</summary>
    public static SceneObject Others()
    {
        var others = Node("Characters", t => t.At(new Vector2(0, 0), new Vector2(120, 600), new Vector2(Theme.Margin, 220)))
            .With(new ColumnLayout { Spacing = 16, ChildAlignment = Align.Top, StretchCross = false });
        // The panel gets a factory rather than finished icons, so it can make as many portraits as
        // it needs.
        others.Add(new NPCUIBackPanel { buttonTemplate = new Template("Character", CharacterIcon) });
        return others;
    }

    /// <summary>
    /// White tints leave the portrait's colours unchanged on hover and press, so it does not look
    /// like a button although it has one.
    /// </summary>
    static SceneObject CharacterIcon() => new SceneObject("Character").With(
        new Image { PreserveAspect = true },
        new Button { HoverTint = Color.White, PressedTint = Color.White },
        new NPCWardrobeButton(),
        new LayoutElement { PreferredWidth = 110, PreferredHeight = 110 });

    /// <summary>
    /// The slot starts with the unfocused sprite. UICharacterButton holds both sprites for the
    /// switch, and the enum value as an int to tell which slot it stands for.
    /// </summary>
    static SceneObject Slot(string name, string key, EBodySlot slot, Sprite? on, Sprite? off)
    {
        var label = Phrase("Label", key, 36, Theme.ControlFont, 700, Align.Center);
        label.Transform.Fill(12, 0, 12, 0);
        return new SceneObject(name).With(
            new Image { Sprite = off },
            new Button(),
            new UICharacterButton { mySlotID = (int)slot, focusedSprite = on, unfocusedSprite = off },
            new LayoutElement { PreferredWidth = 230, PreferredHeight = Theme.Target }).With(label);
    }

    static SceneObject Arrow(string name, Sprite? icon, Vector2 anchor, float x)
    {
        var arrow = IconButton(name, icon);
        arrow.Transform.At(anchor, new Vector2(Theme.Target, Theme.Target), new Vector2(x, 0));
        // The pivot follows the anchor, so x is measured from the arrow's own outer edge: anchor 0
        // with +Margin on the left, anchor 1 with -Margin on the right.
        arrow.Transform.Pivot = new Vector2(anchor.X, 0.5f);
        return arrow;
    }

    /// <summary>The editor inside an episode: it closes itself when the scene starts and opens when the story asks.</summary>
    public static SceneObject InStory()
    {
        var parts = Build("CharacterUI", sortOrder: 125);
        parts.Root.With(Others());
        parts.Root.Add(new StoryAside());
        parts.Root.Add(new CharacterUI
        {
            content = parts.Root,
            ggWardrobe = parts.Hero,
            closedAtStart = true,
            choiceLabel = parts.Choice,
            submitButton = parts.Submit,
            leftButton = parts.Left,
            rightButton = parts.Right,
            exitButton = parts.Close,
            raceButton = parts.Race,
            hairButton = parts.HairSlot,
            clothButton = parts.ClothSlot,
            jewelryButton = parts.JewelrySlot,
            characterImages = parts.Body,
            faceImage = parts.Face,
            clothImage = parts.Cloth,
            hairImage = parts.Hair,
            jewelryImage = parts.Jewelry,
        });
        return parts.Root;
    }
}
