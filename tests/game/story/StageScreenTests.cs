/*
 * Fills the stage screen with an over-long line and six long options, then reads the laid-out
 * result back through the playtest driver. Open starts a game, puts the texts into the string
 * table, loads a scene whose flowchart says the line and offers the options, and taps past the
 * line. Both tests begin from that state with the options showing, and dispose the driver they are
 * given. The language and the table are static, so Open sets them before the scene that uses them
 * loads.
 */
using Quorlin.Engine;
using Quorlin.Playtest;
using Tavrin;

namespace Quorlin.Game.Tests.Stories;

/// <summary>The stage every episode stands on, filled with the longest things a story gives it, in both languages.</summary>
public sealed class StageScreenTests
{
    /// <summary>
    /// The layout test finds the line's card by the first word of this text, so a new text must
    /// start with the same word or that lookup must change too.
    /// </summary>
    const string Long = "Ветер с моря гудел в снастях так, будто кто-то огромный пробовал струны старой арфы, а над крышами Зефа " +
        "метались десятки змеев, сорвавшихся с привязи. Рен стояла на краю причала, прижимая к груди письмо тёти, и думала о том, " +
        "что в этом городе, похоже, никто и никогда не говорит прямо, зато все знают больше, чем готовы признать вслух, даже чайки.";

    static GameDriver Open(string language)
    {
        var game = StoryFixture.Start();
        Localization.CurrentLanguage = language;
        // Both language columns get the Russian text, so the card lookup works in the English run
        // as well, and that run checks Cyrillic glyphs too.
        Localization.Table.Set("Stage.Long", Long, Long);
        for (var i = 1; i <= 6; i++)
            Localization.Table.Set($"Stage.Option{i}", $"Option {i}: ask the harbour master about the ferry that never came", $"Вариант {i}: спросить начальника порта о пароме, который так и не пришёл");
        game.Run.Loop.Scenes.Register("Stage1", new CodeScene(scene =>
        {
            scene.Add(Templates.Find(Screens.StageScreens.StagePath)!.Make());
            scene.Add(new SceneObject("StoryDB") { Tag = StoryDB.Tag }.With(StoryFixture.Database(0)));
            var flowchart = scene.Add(new SceneObject("Flowchart")).Add(new Flowchart());
            var start = flowchart.CreateBlock(default);
            start.BlockName = "Start";
            var next = flowchart.CreateBlock(default);
            next.BlockName = "Next";
            flowchart.AddCommand(start, new Say { storyText = "Stage.Long", setSayDialog = null });
            // All six options lead to the same empty block, since no test picks one. Only the
            // sixth has a price, 15, so a priced option is measured beside five free ones.
            for (var i = 1; i <= 6; i++) flowchart.AddCommand(start, new Menu { text = $"Stage.Option{i}", targetBlock = next, price = i == 6 ? 15 : 0 });
            // Nothing here calls ExecuteBlock: this handler, tied to the Start block, is what sets
            // the flowchart going.
            flowchart.Object.Add(new GameStarted { parentBlock = start });
        }));
        SceneManager.LoadScene("Stage1");
        // The tap below has to meet a writer that is waiting for input, so it is held back until
        // then. Ten seconds is the limit, and a failure prints what the screen shows.
        Assert.True(game.Until(() => SayDialog.ActiveSayDialog?.writer is { IsWaitingForInput: true }, TimeSpan.FromSeconds(10)), game.Look().ToString());
        game.TapAt(new System.Numerics.Vector2(540, 600));
        // Either language's first option ends the wait. On failure the message adds the logged
        // warnings and errors, which may tell why no option came.
        Assert.True(game.Until(() => game.Look().Shows("Option 1") || game.Look().Shows("Вариант 1"), TimeSpan.FromSeconds(10)),
            game.Look() + "\n" + string.Join("\n", game.Log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message)));
        // The first option showing does not prove that the rest are in place, so the layout is
        // read a second later.
        game.Wait(TimeSpan.FromSeconds(1));
        return game;
    }

    [Theory]
    [InlineData("Russian")]
    [InlineData("English")]
    public void A_long_line_and_six_options_fit_their_boxes_in_either_language(string language)
    {
        using var game = Open(language);
        var look = game.Look();
        // One object can yield several items, so objects are counted, not items. The filter reads
        // object names, which begin with "Option " in Russian too, and not the displayed text.
        Assert.Equal(6, look.Items.Where(i => i.Reachable && i.Object.Name.StartsWith("Option ", StringComparison.Ordinal)).Select(i => i.Object).Distinct().Count());
        foreach (var item in look.Items)
        {
            // Items with no label under them, or an empty one, have no text to measure.
            if (item.Object.GetComponentInChildren<Quorlin.Engine.Label>() is not { Text.Length: > 0 } label) continue;
            Assert.False(label.Layout.Overflows, $"\"{item.Text}\" does not fit in {item.Object.Path}");
            Assert.False(label.Layout.MissingGlyph, $"\"{item.Text}\" lacks a glyph");
        }
        // The line's card grows upwards and stays clear of the options under it.
        var card = look.Items.First(i => i.Text.StartsWith("Ветер", StringComparison.Ordinal)).Rect;
        // Y grows downwards, so the smallest Y among the options is the upper edge of the topmost
        // one.
        var top = look.Items.Where(i => i.Object.Name.StartsWith("Option ", StringComparison.Ordinal)).Min(i => i.Rect.Y);
        Assert.True(card.Bottom < top, $"the line ends at {card.Bottom}, the options start at {top}");
        // Pictures are written only when the variable names a folder, which must already exist
        // because WriteAllBytes does not create it.
        if (Environment.GetEnvironmentVariable("QUORLIN_SHOTS") is { Length: > 0 } folder)
            File.WriteAllBytes(Path.Combine(folder, $"stage-{language}.png"), game.Shot());
    }

    [Fact]
    public void The_stage_hints_at_a_tap_after_ten_quiet_seconds_and_drops_the_hint_at_the_next_touch()
    {
        using var game = Open("English");
        Localization.Table.Set("TapToGoOn", "Tap to go on", "Коснитесь, чтобы продолжить");
        Assert.False(game.Look().Shows("Tap to go on"));
        // Frame by frame, as a player sits: a longer wait would jump the clock past the frames.
        game.Wait(TimeSpan.FromSeconds(5));
        // 5 + 6 makes 11 seconds without a touch, past the ten the hint waits for.
        game.Wait(TimeSpan.FromSeconds(6));
        Assert.True(game.Look().Shows("Tap to go on"), game.Look().ToString());
        game.TapAt(new System.Numerics.Vector2(540, 300));
        game.Wait(TimeSpan.FromSeconds(0.1));
        Assert.False(game.Look().Shows("Tap to go on"));

        // Under the name card a tap does not go on, so the hint keeps quiet however long the player sits.
        SceneObject.FindByName("NamePanel", includeInactive: true)!.SetActive(true);
        game.Wait(TimeSpan.FromSeconds(5));
        game.Wait(TimeSpan.FromSeconds(6));
        // This looks at the hint's own object and not at the visible text, so a panel covering the
        // hint could not make the check pass.
        Assert.False(SceneObject.FindFirst<WaitUntilMouseClick>()!.Content!.ActiveSelf);
    }
}
