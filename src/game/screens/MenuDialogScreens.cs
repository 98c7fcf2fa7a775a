/*
 * Builds the story's choice menu as a template. Build prepares a column of option buttons and a
 * countdown bar, hides them, and passes the slider, the seconds label and StyleOption to the
 * MenuDialog component. Option lays out one button in its free look, and StyleOption repaints a
 * button according to whether its choice is paid.
 */
using System.Numerics;
using Quorlin.Engine;
using Tavrin;
using static Quorlin.Game.Screens.Widgets;

namespace Quorlin.Game.Screens;

/// <summary>The story menu: up to six options under the line, free ones quiet, paid ones gold with their price.</summary>
public static class MenuDialogScreens
{
    const int Options = 6;
    const float Width = 952;
    const float Height = 112;

    public static Template Template() => new("MenuDialog", Build);

    public static SceneObject Build()
    {
        var content = Run.Current.Host.Content;
        var crystal = content?.Exists("UI/Icons/crystal") == true ? content.LoadSprite("UI/Icons/crystal") : null;
        var column = new SceneObject("Options").With(new ColumnLayout { Spacing = 22, StretchCross = false, ChildAlignment = Align.Bottom }, new ContentFit());
        column.Transform.At(new Vector2(0.5f, 1), new Vector2(Width, 0), new Vector2(0, -96));
        // Pivot and anchor both sit on the bottom edge, so the column grows upward from 96 units
        // above it as options are shown.
        column.Transform.Pivot = new Vector2(0.5f, 1);
        for (var i = 0; i < Options; i++) column.With(Option(i, crystal));

        var timer = Node("Countdown", t => t.At(new Vector2(0.5f, 1), new Vector2(Width, 16), new Vector2(0, -60)));
        var fill = Stretch("Fill").With(new Image { Sprite = content?.Exists("UI/Loading/BarFull") == true ? content.LoadSprite("UI/Loading/BarFull") : null, Type = ImageType.Filled, RaycastTarget = false });
        timer.With(new Image { Sprite = content?.Exists("UI/Loading/BarEmpty") == true ? content.LoadSprite("UI/Loading/BarEmpty") : null, RaycastTarget = false }, new Slider { Interactable = false, MinValue = 0, MaxValue = 1 }).With(fill);
        // The slider is not interactive and runs from 0 to 1, so it serves as a gauge: a value of
        // 0.25 fills a quarter of this image.
        timer.GetComponent<Slider>()!.Fill = fill.GetComponent<Image>();
        var seconds = Text("Seconds", "", 40, Theme.ControlFont, 700, Align.Center, Theme.Gold);
        seconds.Transform.At(new Vector2(0.5f, 1), new Vector2(200, 60), new Vector2(0, -4));
        timer.With(seconds);
        timer.SetActive(false);

        // Above the line's card and its tap area: the choices answer the line.
        var dialog = Layer("MenuDialog", sortOrder: 110);
        dialog.With(column, timer);
        dialog.Add(new MenuDialog
        {
            cachedSlider = timer.GetComponent<Slider>(),
            countdownText = seconds.GetComponent<Quorlin.Engine.Label>(),
            styleOption = StyleOption,
        });
        // The options start inactive, so the column is empty at first and only the buttons that
        // are switched on appear.
        foreach (var button in column.Children) button.SetActive(false);
        return dialog;
    }

    static SceneObject Option(int index, Sprite? crystal)
    {
        var label = new SceneObject("Text").With(
            new Quorlin.Engine.Label { Font = Theme.ControlFont, FontSize = 40, Weight = 600, Alignment = Align.Left, Color = Theme.Paper, MinFontSize = 26, LineSpacing = 1.15f },
            new LocalizedText());
        // The right inset of 180 keeps the text off the price, which is 140 wide and 20 from the
        // edge: it takes 160 and leaves a gap of 20.
        label.Transform.Fill(44, 8, 180, 8);
        var icon = Node("Icon", t => t.At(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(30, 0))).With(new Image { Sprite = crystal, PreserveAspect = true, RaycastTarget = false });
        var amount = Text("Amount", "", 38, Theme.ControlFont, 700, Align.Left, Theme.Paper);
        // Of the price tag's 140 units, insets of 80 for the crystal and 16 at the right leave 44
        // for the digits.
        amount.Transform.Fill(80, 0, 16, 0);
        var price = Node("priceGO", t => t.At(new Vector2(1, 0.5f), new Vector2(140, 64), new Vector2(-20, 0)))
            .With(new Shape { Color = Color.Hex("#1b1938"), CornerRadius = 32, RaycastTarget = false }).With(icon, amount);
        price.Transform.Pivot = new Vector2(1, 0.5f);
        var button = new SceneObject("Option " + (index + 1)).With(
            new Shape { Color = Color.Hex("#1b1938f0"), CornerRadius = 28, Stroke = Color.Hex("#fbf4e638"), StrokeWidth = 2.5f },
            new Button(),
            new LayoutElement { PreferredWidth = Width, PreferredHeight = Height });
        button.With(label, price);
        SkinOf(button);
        return button;
    }

    /// <summary>Free options sit quiet on the night panel; paid ones are gold, as everything that costs crystals.</summary>
    static void StyleOption(Button button, bool paid)
    {
        // A button without a Shape is left untouched. Otherwise fill, gradient, stroke and text
        // are set for both cases, so a button that was paid before loses its gold when it becomes
        // free.
        if (button.GetComponent<Shape>() is not { } shape) return;
        shape.Color = paid ? Color.Hex("#f0cd86") : Color.Hex("#1b1938f0");
        shape.GradientEnd = paid ? Theme.GoldDeep : Color.Clear;
        shape.Stroke = paid ? Color.Clear : Color.Hex("#fbf4e638");
        button.SetBaseColor(shape.Color);
        // Finds the label by the name given in Option; if the two stop matching, the text keeps
        // its old colour without an error.
        if (button.Object.Find("Text")?.GetComponent<Quorlin.Engine.Label>() is { } text) text.Color = paid ? Theme.Ink : Theme.Paper;
    }
}
