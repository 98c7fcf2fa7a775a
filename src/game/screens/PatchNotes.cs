using System.Numerics;
using Quorlin.Engine;
using static Quorlin.Game.Screens.Widgets;

namespace Quorlin.Game.Screens;

/// <summary>What is new in this version: a small card on the menu, once per version, that blocks nothing.</summary>
public static class PatchNotes
{
    public static SceneObject Card()
    {
        var heading = Phrase("Heading", "WhatsNew", 44, Theme.TitleFont, 700, Align.Left);
        heading.Transform.At(Vector2.Zero, new Vector2(560, 64), new Vector2(40, 34));
        heading.Transform.Pivot = Vector2.Zero;
        var version = Text("Version", "", 32, Theme.ControlFont, 700, Align.Left, Theme.Gold);
        version.Transform.At(Vector2.Zero, new Vector2(300, 44), new Vector2(40, 100));
        version.Transform.Pivot = Vector2.Zero;
        var notes = Phrase("Notes", "", 34, Theme.StoryFont, 400, Align.TopLeft, Theme.Paper.WithAlpha(0.9f));
        notes.Transform.Fill(40, 160, 40, 28);
        var close = IconButton("Close Notes", Run.Current.Host.Content?.LoadSprite("UI/Icons/close")).With(new ClosesOnEscape());
        close.Transform.At(new Vector2(1, 0), new Vector2(Theme.Target, Theme.Target), new Vector2(-14, 14));
        close.Transform.Pivot = new Vector2(1, 0);
        var card = Node("Patch Notes", t => t.At(new Vector2(0.5f, 0), new Vector2(1080 - 2 * Theme.Margin, 330), new Vector2(0, 460)))
            .With(new CanvasGroup(), PanelShape(), new HitArea())
            .With(version, heading, notes, close);
        // The rule lives on the holder, which is there from the start; the card waits hidden until it is due.
        var holder = Stretch("Patch Notes Holder").With(new HitArea { RaycastTarget = false }).With(card);
        var ui = holder.Add(new PatchnotesUI { content = card, patchnotesText = "PatchNotesText", versionLabel = version.GetComponent<Label>(), patchnotesLabel = notes.GetComponent<Label>() });
        close.GetComponent<Button>()!.OnClick.AddListener(ui.Seen);
        card.SetActive(false);
        return holder;
    }
}
