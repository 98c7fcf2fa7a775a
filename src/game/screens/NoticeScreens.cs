/*
 * Builds the panel that holds the story's notices and the two templates it is given for them.
 * Build sets up a stack with a NotificationPanel, under a CanvasGroup that lets taps through to
 * the story. InfoNotice is text only, while StatNotice adds an icon and a counter; both use
 * NoteText for the text and Notice for the card, then attach the component that receives their
 * labels.
 */
using System.Numerics;
using Quorlin.Engine;
using static Quorlin.Game.Screens.Widgets;
using Label = Quorlin.Engine.Label;
using Notice = Tavrin.Notification;
using NotificationPanel = Tavrin.NotificationPanel;

namespace Quorlin.Game.Screens;

/// <summary>The story's notices: dark translucent cards that stack under the top of the screen, above the story and below its panels.</summary>
public static class NoticeScreens
{
    const float Top = 220;
    const float IconSize = 96;
    static readonly Color Card = Theme.Panel.WithAlpha(0.88f);

    public static Template Template() => new("NotificationPanel", Build);

    public static SceneObject Build()
    {
        var stack = new SceneObject("Notices").With(
            new ColumnLayout { Spacing = 24, StretchCross = true, ChildAlignment = Align.Top },
            new ContentFit());
        stack.Transform.At(new Vector2(0.5f, 0), new Vector2(1080 - 2 * Theme.Margin, 0), new Vector2(0, Top));
        // The pivot on the top edge pins the first card at Top, so the stack grows downward as
        // cards are added.
        stack.Transform.Pivot = new Vector2(0.5f, 0);
        stack.Add(new NotificationPanel
        {
            infoNotification = new Template("InfoNotification", InfoNotice),
            statNotification = new Template("StatNotification", StatNotice),
        });
        // Above the speaker, who would hide it, and below the bar over the story.
        var root = Layer("NotificationPanel", sortOrder: 102).With(new CanvasGroup { BlocksRaycasts = false });
        root.Transform.Fill();
        return root.With(stack);
    }

    static SceneObject InfoNotice()
    {
        var note = NoteText(Align.Center);
        // A call to Notice means the method below, while "new Notice" means the alias for
        // Tavrin.Notification; the compiler tells them apart by use.
        var notice = Notice("InfoNotification", new ColumnLayout { StretchCross = true }.Padding(56, 40, 56, 40), note);
        notice.Add(new Notice { note = note.GetComponent<Label>() });
        return notice;
    }

    static SceneObject StatNotice()
    {
        var icon = new SceneObject("Icon").With(
            new Image { PreserveAspect = true, RaycastTarget = false },
            new LayoutElement { PreferredWidth = IconSize, PreferredHeight = IconSize });
        var note = NoteText(Align.Left);
        // The note takes the width left over, which pushes the counter to the right edge. Padding
        // of 40 and 48, two gaps of 32 and the 96 icon use 248 units before the counter gets its
        // share.
        note.Add(new LayoutElement { FlexibleWidth = 1 });
        var counter = new SceneObject("Stat").With(
            new Label { Font = Theme.ControlFont, FontSize = 52, Weight = 700, Alignment = Align.Right, Color = Theme.Gold });
        var notice = Notice("StatNotification", new RowLayout { Spacing = 32, ChildAlignment = Align.Center }.Padding(40, 28, 48, 28), icon, note, counter);
        notice.Add(new Notice
        {
            note = note.GetComponent<Label>(),
            statCounter = counter.GetComponent<Label>(),
            icon = icon.GetComponent<Image>(),
        });
        return notice;
    }

    static SceneObject NoteText(Align align) =>
        new SceneObject("Note").With(
            new Label { Font = Theme.StoryFont, FontSize = 42, Alignment = align, Color = Theme.Paper, LineSpacing = 1.3f },
            new LocalizedText());

    /// <summary>
    /// Cards start at Alpha 0, so a new one takes its place in the stack but stays invisible until
    /// something raises the alpha.
    /// </summary>
    static SceneObject Notice(string name, LayoutGroup layout, params SceneObject[] content) =>
        new SceneObject(name).With(
            new Shape { Color = Card, CornerRadius = Theme.Corner, Stroke = Theme.Line, StrokeWidth = 2 },
            layout,
            new ContentFit(),
            new CanvasGroup { Alpha = 0, BlocksRaycasts = false })
        .With(content);
}
