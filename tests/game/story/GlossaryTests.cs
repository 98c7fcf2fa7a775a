using System.Text.Json.Nodes;
using Quorlin.Engine;
using Quorlin.Playtest;
using Tavrin;

namespace Quorlin.Game.Tests.Stories;

/// <summary>The glossary over a story: tiles for the characters, cards for those met, and the say dialogs out of the way.</summary>
public sealed class GlossaryTests
{
    const string Line = "Glossary.TestLine";

    // An episode on the stage with the hero and Mara, whose first line waits for a tap.
    static (GameDriver Game, Glossary Glossary) OpenStage(Func<Character, Command>? beforeLine = null)
    {
        var game = StoryFixture.Start();
        Localization.Table.Set(Line, "The tide turns in an hour.", "Прилив через час.");
        Localization.Table.Set("Glossary.TestAbout", "Keeps the lighthouse.", "Смотрит за маяком.");
        game.Run.Loop.Scenes.Register("Glossary1", new CodeScene(scene =>
        {
            scene.Add(Templates.Find(Screens.StageScreens.StagePath)!.Make());
            scene.Add(new SceneObject("StoryDB") { Tag = StoryDB.Tag }.With(StoryFixture.Database(0)));
            var faces = Enumerable.Range(0, 2).Select(i => new SpriteAtlas("Faces" + i, [StoryFixture.Picture("Neutral")])).ToList();
            var hero = new SceneObject("Hero").With(new Character { nameText = "HeroName" }, new ExtendedHero { atlas = faces });
            var mara = new SceneObject("Mara").With(new Character { nameText = "Mara" }, new ExtendedCharacter { emotions = [StoryFixture.Picture("Neutral")] });
            scene.Add(new SceneObject("Characters").With(hero, mara));
            var flowchart = scene.Add(new SceneObject("Flowchart")).Add(new Flowchart());
            var start = flowchart.CreateBlock(default);
            start.BlockName = "Start";
            if (beforeLine is not null) flowchart.AddCommand(start, beforeLine(mara.GetComponent<Character>()!));
            flowchart.AddCommand(start, new Say { storyText = Line, setSayDialog = null });
            flowchart.Object.Add(new GameStarted { parentBlock = start });
        }));
        SceneManager.LoadScene("Glossary1");
        Assert.True(game.Until(() => SayDialog.ActiveSayDialog?.writer is { IsWaitingForInput: true }, TimeSpan.FromSeconds(10)), game.Look().ToString());
        var glossary = SceneObject.FindFirst<Glossary>()!;
        glossary.characterInfo =
        [
            new CharInfo { id = "Hero", characterName = "HeroName", isMain = true, GGIcons = [StoryFixture.Picture("Body0"), StoryFixture.Picture("Body1")], GGCharacters = [StoryFixture.Picture("Card0"), StoryFixture.Picture("Card1")] },
            new CharInfo { id = "Mara", characterName = "Mara", characterInfo = "Glossary.TestAbout", openSprite = StoryFixture.Picture("MaraOpen"), closedSprite = StoryFixture.Picture("MaraClosed"), characterSprite = StoryFixture.Picture("MaraCard") },
        ];
        return (game, glossary);
    }

    static void Open(GameDriver game)
    {
        game.TapAt(game.Look().Control("Glossary Button")!.Rect.Center);
        game.Wait(TimeSpan.FromSeconds(0.3));
    }

    static void TapTile(GameDriver game, Glossary glossary, int index)
    {
        var tile = glossary.contentPanel!.Object.Children.Where(t => !t.IsDestroyed).ElementAt(index);
        game.TapAt(game.Look().Items.First(i => i.Object == tile && i.Reachable).Rect.Center);
        game.Frames(2);
    }

    static CharPreviewUI Tile(Glossary glossary, int index) =>
        glossary.contentPanel!.Object.Children.Where(t => !t.IsDestroyed).ElementAt(index).GetComponent<CharPreviewUI>()!;

    [Fact]
    public void A_tile_opens_its_card_only_once_the_story_has_met_the_character()
    {
        var (game, glossary) = OpenStage();
        using var _ = game;
        Open(game);
        Assert.Equal("MaraClosed", Tile(glossary, 1).charImage!.Sprite!.Name);
        TapTile(game, glossary, 1);
        Assert.True(game.Look().Shows("haven't met"), game.Look().ToString());
        Assert.False(glossary.charInfoUI!.Object.ActiveSelf);
        game.TapAt(game.Look().Control("Got it")!.Rect.Center);
        game.TapAt(game.Look().Control("Close Glossary")!.Rect.Center);
        game.Frames(2);

        var meet = Episode.Build();
        meet.Add(meet.Block("Meet"), new OpenCharacterCommand { character = SceneObject.FindByName("Mara")!.GetComponent<Character>() });
        meet.Flowchart.ExecuteBlock("Meet");
        game.Frames(3);
        // The player renamed her earlier; the card shows the name given.
        CharacterData.SetName("Mara", "Marochka");

        Open(game);
        Assert.Equal("MaraOpen", Tile(glossary, 1).charImage!.Sprite!.Name);
        TapTile(game, glossary, 1);
        Assert.False(glossary.silhouettePanel!.ActiveSelf);
        Assert.True(game.Look().Shows("Marochka") && game.Look().Shows("Keeps the lighthouse."), game.Look().ToString());
        Assert.Equal("MaraCard", glossary.charInfoUI!.characterImage!.Sprite!.Name);
    }

    [Fact]
    public void The_heros_tile_follows_the_body_type_and_opens_only_once_met()
    {
        var (game, glossary) = OpenStage();
        using var _ = game;
        Story.GetStoryData().currentRace = 1;
        Open(game);
        Assert.Equal("Body1", Tile(glossary, 0).charImage!.Sprite!.Name);
        TapTile(game, glossary, 0);
        Assert.True(game.Look().Shows("haven't met"));

        CharacterData.OpenCharacter("Hero");
        Story.GetStoryData().currentRace = 0;
        glossary.Hide();
        Open(game);
        Assert.Equal("Body0", Tile(glossary, 0).charImage!.Sprite!.Name);
        TapTile(game, glossary, 0);
        Assert.Equal("Card0", glossary.charInfoUI!.characterImage!.Sprite!.Name);
    }

    [Fact]
    public void A_card_opens_at_its_top_wherever_the_last_one_was_scrolled_to()
    {
        var (game, glossary) = OpenStage();
        using var _ = game;
        CharacterData.OpenCharacter("Hero");
        CharacterData.OpenCharacter("Mara");
        Open(game);
        TapTile(game, glossary, 1);
        var scroll = glossary.charInfoUI!.GetComponentInChildren<ScrollView>()!;
        scroll.Content!.Transform.LocalPosition = new System.Numerics.Vector2(0, -400);
        game.TapAt(game.Look().Control("Back")!.Rect.Center);
        game.Frames(2);

        TapTile(game, glossary, 0);
        Assert.Equal(0, scroll.Content.Transform.LocalPosition.Y);
    }

    [Fact]
    public void The_say_dialogs_fade_while_the_glossary_is_open_and_come_back_when_it_closes()
    {
        var (game, glossary) = OpenStage();
        using var _ = game;
        var dialogs = SceneObject.FindFirst<SetInactive>()!.Object.GetComponent<CanvasGroup>()!;
        Assert.True(game.Look().Shows("The tide turns"));
        Open(game);
        Assert.Equal(0, dialogs.Alpha);
        Assert.False(game.Look().Shows("The tide turns"));
        game.TapAt(game.Look().Control("Close Glossary")!.Rect.Center);
        game.Wait(TimeSpan.FromSeconds(0.3));
        Assert.Equal(1, dialogs.Alpha);
        Assert.False(glossary.content!.ActiveSelf);
        Assert.True(game.Look().Shows("The tide turns"));
    }

    [Fact]
    public void A_character_met_before_a_line_is_still_met_after_a_crash()
    {
        var (game, _) = OpenStage(mara => new OpenCharacterCommand { character = mara });
        using var _g = game;
        game.Crash();
        var stories = JsonNode.Parse(game.Stored("purchasedItems")!)!.AsArray();
        var mara = stories.SelectMany(s => s!["story"]?["characterDatas"]?.AsArray() ?? []).Single(c => (string?)c!["id"] == "Mara");
        Assert.True((bool?)mara!["isOpened"]);
    }

    [Fact]
    public void Meeting_nobody_warns_where_and_reads_on()
    {
        using var game = Play.Start();
        Episode.Ready(game);
        var episode = Episode.Build();
        var block = episode.Block("Start");
        episode.Add(block, new OpenCharacterCommand());
        episode.Line(block, "after");
        episode.Flowchart.ExecuteBlock("Start");
        game.Frames(5);
        Assert.Equal(["after"], episode.Transcript);
        Assert.True(game.Log.Contains(LogLevel.Warning, "Flowchart:Start:0 OpenCharacterCommand #1: no character to mark as met; going on"), string.Join("\n", game.Log.Lines.Select(l => l.Message)));
    }

    // The shipped story's entries, as its episode lists them: each picture is the character's own body, with their face over it.
    [Theory]
    [InlineData("English")]
    [InlineData("Russian")]
    public void The_shipped_storys_glossary_fits_in_either_language(string language)
    {
        using var game = new GameDriver();
        game.StoreRecord(Play.Returning);
        game.Start();
        Localization.CurrentLanguage = language;
        Assert.True(game.Until(() => game.Look().Control("Play") is not null, TimeSpan.FromSeconds(30)), game.Look().ToString());
        game.Frames(30);
        game.TapAt(game.Look().Control("Play")!.Rect.Center);
        Assert.True(game.Until(() => game.Look().Control("Confirm") is not null, TimeSpan.FromSeconds(30)), game.Look().ToString());
        game.TapAt(game.Look().Control("Confirm")!.Rect.Center);
        Assert.True(game.Until(() => SayDialog.ActiveSayDialog?.writer is { IsWaitingForInput: true }, TimeSpan.FromSeconds(30)), game.Look().ToString());
        var glossary = SceneObject.FindFirst<Glossary>()!;
        Assert.Equal(["GG", "Mara", "Ilya", "Tamsin", "Quill"], glossary.characterInfo.Select(c => c.id));
        CharacterData.OpenCharacter("GG");
        CharacterData.OpenCharacter("Mara");
        Story.GetStoryData().currentRace = 2;
        Save(game, $"glossary-bar-{language}.png");
        Open(game);
        Fits(game);
        Save(game, $"glossary-{language}.png");
        TapTile(game, glossary, 1);
        Fits(game);
        Save(game, $"glossary-card-{language}.png");
        game.TapAt(game.Look().Control("Back")!.Rect.Center);
        TapTile(game, glossary, 0);
        Fits(game);
        Save(game, $"glossary-hero-{language}.png");
    }

    static void Fits(GameDriver game)
    {
        foreach (var item in game.Look().Items)
        {
            if (item.Object.GetComponentInChildren<Quorlin.Engine.Label>() is not { Text.Length: > 0 } label) continue;
            Assert.False(label.Layout.Overflows, $"\"{item.Text}\" does not fit in {item.Object.Path}");
            Assert.False(label.Layout.MissingGlyph, $"\"{item.Text}\" lacks a glyph");
        }
    }

    static void Save(GameDriver game, string name)
    {
        if (Environment.GetEnvironmentVariable("QUORLIN_SHOTS") is { Length: > 0 } folder)
            File.WriteAllBytes(Path.Combine(folder, name), game.Shot());
    }
}
