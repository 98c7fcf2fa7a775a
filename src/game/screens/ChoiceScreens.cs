/*
 * Builds the whole choice screen in one call and hands its parts to a ChoiceMenu component, which
 * has the work of filling them. The hero, character, room and item pictures share the middle of
 * the screen; Build hides none of them, and ChoiceMenu holds references to all four. Controls sit
 * together under one panels object, so that the eye button can hide them at once and the peek
 * layer can bring them back. Question, option name and price start empty.
 */
using System.Numerics;
using Quorlin.Engine;
using static Quorlin.Game.Screens.Widgets;

namespace Quorlin.Game.Screens;

/// <summary>The choice carousel: the question on top, the hero dressed in the option, arrows either side, and the option's card with Select.</summary>
public static class ChoiceScreens
{
    /// <summary>
    /// Used for the card's size and position and for the eye's offset, so a change here moves them
    /// together.
    /// </summary>
    const float CardHeight = 330;

    public static SceneObject Build()
    {
        var content = Run.Current.Host.Content;
        // Gives null when the content or the picture is missing, and the button is then built
        // without an icon.
        Sprite? Icon(string name) => content?.Exists("UI/Icons/" + name) == true ? content.LoadSprite("UI/Icons/" + name) : null;

        var question = Text("Question", "", 64, Theme.TitleFont, 700, Align.Left, Theme.Paper);
        question.Transform.At(Vector2.Zero, new Vector2(700, 120), new Vector2(Theme.Margin, Theme.Margin + 5));
        // Chip hands out the label of the balance, which becomes ChoiceMenu's coinText.
        var coins = MenuScreen.Chip("Coins", "UI/Icons/crystal", out var coinCount);
        coins.Transform.At(new Vector2(1, 0), new Vector2(230, 110), new Vector2(-Theme.Margin, Theme.Margin));

        // The hero's layers, on the one canvas every layer is drawn on.
        var body = Picture("Race");
        var face = Picture("Face");
        var cloth = Picture("Cloth");
        var hair = Picture("Hair");
        var jewelry = Picture("Jewelry");
        var hero = Node("Hero", t => t.At(new Vector2(0.5f, 0), new Vector2(Tavrin.CharacterDialogElements.width, Tavrin.CharacterDialogElements.height), new Vector2(0, 120)));
        // The same scale, size and anchor are used for the character picture below, so the two
        // stand in the same place at the same size; change both or neither.
        hero.Transform.LocalScale = new Vector2(0.86f);
        // The order is the drawing order, later over earlier: cloth covers the body, hair covers
        // cloth, and jewelry lies on top.
        hero.With(body, face, cloth, hair, jewelry);

        // The height follows from the width of 940, so the second 940 is only a starting value.
        var room = Node("Room", t => t.At(new Vector2(0.5f, 0.42f), new Vector2(940, 940))).With(new Image { PreserveAspect = true, RaycastTarget = false }, new AspectFitter { Mode = AspectFitter.AspectMode.WidthControlsHeight });
        var character = Node("Character", t => t.At(new Vector2(0.5f, 0), new Vector2(Tavrin.CharacterDialogElements.width, Tavrin.CharacterDialogElements.height), new Vector2(0, 120))).With(new Image { PreserveAspect = true, RaycastTarget = false });
        character.Transform.LocalScale = new Vector2(0.86f);
        var itemPicture = Node("Picture", t => t.At(new Vector2(0.5f, 0.5f), new Vector2(420, 420))).With(new Image { PreserveAspect = true, RaycastTarget = false });
        // The shine is 600 wide and the item's picture 420, centred on it, so 90 of the shine
        // shows on each side. As a child, the picture goes wherever the shine goes and hides with
        // it.
        var item = Node("Item", t => t.At(new Vector2(0.5f, 0.4f), new Vector2(600, 600)))
            .With(new Image { Sprite = content?.Exists("UI/Shine") == true ? content.LoadSprite("UI/Shine") : null, RaycastTarget = false }).With(itemPicture);

        var left = Arrow("Previous", Icon("chevron-left"), new Vector2(0, 0.45f), Theme.Margin);
        var right = Arrow("Next", Icon("chevron-right"), new Vector2(1, 0.45f), -Theme.Margin);
        var eye = IconButton("Eye", Icon("eye"));
        // Raised by the card's 330 and two margins: one lies below the card, the other parts the
        // card from the eye.
        eye.Transform.At(new Vector2(1, 1), new Vector2(Theme.Target, Theme.Target), new Vector2(-Theme.Margin, -(CardHeight + 2 * Theme.Margin)));

        var name = Text("Option", "", 56, Theme.TitleFont, 700, Align.Center, Theme.Paper).With(new LayoutElement { PreferredHeight = 100, PreferredWidth = 880 });
        var submit = PrimaryButton("Select", "Select", 560);
        // Looked up before the price joins the button, because the price carries a Label of its
        // own and the search should have just one to find.
        var submitLabel = submit.GetComponentInChildren<Label>()!;
        submitLabel.Object.Transform.Fill(24, 0, 24, 0);
        // The crystal spans 22 to 62 inside the pill, and the price label's left margin of 72
        // leaves 10 between them.
        var priceIcon = Node("Crystal", t => t.At(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(22, 0))).With(new Image { Sprite = Icon("crystal"), PreserveAspect = true, RaycastTarget = false });
        // The pill is the price itself, so that hiding the price hides its pill and crystal with it.
        var price = Node("Price", t => t.At(new Vector2(1, 0.5f), new Vector2(140, 70), new Vector2(-20, 0)))
            .With(new Shape { Color = Color.Hex("#1b1938"), CornerRadius = 35, RaycastTarget = false },
                new Label { Font = Theme.ControlFont, FontSize = 38, Weight = 700, Alignment = Align.Left, Color = Theme.Paper, MarginLeft = 72, MarginRight = 16, MinFontSize = 24 })
            .With(priceIcon);
        price.Transform.Pivot = new Vector2(1, 0.5f);
        submit.With(price);
        var card = Node("Card", t => { t.AnchorMin = new Vector2(0, 1); t.AnchorMax = Vector2.One; t.Pivot = new Vector2(0.5f, 1); t.SizeDelta = new Vector2(-2 * Theme.Margin, CardHeight); t.LocalPosition = new Vector2(0, -Theme.Margin - CardHeight); })
            .With(PanelShape(40), new HitArea(), new ColumnLayout { Spacing = 30, ChildAlignment = Align.Center, StretchCross = false }.Padding(40))
            .With(name, submit);
        // This replaces the pivot set above, and LocalPosition is meant for this one. The top edge
        // lies a margin plus 330 above the screen's bottom, so the card ends one margin above it.
        // With the first pivot the card would sit a full card height higher.
        card.Transform.Pivot = new Vector2(0.5f, 0);
        var cardSkin = SkinOf(card);
        var coinsSkin = SkinOf(coins);
        var submitSkin = SkinOf(submit);

        // Everything to be hidden for a clear look belongs in here; the pictures stay outside.
        var panels = Stretch("Panels").With(question, coins, left, right, eye, card);
        // The eye lets the player look at the picture alone; any tap brings the panels back.
        var peek = Stretch("Peek").With(new HitArea(), new Button());
        // Starts off, since an active peek would lie over the panels and take their taps.
        peek.SetActive(false);
        // The eye hides itself along with the panels, so peek has to come on in the same step or
        // there would be no way back.
        eye.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            panels.SetActive(false);
            peek.SetActive(true);
        });
        peek.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            peek.SetActive(false);
            panels.SetActive(true);
        });

        // Children are drawn in the order given, so the pictures lie over the glow, the panels
        // over the pictures, and peek over everything.
        var root = Widgets.Layer("ChoiceMenu", sortOrder: 115).With(
            // The story's place shows through; its next line, already written, waits out of sight.
            Vignette("Background"),
            Node("Glow", t => t.At(new Vector2(0.5f, 0.36f), new Vector2(1100, 1100))).With(new Image { Sprite = content?.Exists("UI/Shine") == true ? content.LoadSprite("UI/Shine") : null, RaycastTarget = false, Color = Color.White.WithAlpha(0.5f) }),
            item, room, character, hero, panels, peek);
        root.Add(new StoryAside());
        // ChoiceMenu works through these references alone as far as Build is concerned, so a part
        // replaced above must be passed on here too.
        root.Add(new ChoiceMenu
        {
            descriptionLabel = question.GetComponent<Label>(),
            choiceLabel = name.GetComponent<Label>(),
            submitButtonText = submitLabel,
            coinText = coinCount,
            priceText = price.GetComponent<Label>(),
            submitButton = submit.GetComponent<Button>(),
            leftButton = left.GetComponent<Button>(),
            rightButton = right.GetComponent<Button>(),
            eyeButton = eye.GetComponent<Button>(),
            characterImages = body.GetComponent<Image>(),
            characterFace = face.GetComponent<Image>(),
            characterHair = hair.GetComponent<Image>(),
            clothImage = cloth.GetComponent<Image>(),
            characterJewelry = jewelry.GetComponent<Image>(),
            choiceImage = itemPicture.GetComponent<Image>(),
            coinImage = priceIcon.GetComponent<Image>(),
            roomImage = room.GetComponent<Image>(),
            characterImage = character.GetComponent<Image>(),
            tc = hero,
            choice_panel = cardSkin,
            choice_currency = coinsSkin,
            submit = submitSkin,
            choice_background = item.GetComponent<Image>(),
        });
        return root;

        // Each layer stretches over the whole hero rectangle, which is what keeps face, cloth and
        // hair in register.
        static SceneObject Picture(string name) => Stretch(name).With(new Image { RaycastTarget = false });
    }

    /// <summary>
    /// The pivot takes the anchor's X, so an arrow at X = 1 has its right edge x units from the
    /// screen's right, and one at X = 0 mirrors it. The pivot's Y of 0.5 centres the arrow on the
    /// anchor's height.
    /// </summary>
    static SceneObject Arrow(string name, Sprite? icon, Vector2 anchor, float x)
    {
        var arrow = IconButton(name, icon);
        arrow.Transform.At(anchor, new Vector2(Theme.Target, Theme.Target), new Vector2(x, 0));
        arrow.Transform.Pivot = new Vector2(anchor.X, 0.5f);
        return arrow;
    }
}
