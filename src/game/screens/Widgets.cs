using System.Numerics;
using Quorlin.Engine;

namespace Quorlin.Game.Screens;

/// <summary>The building blocks every screen is made of, in the theme's look.</summary>
public static class Widgets
{
    public static SceneObject Node(string name, Action<Transform>? place = null)
    {
        var o = new SceneObject(name);
        place?.Invoke(o.Transform);
        return o;
    }

    public static SceneObject Stretch(string name, float left = 0, float top = 0, float right = 0, float bottom = 0) =>
        Node(name, t => t.Fill(left, top, right, bottom));

    /// <summary>A label with a phrase key, kept in the language shown.</summary>
    public static SceneObject Phrase(string name, string key, float size = Theme.BodyText, string font = Theme.ControlFont, int weight = 500, Align align = Align.Center, Color? color = null) =>
        Stretch(name).With(
            new Label { Font = font, FontSize = size, Weight = weight, Alignment = align, Color = color ?? Theme.Paper, MinFontSize = size * 0.6f },
            new LocalizedText { Term = key });

    /// <summary>An empty image behind everything else in a control, for a story's skin to fill; the shape drawn there gives way to it.</summary>
    public static Image SkinOf(SceneObject holder)
    {
        var skin = new SceneObject(Tavrin.MenuDialog.SkinImage).With(new Image { RaycastTarget = false }, new LayoutElement { IgnoreLayout = true });
        skin.Transform.Fill();
        holder.With(skin);
        skin.Transform.SetAsFirstSibling();
        return skin.GetComponent<Image>()!;
    }

    /// <summary>A label with fixed text.</summary>
    public static SceneObject Text(string name, string text, float size = Theme.BodyText, string font = Theme.ControlFont, int weight = 500, Align align = Align.Center, Color? color = null) =>
        Stretch(name).With(new Label { Text = text, Font = font, FontSize = size, Weight = weight, Alignment = align, Color = color ?? Theme.Paper, MinFontSize = size * 0.6f });

    /// <summary>A rounded panel in the night palette.</summary>
    public static Shape PanelShape(float corner = Theme.Corner) => new() { Color = Theme.Panel, CornerRadius = corner, Stroke = Theme.Line, StrokeWidth = 2 };

    /// <summary>The gold pill of the main action on a screen.</summary>
    public static SceneObject PrimaryButton(string name, string key, float width = 520, float height = Theme.Target, bool phrase = true) =>
        ButtonBody(name, key, width, height, phrase,
            new Shape { Color = Color.Hex("#f0cd86"), GradientEnd = Theme.GoldDeep, CornerRadius = height / 2 },
            Theme.Ink);

    /// <summary>A quieter button beside the main one.</summary>
    public static SceneObject SecondaryButton(string name, string key, float width = 520, float height = Theme.Target) =>
        ButtonBody(name, key, width, height, true,
            new Shape { Color = Color.Hex("#2a2750"), CornerRadius = height / 2, Stroke = Color.Hex("#fbf4e640"), StrokeWidth = 2.5f },
            Theme.Paper);

    // A button whose label is set by its screen's rules takes no phrase of its own, which a language change would restore.
    static SceneObject ButtonBody(string name, string key, float width, float height, bool phrase, Shape face, Color ink)
    {
        var label = phrase
            ? Phrase("Label", key, Theme.ControlText, Theme.ControlFont, 700, Align.Center, ink)
            : Text("Label", "", Theme.ControlText, Theme.ControlFont, 700, Align.Center, ink);
        label.Transform.Fill(24, 0, 24, 0);
        var button = new SceneObject(name).With(face, new Button(), new LayoutElement { PreferredWidth = width, PreferredHeight = height });
        button.Transform.At(new Vector2(0.5f, 0.5f), new Vector2(width, height));
        return button.With(label);
    }

    /// <summary>A round button holding an icon.</summary>
    public static SceneObject IconButton(string name, Sprite? icon, float size = Theme.Target)
    {
        var image = Stretch("Icon", size * 0.24f, size * 0.24f, size * 0.24f, size * 0.24f).With(new Image { Sprite = icon, PreserveAspect = true, RaycastTarget = false });
        var button = new SceneObject(name).With(
            new Shape { Color = Color.Hex("#0d0c2099"), CornerRadius = size / 2, Stroke = Color.Hex("#fbf4e640"), StrokeWidth = 2.5f },
            new Button(),
            new LayoutElement { PreferredWidth = size, PreferredHeight = size });
        button.Transform.At(new Vector2(0.5f, 0.5f), new Vector2(size, size));
        return button.With(image);
    }

    /// <summary>A full-screen canvas layer.</summary>
    public static SceneObject Layer(string name, int sortOrder = 0) => new SceneObject(name).With(new Canvas { SortOrder = sortOrder });

    /// <summary>A picture that covers the screen, cropped rather than stretched.</summary>
    public static SceneObject Backdrop(string key)
    {
        var sprite = Run.Current.Host.Content?.LoadSprite(key);
        var picture = new SceneObject("Backdrop").With(new Image { Sprite = sprite, RaycastTarget = false });
        picture.Add(new AspectFitter { AspectRatio = sprite?.Aspect ?? 1, Mode = AspectFitter.AspectMode.EnvelopeParent });
        return Stretch("Backdrop Frame").With(new Mask { ShowMaskGraphic = false }, new HitArea { RaycastTarget = false }).With(picture);
    }

    /// <summary>Takes every tap over the place behind it, darkened at the top and the foot so that what stands there reads.</summary>
    /// <remarks>A gradient needs an end that is not wholly clear, so the clear ends are all but clear.</remarks>
    public static SceneObject Vignette(string name)
    {
        var top = Node("Top", t => { t.AnchorMin = Vector2.Zero; t.AnchorMax = new Vector2(1, 0.3f); t.SizeDelta = Vector2.Zero; })
            .With(new Shape { Color = Color.Hex("#0d0c20d9"), GradientEnd = Color.Hex("#0d0c2001"), RaycastTarget = false });
        var foot = Node("Foot", t => { t.AnchorMin = new Vector2(0, 0.55f); t.AnchorMax = Vector2.One; t.SizeDelta = Vector2.Zero; })
            .With(new Shape { Color = Color.Hex("#0d0c2001"), GradientEnd = Color.Hex("#0d0c20f2"), RaycastTarget = false });
        return Stretch(name).With(new Shape { Color = Color.Hex("#0d0c2040") }, new HitArea()).With(top, foot);
    }

    /// <summary>An on-off switch: a track that turns gold, and a knob that slides.</summary>
    public static SceneObject Switch(string name, out Toggle toggle)
    {
        var on = Stretch("On").With(new Shape { Color = Color.Hex("#f0cd86"), GradientEnd = Theme.GoldDeep, CornerRadius = 50 });
        var knob = Node("Knob", t => t.At(new Vector2(0, 0.5f), new Vector2(80, 80))).With(new Shape { Color = Theme.Paper, CornerRadius = 40, RaycastTarget = false });
        toggle = new Toggle { Checkmark = on.GetComponent<Shape>(), Knob = knob };
        var o = new SceneObject(name).With(
            new Shape { Color = Color.Hex("#0d0c20"), CornerRadius = 50, Stroke = Color.Hex("#fbf4e640"), StrokeWidth = 2.5f },
            toggle,
            new LayoutElement { PreferredWidth = 180, PreferredHeight = Theme.Target - 10 });
        o.Transform.At(new Vector2(0.5f, 0.5f), new Vector2(180, Theme.Target - 10));
        return o.With(on, knob);
    }

    /// <summary>A row of a story's stats on a dark pill: the stat's icon, what it is, and its value on the right.</summary>
    public static SceneObject StatRow(string nameObject, string valueObject, out Image icon, out Label name, out Label value)
    {
        var iconObject = Node("Icon", t => t.At(new Vector2(0, 0.5f), new Vector2(72, 72), new Vector2(36, 0))).With(new Image { PreserveAspect = true, RaycastTarget = false });
        var nameText = Text(nameObject, "", 44, Theme.ControlFont, 600, Align.Left, Theme.Paper);
        nameText.Transform.Fill(140, 0, 200, 0);
        var valueText = Text(valueObject, "0", 48, Theme.ControlFont, 700, Align.Right, Theme.Gold);
        valueText.Transform.Fill(0, 0, 36, 0);
        (icon, name, value) = (iconObject.GetComponent<Image>()!, nameText.GetComponent<Label>()!, valueText.GetComponent<Label>()!);
        return new SceneObject("Stat").With(new Shape { Color = Color.Hex("#0d0c2080"), CornerRadius = 48 }, new LayoutElement { PreferredHeight = 96 })
            .With(iconObject, nameText, valueText);
    }

    /// <summary>A row of a sheet: a phrase on the left, a control on the right.</summary>
    public static SceneObject SettingRow(string name, string key, SceneObject control)
    {
        var label = new SceneObject("Label").With(
            new Label { Font = Theme.ControlFont, FontSize = 44, Weight = 600, Alignment = Align.Left, Color = Theme.Paper, MinFontSize = 30 },
            new LocalizedText { Term = key },
            new LayoutElement { FlexibleWidth = 1, PreferredHeight = 110 });
        return new SceneObject(name).With(new RowLayout { Spacing = 24, StretchCross = false, ChildAlignment = Align.Left }, new LayoutElement { PreferredHeight = 110 })
            .With(label, control);
    }
}
