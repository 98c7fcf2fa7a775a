using System.Numerics;
using System.Text.RegularExpressions;
using Quorlin.Engine;
using Quorlin.Playtest;
using Tavrin;

namespace Quorlin.Game.Tests.Stories;

/// <summary>The episodes the game ships with, read straight through, left at every line, and down every branch.</summary>
public sealed partial class ShippedEpisodeTests
{
    // Read straight through, or left at every line by quitting and crashing in turn.
    enum Leave { Never, Either }

    sealed record Reading(List<string> Transcript, string Record);

    const int Episodes = 3;

    // A player who has finished the episodes before this one, named the hero and, in the first, gave Mara the kite or shook her hand.
    static string Record(int episode, bool gift) =>
        episode == 1 && !gift ? Play.Returning
        : Play.Returning[..^1] + $$""","purchasedItems":[{"characterName":"Wren","storyProgress":{{episode - 1}},"Forks":[{"forks":[{{(gift ? "\"Gift\"" : "\"Handshake\"")}}]}]}]}""";

    // A player of any story who has finished the episodes before this one and, in each, took every fork that `taken` names.
    static string Record(ShippedEpisode shipped, IEnumerable<string> taken)
    {
        var forks = string.Join(",", taken.Select(f => $"\"{f}\""));
        var earlier = string.Join(",", Enumerable.Repeat($$"""{"forks":[{{forks}}]}""", shipped.Episode - 1));
        return Play.Returning[..^1] + $$""","lastStory":{{shipped.StoryId}},"purchasedItems":[{"storyProgress":{{shipped.Episode - 1}},"story":{"storyID":{{shipped.StoryId}}},"Forks":[{{earlier}}]}]}""";
    }

    // Lines by their phrase key, with what the screen showed around them: background, music and the speaker's face.
    // The player takes the option of each menu and carousel that `pick` chooses from the number shown, the first by default,
    // and leaves a timed menu to run out when `wait` says so.
    static Reading Read(Leave leave, string language = "English", int episode = 1, bool gift = false, Func<int, int>? pick = null, ShippedEpisode? shipped = null, bool wait = false)
    {
        using var game = new GameDriver();
        var scene = shipped?.Scene ?? "Zeph" + episode;
        game.StoreRecord(shipped is null ? Record(episode, gift) : Record(shipped, gift ? shipped.Checked : []));
        game.Start();
        Localization.CurrentLanguage = language;
        var transcript = new List<string>();
        OpenEpisode(game, scene);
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
                            if (transcript.Count % 2 == 0) game.Quit();
                            else game.Crash();
                            game.Start();
                            OpenEpisode(game, scene);
                            continue;
                        }
                    }
                    Tap(game);
                    break;
                case "menu":
                    Fits(game);
                    var menu = MenuDialog.ActiveMenuDialog!;
                    if (wait && menu.CachedSlider?.Object.IsActiveInHierarchy == true)
                    {
                        Assert.True(game.Until(() => Answerable() != "menu", TimeSpan.FromSeconds(60)), "the timed menu never ran out");
                        break;
                    }
                    var shown = menu.CachedButtons.Where(b => b.Object.IsActiveInHierarchy).ToList();
                    game.TapAt(Centre(game, shown[(pick ?? (_ => 0))(shown.Count)].Object));
                    break;
                case "name":
                    game.TapAt(game.Look().Control("Confirm")!.Rect.Center);
                    break;
                case "editor":
                    game.TapAt(game.Look().Control("Done")!.Rect.Center);
                    break;
                case "carousel":
                    Fits(game);
                    var turns = (pick ?? (_ => 0))(ChoiceMenu.ActiveMenuDialog!.choices.Count);
                    for (var turn = 0; turn < turns; turn++) game.TapAt(game.Look().Control("Next")!.Rect.Center);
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

    static void OpenEpisode(GameDriver game, string scene)
    {
        Assert.True(game.Until(() => game.Look().Control("Play") is not null, TimeSpan.FromSeconds(30)), "no Play on the menu: " + game.Look());
        game.Frames(30);
        game.TapAt(game.Look().Control("Play")!.Rect.Center);
        Assert.True(game.Until(() => SceneManager.ActiveScene?.Name == scene, TimeSpan.FromSeconds(30)), "the episode did not open: " + game.Look() + "\n" + string.Join("\n", game.Log.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message)));
    }

    static void Tap(GameDriver game)
    {
        var size = Screen.CanvasSize;
        game.TapAt(new Vector2(size.X / 2, size.Y * 0.35f));
    }

    static Vector2 Centre(GameDriver game, SceneObject button) => game.Look().Items.First(i => i.Object == button || i.Object.Parent == button).Rect.Center;

    static bool Ended() => EpisodeReader.Ended();

    static string? Answerable() => EpisodeReader.Answerable();

    static string Music() => TavrinManager.Instance?.MusicManager.musicSource?.Clip?.Name ?? "silence";

    static string Face() => SayDialog.ActiveSayDialog?.dialogElements is CharacterDialogElements { emotionImage: { } face } && face.Object.ActiveSelf ? face.Sprite?.Name ?? "" : "";

    static string Dateless(string json) => Date().Replace(json, "DATE");

    [GeneratedRegex(@"\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d")]
    private static partial Regex Date();

    [Theory]
    [MemberData(nameof(EpisodeNumbers))]
    public void Left_at_every_line_by_quitting_or_crashing_in_turn_the_episode_reads_and_saves_as_it_does_straight_through(int episode)
    {
        var straight = Read(Leave.Never, episode: episode);
        Assert.True(straight.Transcript.Count > 60, string.Join("\n", straight.Transcript));
        Assert.Contains(straight.Transcript, l => l.Contains("Workshop") && l.EndsWith(", 2]", StringComparison.Ordinal));

        // Quit at one line, crash at the next: every line is left one way, and both ways are taken all through.
        var left = Read(Leave.Either, episode: episode);
        Assert.Equal(straight.Transcript, left.Transcript);
        Assert.Equal(straight.Record, left.Record);
    }

    [Fact]
    public void The_first_episode_keeps_the_workshop_as_arranged_and_the_companion_taken_for_the_episodes_after_it()
    {
        var record = System.Text.Json.Nodes.JsonNode.Parse(Read(Leave.Never, pick: count => 1 % count).Record)!["purchasedItems"]![0]!;
        var variables = record["story"]!["variables"]!.AsArray().ToDictionary(v => (string)v!["name"]!, v => (string?)v!["value"]);
        Assert.Equal("WorkshopCosy", variables["Room"]);
        Assert.Contains("WithIlya", record["Forks"]![0]!["forks"]!.AsArray().Select(f => (string?)f));
    }

    [Fact]
    public void In_russian_the_episode_reads_the_same_lines_and_every_one_fits() =>
        Assert.Equal(Read(Leave.Never).Transcript, Read(Leave.Never, "Russian").Transcript);

    // The lines of a script, by the phrase key a line is shown with.
    static HashSet<string> ScriptLines(string path)
    {
        using var script = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        return [.. script.RootElement.EnumerateArray()
            .Select(l => l.TryGetProperty("text", out var text) ? text.GetString() ?? "" : "")
            .Where(t => t.Length > 0)];
    }

    static string Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorlin.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The source tree was not found.");
    }

    public static TheoryData<int> EpisodeNumbers() => [.. Enumerable.Range(1, Episodes)];

    /// <summary>An episode of the content, as the menu starts it: its story's id, its scene, its script, and the forks it checks.</summary>
    public sealed record ShippedEpisode(string Story, int StoryId, int Episode, string Scene, string Script, string[] Checked);

    static IEnumerable<ShippedEpisode> Shipped()
    {
        var stories = Path.Combine(Folder(), "content", "Assets", "Stories");
        foreach (var story in Directory.EnumerateDirectories(stories).Order(StringComparer.Ordinal))
        {
            var data = Path.Combine(story, "story.json");
            var episodes = Path.Combine(story, "Episodes");
            if (!File.Exists(data) || !Directory.Exists(episodes)) continue;
            var id = (int?)System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(data))?["cover"]?["storyID"] ?? 0;
            foreach (var folder in Directory.EnumerateDirectories(episodes))
            {
                var script = Path.Combine(folder, "script.json");
                if (!File.Exists(script) || !int.TryParse(Path.GetFileName(folder)["Episode".Length..], out var n)) continue;
                var settings = Path.Combine(folder, "episode.json");
                var scene = File.Exists(settings) ? (string?)System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(settings))?["scene"] : null;
                var checks = CheckedForks().Matches(File.ReadAllText(script)).Select(m => m.Groups[1].Value).Distinct().ToArray();
                yield return new ShippedEpisode(Path.GetFileName(story), id, n, scene ?? Path.GetFileName(story) + n, script, checks);
            }
        }
    }

    public static TheoryData<string, int> EveryEpisode()
    {
        var data = new TheoryData<string, int>();
        foreach (var e in Shipped()) data.Add(e.Story, e.Episode);
        return data;
    }

    [GeneratedRegex(@"\[checkchoice[=;]([^;\]]+)")]
    private static partial Regex CheckedForks();

    // Taking the k-th option of every menu in turn, with and without the forks the episode checks taken before it,
    // and once leaving its timed menus to run out, reaches every block of these scripts, since their branches join
    // again; so every line must be seen and fit in both languages, and every run must end. Every episode of every
    // story is read so, found in the content.
    [Theory]
    [MemberData(nameof(EveryEpisode))]
    public void Every_branch_of_the_episode_reaches_its_end_and_every_line_is_shown(string story, int episode)
    {
        var shipped = Shipped().Single(e => e.Story == story && e.Episode == episode);
        var unseen = ScriptLines(shipped.Script);
        var gifts = shipped.Checked.Length == 0 ? [false] : new[] { false, true };
        var timed = File.ReadAllText(shipped.Script).Contains("[choice=time", StringComparison.Ordinal);
        foreach (var language in new[] { "English", "Russian" })
        {
            foreach (var gift in gifts)
                for (var k = 0; k < 3; k++)
                {
                    var reading = Read(Leave.Never, language, episode, gift, count => k % count, shipped);
                    unseen.ExceptWith(reading.Transcript.Select(l => l[..l.LastIndexOf(" [", StringComparison.Ordinal)]));
                }
            if (timed) unseen.ExceptWith(Read(Leave.Never, language, episode, pick: null, shipped: shipped, wait: true).Transcript.Select(l => l[..l.LastIndexOf(" [", StringComparison.Ordinal)]));
        }
        Assert.True(unseen.Count == 0, "never shown:\n" + string.Join("\n", unseen));
    }
}
