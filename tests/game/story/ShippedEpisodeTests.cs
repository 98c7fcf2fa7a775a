using System.Numerics;
using System.Text.RegularExpressions;
using Quorlin.Engine;
using Quorlin.Playtest;
using Tavrin;

namespace Quorlin.Game.Tests.Stories;

/// <summary>The episode the game ships with, read by a player who always takes the first option.</summary>
public sealed partial class ShippedEpisodeTests
{
    enum Leave { Never, Restart, Crash }

    sealed record Reading(List<string> Transcript, string Record);

    // Lines by their phrase key, with what the screen showed around them: background, music and the speaker's face.
    static Reading Read(Leave leave, string language = "English")
    {
        using var game = new GameDriver();
        game.StoreRecord(Play.Returning);
        game.Start();
        Localization.CurrentLanguage = language;
        var transcript = new List<string>();
        OpenEpisode(game);
        string? last = null;
        for (var step = 0; step < 400; step++)
        {
            Assert.True(game.Until(() => Answerable() is not null || Ended(), TimeSpan.FromSeconds(30)), "the episode stopped: " + game.Look());
            if (Ended()) break;
            switch (Answerable())
            {
                case "line":
                    Fits(game);
                    var dialog = SayDialog.ActiveSayDialog!;
                    var entry = $"{dialog.storyKey} [{Story.GetStoryData().viewID}, {Music()}, {Face()}]";
                    if (entry != last)
                    {
                        transcript.Add(entry);
                        last = entry;
                        if (leave != Leave.Never && transcript.Count > 1)
                        {
                            if (leave == Leave.Restart) game.Quit();
                            else game.Crash();
                            game.Start();
                            OpenEpisode(game);
                            continue;
                        }
                    }
                    Tap(game);
                    break;
                case "menu":
                    game.TapAt(MenuDialog.ActiveMenuDialog!.CachedButtons.First(b => b.Object.IsActiveInHierarchy).Transform.Object is var o ? Centre(game, o) : default);
                    break;
                case "name":
                    game.TapAt(game.Look().Control("Confirm")!.Rect.Center);
                    break;
                case "editor":
                    game.TapAt(game.Look().Control("Done")!.Rect.Center);
                    break;
                case "carousel":
                    game.TapAt(game.Look().Control("Select")!.Rect.Center);
                    break;
                case "item":
                    game.TapAt(game.Look().Control("Take")!.Rect.Center);
                    break;
            }
            game.Frames(2);
        }
        Assert.True(Ended(), "the episode did not reach its end");
        game.Frames(5);
        return new Reading(transcript, Dateless(game.Stored("") ?? ""));
    }

    // Every label on screen holds its text at a size it may take, with a glyph for every character.
    static void Fits(GameDriver game)
    {
        foreach (var item in game.Look().Items)
        {
            if (item.Object.GetComponentInChildren<Quorlin.Engine.Label>() is not { Text.Length: > 0 } label) continue;
            Assert.False(label.Layout.Overflows, $"\"{item.Text}\" does not fit in {item.Object.Path}");
            Assert.False(label.Layout.MissingGlyph, $"\"{item.Text}\" lacks a glyph");
        }
    }

    static void OpenEpisode(GameDriver game)
    {
        Assert.True(game.Until(() => game.Look().Control("Play") is not null, TimeSpan.FromSeconds(30)), "no Play on the menu: " + game.Look());
        game.Frames(30);
        game.TapAt(game.Look().Control("Play")!.Rect.Center);
        Assert.True(game.Until(() => SceneManager.ActiveScene?.Name == "Zeph1", TimeSpan.FromSeconds(30)), "the episode did not open: " + game.Look() + "\n" + string.Join("\n", game.Log.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message)));
    }

    static void Tap(GameDriver game)
    {
        var size = Screen.CanvasSize;
        game.TapAt(new Vector2(size.X / 2, size.Y * 0.35f));
    }

    static Vector2 Centre(GameDriver game, SceneObject button) => game.Look().Items.First(i => i.Object == button || i.Object.Parent == button).Rect.Center;

    static bool Ended() => SceneObject.FindFirst<EndSeriesUI>() is not null;

    static string? Answerable()
    {
        if (GetItemUI.ActiveMenuDialog?.panelGO is { } panel && panel.IsActiveInHierarchy) return "item";
        if (SceneObject.FindByName("NamePanel") is { } naming && naming.IsActiveInHierarchy) return "name";
        if (CharacterUI.instance is { } editor && editor.Object.IsActiveInHierarchy) return "editor";
        if (ChoiceMenu.ActiveMenuDialog is { } carousel && carousel.Object.IsActiveInHierarchy) return "carousel";
        if (MenuDialog.ActiveMenuDialog is { } menu && menu.Object.IsActiveInHierarchy && menu.DisplayedOptionsCount > 0) return "menu";
        if (SayDialog.ActiveSayDialog?.writer is { IsWaitingForInput: true }) return "line";
        return null;
    }

    static string Music() => TavrinManager.Instance?.MusicManager.musicSource?.Clip?.Name ?? "silence";

    static string Face() => SayDialog.ActiveSayDialog?.dialogElements is CharacterDialogElements { emotionImage: { } face } && face.Object.ActiveSelf ? face.Sprite?.Name ?? "" : "";

    static string Dateless(string json) => Date().Replace(json, "DATE");

    [GeneratedRegex(@"\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d")]
    private static partial Regex Date();

    [Fact]
    public void Left_at_every_line_by_quitting_or_crashing_the_episode_reads_and_saves_as_it_does_straight_through()
    {
        var straight = Read(Leave.Never);
        Assert.True(straight.Transcript.Count > 15, string.Join("\n", straight.Transcript));
        Assert.Contains(straight.Transcript, l => l.Contains("Harbour") && l.EndsWith(", 2]", StringComparison.Ordinal));
        Assert.Contains(straight.Transcript, l => l.Contains("Workshop"));

        var restarted = Read(Leave.Restart);
        Assert.Equal(straight.Transcript, restarted.Transcript);
        Assert.Equal(straight.Record, restarted.Record);

        var crashed = Read(Leave.Crash);
        Assert.Equal(straight.Transcript, crashed.Transcript);
        Assert.Equal(straight.Record, crashed.Record);
    }

    [Fact]
    public void In_russian_the_episode_reads_the_same_lines_and_every_one_fits() =>
        Assert.Equal(Read(Leave.Never).Transcript, Read(Leave.Never, "Russian").Transcript);
}
