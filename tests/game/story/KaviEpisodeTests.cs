using System.Numerics;
using Quorlin.Engine;
using Quorlin.Playtest;
using Tavrin;

namespace Quorlin.Game.Tests.Stories;

/// <summary>The first episode of Kavi, opened from the menu and read to its end down every branch.</summary>
public sealed class KaviEpisodeTests
{
    const string Greeting = "Ask Pim what it saw last night", Alarm = "Chase the shadow", Suspect = "Dr. Voss knew the vault best";
    const string GreetingRu = "Спросить Пима, что он видел ночью", AlarmRu = "Броситься за тенью", SuspectRu = "Доктор Восс лучше всех знает хранилище";

    // Reads the episode through, answering each menu (known by one of its options) with the option the plan names;
    // an empty answer leaves the menu to its timer. Returns every line's words and the place it was shown in.
    static List<string> Read(Dictionary<string, string> plan, string language = "English")
    {
        using var game = new GameDriver();
        game.StoreRecord(Play.Returning);
        game.Start();
        Localization.CurrentLanguage = language;
        Assert.True(game.Until(() => game.Look().Control("Play") is not null, TimeSpan.FromSeconds(30)), "no Play on the menu: " + game.Look());
        game.Frames(30);
        game.TapAt(game.Look().Control("Next")!.Rect.Center);
        Assert.True(game.Until(() => game.Look().Shows(Localization.Get("Kavi1Name")!), TimeSpan.FromSeconds(10)), "Kavi is not the second cover: " + game.Look());
        game.TapAt(game.Look().Control("Play")!.Rect.Center);
        Assert.True(game.Until(() => SceneManager.ActiveScene?.Name == "Kavi1", TimeSpan.FromSeconds(30)), "the episode did not open: " + game.Look());

        var transcript = new List<string>();
        for (var step = 0; step < 400 && !Ended(); step++)
        {
            Assert.True(game.Until(() => Answerable() is not null || Ended(), TimeSpan.FromSeconds(30)), "the episode stopped: " + game.Look());
            if (Ended()) break;
            var look = game.Look();
            switch (Answerable())
            {
                case "line":
                    foreach (var item in look.Items)
                        if (item.Object.GetComponentInChildren<Quorlin.Engine.Label>() is { Text.Length: > 0 } label)
                            Assert.False(label.Layout.Overflows || label.Layout.MissingGlyph, $"\"{item.Text}\" does not fit in {item.Object.Path}");
                    var entry = $"{SayDialog.ActiveSayDialog!.storyText?.Text} [{Story.GetStoryData().viewID}]";
                    if (transcript.LastOrDefault() != entry) transcript.Add(entry);
                    game.TapAt(new Vector2(Screen.CanvasSize.X / 2, Screen.CanvasSize.Y * 0.35f));
                    break;
                case "menu":
                    var menu = plan.Keys.First(look.Shows);
                    if (plan[menu].Length == 0)
                    {
                        transcript.Add("(timed out)");
                        Assert.True(game.Until(() => !game.Look().Shows(menu), TimeSpan.FromSeconds(20)), "the timed menu never ran out");
                    }
                    else game.TapAt(look.Control(plan[menu])!.Rect.Center);
                    break;
                case "name":
                    game.TapAt(look.Control("Confirm")!.Rect.Center);
                    break;
                case "editor":
                    game.TapAt(look.Control("Done")!.Rect.Center);
                    break;
                case "carousel":
                    game.TapAt(look.Control("Select")!.Rect.Center);
                    break;
                case "item":
                    game.TapAt(look.Control("Take")!.Rect.Center);
                    break;
            }
            game.Frames(2);
        }
        Assert.True(Ended(), "the episode did not reach its end: " + string.Join("\n", transcript));
        return transcript;
    }

    static bool Ended() => EpisodeReader.Ended();

    static string? Answerable() => EpisodeReader.Answerable();

    public static TheoryData<string, string, string, string[], string[]> Branches => new()
    {
        // The robot's tale leaves the doctor's keycard unmentioned.
        { "Ask Pim what it saw last night", "Chase the shadow", "Dr. Voss knew the vault best",
            ["VERY SUSPICIOUS CUCUMBER", "I have... a trowel!", "not a motive, it's a diagnosis"],
            ["Of course it was on", "About my keycard"] },
        // Juno's word about the doctor comes back in the lab and on the deck.
        { "Ask Juno where she was at three", "Look inside the open drawer", "Juno leaves at dawn. Convenient",
            ["dreaming of gravity", "It's 421.", "full of apples", "Of course it was on", "About my keycard"], [] },
        // So does the paid secret; and a timed menu left alone looks in the drawer.
        { "Share your last seed-cake with Juno", "", "Nobody yet. I want more facts",
            ["A secret for a cake", "(timed out)", "It's 421.", "It can wait a day.", "Of course it was on"], ["I have... a trowel!"] },
    };

    [Theory]
    [MemberData(nameof(Branches))]
    public void Every_branch_reads_to_the_end_of_the_episode(string greeting, string alarm, string suspect, string[] shown, string[] hidden)
    {
        var transcript = Read(new() { [Greeting] = greeting, [Alarm] = alarm, [Suspect] = suspect });
        var text = string.Join("\n", transcript);
        foreach (var line in shown) Assert.Contains(line, text, StringComparison.Ordinal);
        foreach (var line in hidden) Assert.DoesNotContain(line, text, StringComparison.Ordinal);
        // Every place of the episode is shown, the corridor by its own command, and the episode closes on the deck.
        foreach (var place in new[] { "Dome", "Corridor", "Lab", "Vault", "Observation" })
            Assert.Contains($"[{place}.", text, StringComparison.Ordinal);
        Assert.EndsWith("then goes out. [Observation.AUTHOR]", transcript[^1], StringComparison.Ordinal);
        Assert.True(transcript.Count > 70, text);
    }

    // Each row pairs the same answers in both languages, so that every Russian line is read at least once.
    public static TheoryData<string[], string[]> BothLanguages => new()
    {
        { ["Ask Pim what it saw last night", "Chase the shadow", "Juno leaves at dawn. Convenient"],
            ["Спросить Пима, что он видел ночью", "Броситься за тенью", "Юно улетает на рассвете. Удобно"] },
        { ["Ask Juno where she was at three", "Look inside the open drawer", "Dr. Voss knew the vault best"],
            ["Спросить Юно, где она была в три", "Заглянуть в открытый ящик", "Доктор Восс лучше всех знает хранилище"] },
        { ["Share your last seed-cake with Juno", "", "Nobody yet. I want more facts"],
            ["Поделиться с Юно последним кексом", "", "Пока никто. Мне нужны факты"] },
    };

    [Theory]
    [MemberData(nameof(BothLanguages))]
    public void In_russian_the_episode_reads_as_many_lines_in_the_same_places_and_every_one_fits(string[] english, string[] russian)
    {
        static IEnumerable<string> Places(List<string> transcript) => transcript.Select(l => l.Contains('[') ? l[l.LastIndexOf('[')..] : l);
        var read = Read(new() { [Greeting] = english[0], [Alarm] = english[1], [Suspect] = english[2] });
        var translated = Read(new() { [GreetingRu] = russian[0], [AlarmRu] = russian[1], [SuspectRu] = russian[2] }, "Russian");
        Assert.Equal(Places(read), Places(translated));
        Assert.StartsWith("Станция «Кави» делает оборот", translated[0], StringComparison.Ordinal);
    }
}
