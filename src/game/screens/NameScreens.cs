using System.Numerics;
using Quorlin.Engine;
using static Quorlin.Game.Screens.Widgets;

namespace Quorlin.Game.Screens;

/// <summary>The panel on which the player names the hero: a paper card with the question, the field and the gold button.</summary>
public static class NameScreens
{
    /// <summary>Most letters a name may have; longer ones would not fit the name tag.</summary>
    public const int NameLimit = 16;

    public static SceneObject Panel()
    {
        var question = Phrase("Question", "NameQuestion", 52, Theme.StoryFont, 500, Align.Center, Theme.Ink)
            .With(new LayoutElement { PreferredWidth = 760 }, new ContentFit());
        var input = new TextInput { CharacterLimit = NameLimit, FocusWhenShown = true };
        var typed = Stretch("Text", 36, 0, 36, 0).With(new Label { Font = Theme.ControlFont, FontSize = 50, Weight = 600, Alignment = Align.Left, Color = Theme.Ink, Wrap = false, MinFontSize = 34, Literal = true });
        // The naming fills the hint with the name the hero keeps when nothing is typed.
        var hint = Stretch("Placeholder", 50, 0, 36, 0).With(new Label { Font = Theme.ControlFont, FontSize = 50, Weight = 500, Alignment = Align.Left, Color = Theme.Ink.WithAlpha(0.4f), Wrap = false, Literal = true });
        input.TextLabel = typed.GetComponent<Label>();
        input.Placeholder = hint.GetComponent<Label>();
        var field = new SceneObject("Name").With(
            new Shape { Color = Color.Hex("#f3e7cf"), CornerRadius = 30, Stroke = Theme.Ink.WithAlpha(0.35f), StrokeWidth = 2.5f },
            input,
            new LayoutElement { PreferredWidth = 760, PreferredHeight = Theme.Target })
            .With(typed, hint);
        var confirm = PrimaryButton("Confirm", "NameConfirm", 560);

        var card = Node("Card", t => t.At(new Vector2(0.5f, 0.5f), new Vector2(1080 - 2 * Theme.Margin, 600))).With(
            new Shape { Color = Theme.Paper, CornerRadius = Theme.Corner, Stroke = Theme.Gold, StrokeWidth = 3 },
            new HitArea(),
            new ColumnLayout { Spacing = 44, ChildAlignment = Align.Top, StretchCross = false }.Padding(64, 72, 64, 64),
            new ContentFit { Vertical = true })
            .With(question, field, confirm);
        var root = Layer("NamePanel", sortOrder: 125).With(Stretch("Veil").With(new Shape { Color = Theme.Veil }, new HitArea()), card);
        root.Transform.Fill();
        confirm.GetComponent<Button>()!.OnClick.AddListener(() => NameChange.Confirm(root));
        input.Submitted.AddListener(_ => NameChange.Confirm(root));
        root.SetActive(false);
        return root;
    }
}
