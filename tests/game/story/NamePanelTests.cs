/*
 * Follows the hero's name from the input field into the character, the flowchart variable, the
 * written line and the saved story. Register describes a small scene around the real stage
 * template, and Open starts the game, picks the language and loads that scene. Name then types and
 * confirms as a player would, waiting until the first line is fully written. The order matters:
 * the scene has to be registered before it is loaded, and again after a restart. Hero and Field
 * look up the live objects, while the saved side is read through the global Story class.
 */
using System.Numerics;
using Quorlin.Engine;
using Quorlin.Playtest;
using Tavrin;

namespace Quorlin.Game.Tests.Stories;

/// <summary>The hero named on the stage's panel at an episode's start, as the first episode does it.</summary>
public sealed class NamePanelTests
{
    /// <summary>
    /// Holds a markup tag, a reference to the name variable itself, a quote and a slash, so a step
    /// that interprets the name instead of copying it would change it. Its 12 characters fit the
    /// field's limit.
    /// </summary>
    const string Hostile = "<b>{$Name}\"/";

    // The stage, the hero, and a flowchart whose start shows the name panel before its first line.
    static void Register(GameDriver game)
    {
        // The arguments are the key, the English text and the Russian text, so a test's language
        // decides which default name and line appear.
        Localization.Table.Set("Naming.Hero", "Wren", "Рен");
        Localization.Table.Set("Naming.Line", "So I am {$Name}.", "Значит, я {$Name}.");
        game.Run.Loop.Scenes.Register("Naming1", new CodeScene(scene =>
        {
            var stage = scene.Add(Templates.Find(Screens.StageScreens.StagePath)!.Make());
            scene.Add(new SceneObject("StoryDB") { Tag = StoryDB.Tag }.With(StoryFixture.Database(0)));
            var panel = stage.Find("NamePanel")!;
            var hero = scene.Add(new SceneObject("Hero")).Add(new Character { nameText = "Naming.Hero", setSayDialog = stage.Find("Dialogs/" + Pelk.PelkAnimation.HeroDialog)!.GetComponent<SayDialog>() });
            var flowchart = scene.Add(new SceneObject("Flowchart")).Add(new Flowchart());
            flowchart.variables.Add(new StringVariable { Key = NameChange.NameVariable, Value = "" });
            var entry = flowchart.CreateBlock(default);
            entry.BlockName = "Entry";
            var start = flowchart.CreateBlock(default);
            start.BlockName = "Start";
            // GameStarted runs Entry, whose StartOrLoad knows the panel and the Start block. On a
            // first visit the panel comes up and the line waits for a name; once a name is saved,
            // the episode reaches its line without a confirmation.
            flowchart.AddCommand(entry, new StartOrLoad { StartBlock = "Start", startObject = panel });
            flowchart.AddCommand(start, new Say { storyText = "Naming.Line", character = hero });
            flowchart.Object.Add(new GameStarted { parentBlock = entry });
            var naming = new SceneObject("Naming").With(new NameChange
            {
                nameString = "Naming.Hero",
                name = panel.GetComponentInChildren<TextInput>(includeInactive: true),
                character1 = hero,
                parentGO = panel,
                flowchart = flowchart,
            });
            naming.SetParent(panel);
        }));
    }

    /// <summary>
    /// The language is set before the scene loads, so the panel and the default name come up in it.
    /// The wait ends when the question or its button is visible, and a timeout reports what was on
    /// screen.
    /// </summary>
    static GameDriver Open(string language)
    {
        var game = StoryFixture.Start();
        Localization.CurrentLanguage = language;
        CoverSave.Coint = 0;
        Register(game);
        SceneManager.LoadScene("Naming1");
        Assert.True(game.Until(() => game.Look().Shows("NameQuestion") || game.Look().Control("Confirm") is not null, TimeSpan.FromSeconds(10)), game.Look().ToString());
        return game;
    }

    /// <summary>
    /// Searched for on each access, so after a restart and a new load it gives the current scene's
    /// hero and not a stale one.
    /// </summary>
    static Character Hero => SceneObject.FindByName("Hero")!.GetComponent<Character>()!;
    /// <summary>
    /// Inactive objects are included because the field sits inside the panel, which is hidden once
    /// the name is confirmed.
    /// </summary>
    static TextInput Field => SceneObject.FindFirst<TextInput>(includeInactive: true)!;

    static void Name(GameDriver game, string typed)
    {
        game.TapAt(game.Look().Items.First(i => i.Object.GetComponent<TextInput>() is not null).Rect.Center);
        game.Type(typed);
        game.TapAt(game.Look().Control("Confirm")!.Rect.Center);
        // The card slides in and the line is written.
        Assert.True(game.Until(() => SayDialog.ActiveSayDialog?.writer is { IsWaitingForInput: true }, TimeSpan.FromSeconds(10)), game.Look().ToString());
    }

    static void Shot(GameDriver game, string name)
    {
        // An unset or empty variable skips the picture, so ordinary runs write nothing. The folder
        // has to exist already, since WriteAllBytes does not create it.
        if (Environment.GetEnvironmentVariable("QUORLIN_SHOTS") is { Length: > 0 } folder)
            File.WriteAllBytes(Path.Combine(folder, name + ".png"), game.Shot());
    }

    /// <summary>
    /// The long name has 21 characters and the field keeps the first 16, which must then turn up
    /// everywhere. The three spaces count as no name at all.
    /// </summary>
    [Theory]
    [InlineData("English", Hostile, Hostile, "So I am " + Hostile + ".")]
    [InlineData("Russian", "Александра Викторовна", "Александра Викто", "Значит, я Александра Викто.")]   // cut at the field's limit
    [InlineData("Russian", "   ", "Рен", "Значит, я Рен.")]                                           // nothing typed keeps the default, in the language shown
    public void The_typed_name_is_kept_and_shown_exactly_as_typed(string language, string typed, string kept, string line)
    {
        using var game = Open(language);
        Shot(game, "name-panel-" + language);

        Name(game, typed);

        var look = game.Look();
        Assert.True(look.Shows(line), look.ToString());
        Assert.Contains(look.Items, i => i.Object.Name == "NameText" && i.Text == kept);
        Assert.False(SceneObject.FindByName("NamePanel", includeInactive: true)!.ActiveSelf);
        Assert.Equal(kept, Hero.nameText);
        // This flowchart variable is the one the line refers to as {$Name}, so it has to agree
        // with the name stored on the character.
        Assert.Equal(kept, SceneObject.FindFirst<Flowchart>()!.GetStringVariable(NameChange.NameVariable));
        var story = global::Story.GetStoryData();
        Assert.Equal(kept, story.characterDatas.Single(c => c.id == "Hero").characterName);
        // The newest saved variable is taken with Last, because confirming appends an entry
        // instead of replacing one.
        Assert.Equal((NameChange.NameVariable, kept, "Tavrin.StringVariable"), story.variables.Select(v => (v.name, v.value, v.type)).Last());
        game.Wait(TimeSpan.FromSeconds(0.5));
        // The trimmed length keeps the two Russian pictures apart: 21 for the long name, 0 for the
        // blank one.
        Shot(game, "name-tag-" + language + "-" + typed.Trim().Length);
    }

    [Fact]
    public void Typing_as_soon_as_the_card_opens_goes_into_the_name_and_Enter_gives_it()
    {
        using var game = Open("English");
        // No tap on the field comes first, so this passes only if the field already has the focus
        // when the card opens.
        game.Type("Ada");
        game.Key(Key.Enter);
        Assert.True(game.Until(() => SayDialog.ActiveSayDialog?.writer is { IsWaitingForInput: true }, TimeSpan.FromSeconds(10)), game.Look().ToString());
        Assert.True(game.Look().Shows("So I am Ada."), game.Look().ToString());
    }

    [Fact]
    public void A_chosen_name_survives_a_restart_and_the_panel_shown_again_blanks_nothing()
    {
        using var game = Open("English");
        Name(game, "Ada");
        game.Quit();
        game.Start();
        // The restarted game must have its profile loaded and its menu scene up before the test
        // registers and loads a scene of its own.
        Assert.True(game.Until(() => Player.Existing?.HasProfile == true && SceneManager.ActiveScene?.Name == "menuNew", TimeSpan.FromSeconds(30)));
        Register(game);
        SceneManager.LoadScene("Naming1");
        // Nothing is tapped here: reaching a line that waits for input shows that the saved name
        // kept the panel from holding up the episode.
        Assert.True(game.Until(() => SayDialog.ActiveSayDialog?.writer is { IsWaitingForInput: true }, TimeSpan.FromSeconds(10)), game.Look().ToString());
        Assert.True(game.Look().Shows("So I am Ada."), game.Look().ToString());

        // The story opens the panel again, as an activate-object step would.
        var panel = SceneObject.FindByName("NamePanel", includeInactive: true)!;
        panel.SetActive(true);
        game.Frames(2);
        var story = global::Story.GetStoryData();
        Assert.Equal(("Ada", "Ada"), (Hero.nameText, story.characterDatas.Single(c => c.id == "Hero").characterName));
        Assert.Equal("Ada", Field.Text);

        // Confirming the name again appends a second saved "Name"; the latest is the one restored.
        game.TapAt(game.Look().Control("Confirm")!.Rect.Center);
        game.Frames(2);
        // The story object was fetched before the second confirmation, so this check relies on the
        // new entry being appended to that same object.
        Assert.Equal(["Ada", "Ada"], story.variables.Where(v => v.name == NameChange.NameVariable).Select(v => v.value));
        Assert.False(panel.ActiveSelf);
    }
}
