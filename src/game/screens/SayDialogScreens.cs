using System.Numerics;
using Quorlin.Engine;
using Tavrin;
using static Quorlin.Game.Screens.Widgets;
using TextLabel = Quorlin.Engine.Label;

namespace Quorlin.Game.Screens;

/// <summary>The built-in say dialog: a paper card in the lower third with the speaker's name tag on its edge.</summary>
public static class SayDialogScreens
{
    // The card's foot sits above the room the choices take below it; a long line grows the card upwards.
    const float CardFoot = 540;
    const float TagHeight = 84;

    // The portrait canvas is drawn a little under full size, with the head below the top bar and the card over the waist.
    const float PortraitTop = 80;
    const float PortraitScale = 0.83f;
    // Where a portrait waits out of sight, low behind the card, and where it slides in from.
    const float PortraitDrop = 360;

    /// <summary>Who a dialog is for: the narrator has no name tag and no portrait; the hero's tag sits left, everyone else's right.</summary>
    public enum Speaker { Narrator, Hero, Other }

    public static void Register() => Templates.Register(SayDialog.TemplatePath, new Template("SayDialog", () => Dialog("SayDialog", Speaker.Hero)));

    public static SceneObject Dialog(string dialogName, Speaker speaker)
    {
        var line = new SceneObject("StoryText").With(new TextLabel
        {
            Font = Theme.StoryFont,
            FontSize = Theme.BodyText,
            Weight = 400,
            Italic = speaker == Speaker.Narrator,
            Color = Theme.Ink,
            Alignment = Align.TopLeft,
            LineSpacing = 1.36f,
            MinFontSize = 32,
        }, new LayoutElement { FlexibleHeight = 1 });
        var name = new SceneObject("NameText").With(new TextLabel
        {
            Font = Theme.ControlFont,
            FontSize = 40,
            Weight = 600,
            Color = Theme.Paper,
            Alignment = Align.Center,
            Wrap = false,
            LineSpacing = 1.05f,
        });
        var tag = new SceneObject("NameTag").With(
            new Shape { CornerRadius = TagHeight / 2, Stroke = Theme.Gold, StrokeWidth = 3 },
            new RowLayout { ChildAlignment = Align.Center }.Padding(44, 10, 44, 10),
            new ContentFit { Horizontal = true, Vertical = false },
            new LayoutElement { IgnoreLayout = true });
        if (speaker == Speaker.Other) tag.Transform.At(new Vector2(1, 0), new Vector2(240, TagHeight), new Vector2(-Theme.Margin, -TagHeight / 2));
        else tag.Transform.At(Vector2.Zero, new Vector2(240, TagHeight), new Vector2(Theme.Margin, -TagHeight / 2));
        // The name plate and the card take a story's skin, when it has one, under their text.
        var plate = Skin("Skin");
        tag.With(plate, name);
        tag.SetActive(false);

        // A tap on the card is a tap on the story, as one anywhere else is.
        var card = new SceneObject("Card").With(
            new Shape { Color = Theme.Paper, CornerRadius = Theme.Corner },
            new HitArea(),
            new StoryTapArea(),
            new ColumnLayout { ChildAlignment = Align.TopLeft }.Padding(56, 66, 56, 56),
            new ContentFit { Vertical = true });
        card.Transform.At(new Vector2(0.5f, 1), new Vector2(1080 - 2 * Theme.Margin, 240), new Vector2(0, -CardFoot));
        var body = Skin("Skin");
        var tail = Node("Tail", t => t.At(new Vector2(speaker == Speaker.Other ? 0.8f : 0.2f, 1), new Vector2(80, 60), new Vector2(0, 28)))
            .With(new Image { RaycastTarget = false }, new LayoutElement { IgnoreLayout = true });
        if (speaker == Speaker.Narrator) tail.SetActive(false);
        card.With(body, line, tag, tail);

        var tapArea = Stretch("TapArea").With(new HitArea(), new StoryTapArea());
        var root = Layer(dialogName, sortOrder: 100).With(new CanvasGroup { Alpha = 0 });
        root.Transform.Fill();
        var portrait = speaker == Speaker.Narrator ? null : Portrait();
        var holder = Node("Holder", t => t.At(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, PortraitTop + PortraitDrop)));
        root.With(tapArea, holder);
        if (portrait is not null) root.With(portrait.Object);
        root.With(card);
        var writer = root.Add(new Writer { target = line.GetComponent<TextLabel>() });
        root.Add(new SayDialog
        {
            storyText = line.GetComponent<TextLabel>(),
            nameText = name.GetComponent<TextLabel>(),
            // The narrator's card names no one, even when a script gives the narrator a name.
            nameTag = speaker == Speaker.Narrator ? null : tag,
            nameTagShape = tag.GetComponent<Shape>(),
            canvasGroup = root.GetComponent<CanvasGroup>(),
            writer = writer,
            holder = holder,
            // One dialog speaks at a time: the last speaker's card gives way to the next one's.
            closeOtherDialogs = true,
            dialogElements = portrait,
        });
        root.SetActive(false);
        return root;
    }

    static SceneObject Skin(string name)
    {
        var skin = new SceneObject(name).With(new Image { RaycastTarget = false }, new LayoutElement { IgnoreLayout = true });
        skin.Transform.Fill();
        return skin;
    }

    /// <summary>The skin images of a card made by <see cref="Dialog"/>.</summary>
    public static DialogUI.Dialog SkinOf(SceneObject dialog) => new()
    {
        Background = dialog.Find("Card/Skin")?.GetComponent<Image>(),
        Name = dialog.Find("Card/NameTag/Skin")?.GetComponent<Image>(),
        Tail = dialog.Find("Card/Tail")?.GetComponent<Image>(),
    };

    /// <summary>The speaker stands behind the card: overlays, body, face, cloth, hair and accessory stacked on one canvas.</summary>
    static CharacterDialogElements Portrait()
    {
        var overlays = Stretch("CharacterElements");
        var race = LayerImage("Race");
        var emotion = LayerImage("Emotion");
        var cloth = LayerImage("Cloth");
        var hair = LayerImage("Hair");
        var jewelry = LayerImage("Jewelry");

        var content = new SceneObject("Portrait");
        content.Transform.At(new Vector2(0.5f, 0), new Vector2(CharacterDialogElements.width, CharacterDialogElements.height), new Vector2(0, PortraitTop));
        content.Transform.LocalScale = new Vector2(PortraitScale);
        content.With(overlays, race.Object, emotion.Object, cloth.Object, hair.Object, jewelry.Object);
        return content.Add(new CharacterDialogElements
        {
            content = content.Transform,
            raceImage = race,
            emotionImage = emotion,
            clothImage = cloth,
            hairImage = hair,
            jewelryImage = jewelry,
            characterElements = overlays.Transform,
            anchoredPos = content.Transform.AnchoredPosition,
        });

        static Image LayerImage(string name)
        {
            var layer = Stretch(name);
            layer.SetActive(false);
            return layer.Add(new Image { RaycastTarget = false });
        }
    }
}
