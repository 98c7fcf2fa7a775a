using System.Numerics;
using Quorlin.Engine;
using Tavrin;

namespace Quorlin.Playtest;

/// <summary>Reads an open episode to its end as a player in a hurry would: every line tapped, the first option taken.</summary>
public static class EpisodeReader
{
    /// <summary>What wants an answer now: "line", "menu", "name", "editor", "carousel", "item", or null while nothing does.</summary>
    public static string? Answerable()
    {
        if (GetItemUI.ActiveMenuDialog?.panelGO is { } panel && panel.IsActiveInHierarchy) return "item";
        if (SceneObject.FindByName("NamePanel") is { } naming && naming.IsActiveInHierarchy) return "name";
        if (CharacterUI.instance is { } editor && editor.Object.IsActiveInHierarchy) return "editor";
        if (ChoiceMenu.ActiveMenuDialog is { } carousel && carousel.Object.IsActiveInHierarchy) return "carousel";
        if (MenuDialog.ActiveMenuDialog is { } menu && menu.Object.IsActiveInHierarchy && menu.DisplayedOptionsCount > 0) return "menu";
        if (SayDialog.ActiveSayDialog?.writer is { IsWaitingForInput: true }) return "line";
        return null;
    }

    public static bool Ended() => SceneObject.FindFirst<EndSeriesUI>() is not null;

    /// <summary>Answers until the end screen shows; false when the episode stops wanting answers before it.</summary>
    /// <param name="lineShown">Called once for each line as it waits for its tap.</param>
    public static bool ReadToEnd(GameDriver game, Action? lineShown = null, int limit = 2000)
    {
        for (var step = 0; step < limit; step++)
        {
            if (!game.Until(() => Answerable() is not null || Ended(), TimeSpan.FromSeconds(30))) return false;
            if (Ended()) return true;
            switch (Answerable())
            {
                case "line":
                    lineShown?.Invoke();
                    var size = Screen.CanvasSize;
                    game.TapAt(new Vector2(size.X / 2, size.Y * 0.35f));
                    break;
                case "menu":
                    var shown = MenuDialog.ActiveMenuDialog!.CachedButtons.Where(b => b.Object.IsActiveInHierarchy).ToList();
                    Tap(game, shown[0].Object);
                    break;
                case "name":
                    TapControl(game, "Confirm");
                    break;
                case "editor":
                    TapControl(game, "Done");
                    break;
                case "carousel":
                    TapControl(game, "Select");
                    break;
                case "item":
                    TapControl(game, "Take");
                    break;
            }
            game.Frames(2);
        }
        return false;
    }

    static void TapControl(GameDriver game, string name)
    {
        if (game.Look().Control(name) is { } control) game.TapAt(control.Rect.Center);
    }

    static void Tap(GameDriver game, SceneObject button)
    {
        if (game.Look().Items.FirstOrDefault(i => i.Object == button || i.Object.Parent == button) is { } item) game.TapAt(item.Rect.Center);
    }
}
