using System.Numerics;
using Quorlin.Engine;
using static Quorlin.Game.Screens.Widgets;

namespace Quorlin.Game.Screens;

/// <summary>The item-received panel: the item's picture on a glow, a line about it, and the gold button that takes it.</summary>
public static class ItemPanelScreens
{
    public static Template Template() => new("UI_GET_ITEM", Build);

    public static SceneObject Build()
    {
        var content = Run.Current.Host.Content;
        var shine = Node("Shine", t => t.At(new Vector2(0.5f, 0), new Vector2(520, 520), new Vector2(0, -40))).With(
            new Image { Sprite = content?.Exists("UI/Shine") == true ? content.LoadSprite("UI/Shine") : null, RaycastTarget = false });
        shine.Transform.Pivot = new Vector2(0.5f, 0);
        // A story's skin may frame the item; the frame stops short of the text under it.
        var backdrop = Node("Backdrop", t => t.At(new Vector2(0.5f, 0), new Vector2(400, 400), new Vector2(0, 20))).With(new Image { PreserveAspect = true, RaycastTarget = false });
        backdrop.Transform.Pivot = new Vector2(0.5f, 0);
        var item = Node("Item", t => t.At(new Vector2(0.5f, 0), new Vector2(360, 360), new Vector2(0, 40))).With(new Image { PreserveAspect = true, RaycastTarget = false });
        item.Transform.Pivot = new Vector2(0.5f, 0);
        var text = new SceneObject("Text").With(
            new Label { Font = Theme.StoryFont, FontSize = 46, Alignment = Align.Center, Color = Theme.Paper, LineSpacing = 1.3f },
            new LayoutElement { PreferredWidth = 760 });
        var button = PrimaryButton("Take", "Get", 560);
        var label = button.GetComponentInChildren<Label>()!;
        // The panel sets the button's label itself, so the phrase binding of the template would only fight it.
        button.GetComponentInChildren<LocalizedText>()!.Enabled = false;

        var card = new SceneObject("Card").With(
            PanelShape(48), new HitArea(),
            new ColumnLayout { Spacing = 36, StretchCross = false, ChildAlignment = Align.Top }.Padding(64, 420, 64, 64),
            new ContentFit());
        // As wide as the line's card, which it hides while it shows.
        card.Transform.At(new Vector2(0.5f, 0.5f), new Vector2(1080 - 2 * Theme.Margin, 600));
        card.With(text, button);
        // The picture floats in the card's top, outside the column's flow.
        shine.Add(new LayoutElement { IgnoreLayout = true });
        item.Add(new LayoutElement { IgnoreLayout = true });
        backdrop.Add(new LayoutElement { IgnoreLayout = true });
        card.With(shine, backdrop, item);

        // The waiting line steps aside while the item is shown, so no edge of its card shows under this one.
        var panel = new SceneObject("Panel").With(new CanvasGroup(), new StoryAside());
        panel.Transform.Fill();
        panel.With(Stretch("Veil").With(new Shape { Color = Theme.Veil }), card);
        var root = Layer("ItemPanel", sortOrder: 120).With(panel);
        root.Add(new GetItemUI
        {
            submitButton = button.GetComponent<Button>(),
            text = text.GetComponent<Label>(),
            buttonText = label,
            panelGO = panel,
            item = item.GetComponent<Image>(),
            background = backdrop.GetComponent<Image>(),
            submit = SkinOf(button),
        });
        return root;
    }
}
