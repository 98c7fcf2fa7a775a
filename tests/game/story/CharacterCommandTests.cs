/*
 * Executes story commands that change how a character looks and compares two results: what the
 * character's drawer holds and what the story data records. Most tests bind a story, build a
 * dressed character, and put the commands in a block followed by a line, whose appearance in the
 * transcript shows that the block went on. Both results are flattened into short strings, so one
 * table row can state a whole look. Other tests cover missing characters or scene objects, a
 * restart, a flashback, the look editor and saved names.
 */
using Quorlin.Engine;
using Quorlin.Playtest;
using Tavrin;

namespace Quorlin.Game.Tests.Stories;

public sealed class CharacterCommandTests
{
    /// <summary>
    /// Binding story 0 comes before anything else, since the commands and the checks both work on
    /// the bound story's data.
    /// </summary>
    static GameDriver Ready()
    {
        var game = StoryFixture.Start();
        global::Story.Instance.Bind(0);
        return game;
    }

    static readonly string[] Clothes = ["Jacket", "Oilskin"];
    static readonly string[] Hairstyles = ["Bob", "Braid"];

    // A character already wearing a jacket, a bob and a ring, with a scar drawn behind the portrait.
    static (Character Character, ExtendedCharacter Drawer) Wren(string name = "Wren")
    {
        // Cloths and hairstyles are first added as candidates and then put on by name, so the
        // names set below must be among those added above.
        var o = SceneManager.ActiveScene!.Add(new SceneObject(name));
        var character = o.Add(new Character { nameText = name });
        var drawer = o.Add(new ExtendedCharacter());
        foreach (var c in Clothes) drawer.AddTempCloth(StoryFixture.Picture(c));
        foreach (var h in Hairstyles) drawer.AddTempHair(StoryFixture.Picture(h));
        drawer.SetTempCloth("Jacket");
        drawer.SetTempHair("Bob");
        drawer.SetTempAcessory(StoryFixture.Picture("Ring"));
        drawer.AddCharacterElement(StoryFixture.Picture("Scar"));
        return (character, drawer);
    }

    /// <summary>
    /// A fresh character reads "Jacket Bob Ring False/0 [Scar]": cloth, hair, accessory, whether
    /// overlays are drawn and at which index, then the overlays in order. A dash stands for an
    /// empty slot.
    /// </summary>
    static string Drawn(ExtendedCharacter d) =>
        $"{N(d.temporaryClothSprite)} {N(d.temporaryHairSprite)} {N(d.temporaryAcessorySprite)} {d.drawCharacterElements}/{d.characterElementsIndex} [{string.Join(",", d.characterElements.Select(s => s.Name))}]";

    static string N(Sprite? s) => s?.Name ?? "-";

    /// <summary>
    /// An underscore means the record holds nothing for that slot, while "none" is a stored value
    /// saying the item was taken off. "no record" means no command has written anything for the
    /// character.
    /// </summary>
    static string Saved(string id) =>
        global::Story.GetStoryData().characterDatas.FirstOrDefault(c => c.id == id) is { } c
            ? $"{c.tempClothRef ?? "_"} {c.tempHairRef ?? "_"} {c.tempAccessoryRef ?? "_"} {c.drawElements}/{c.characterElementsIndex}"
            : "no record";

    // Runs the commands in a block, then a line that shows whether the block went on.
    static Episode Play(GameDriver game, params Command[] commands)
    {
        var e = Episode.Build();
        var block = e.Block("Scene");
        foreach (var c in commands) e.Add(block, c);
        e.Line(block, "after");
        e.Flowchart.ExecuteBlock("Scene");
        game.Frames(5);
        return e;
    }

    static Sprite P(string name) => StoryFixture.Picture(name);

    /// <summary>
    /// Each row gives a label, a command factory, the expected drawer and the expected record.
    /// Factories are needed because the character exists only once the game is running. Slots a
    /// command does not touch keep their drawn item and stay "_" in the record: taking the hair off
    /// gives "Jacket - Ring" drawn and "_ none _" saved. Adding an overlay changes the drawer only,
    /// and a reset with no flags changes nothing.
    /// </summary>
    public static TheoryData<string, Func<Character, Command>, string, string> Commands => new()
    {
        { "overlay added", c => new AddCharacterElement { character = c, element = P("Freckles") }, "Jacket Bob Ring False/0 [Scar,Freckles]", "no record" },
        { "hair set", c => new SetTemporaryHaircut { character = c, element = P("Braid") }, "Jacket Braid Ring False/0 [Scar]", "_ Braid _ 0/0" },
        { "hair taken off", c => new SetTemporaryHaircut { character = c }, "Jacket - Ring False/0 [Scar]", "_ none _ 0/0" },
        { "accessory taken off", c => new SetTemporaryAcessory { character = c }, "Jacket Bob - False/0 [Scar]", "_ _ none 0/0" },
        { "cloth set", c => new SetTemporaryCloth { character = c, element = P("Oilskin") }, "Oilskin Bob Ring False/0 [Scar]", "Oilskin _ _ 0/0" },
        { "cloth from the importer's field", c => new SetTemporaryCloth { character = c, cloth = P("Oilskin") }, "Oilskin Bob Ring False/0 [Scar]", "Oilskin _ _ 0/0" },
        { "no cloth at all", c => new SetTemporaryCloth { character = c }, "- Bob Ring False/0 [Scar]", "none _ _ 0/0" },
        { "cloth on, hair off", c => new SetTemporaryItems { character = c, tempCloth = P("Oilskin") }, "Oilskin - Ring False/0 [Scar]", "Oilskin none _ 0/0" },
        { "reset both", c => new TempResetCommand { character = c, resetCloth = true, resetHair = true }, "- - Ring False/0 [Scar]", "none none _ 0/0" },
        { "reset nothing", c => new TempResetCommand { character = c }, "Jacket Bob Ring False/0 [Scar]", "no record" },
        { "overlays in front", c => new DrawElementsCommand { character = c, drawElements = true, index = CharacterElementsIndex.FrontLayer }, "Jacket Bob Ring True/6 [Scar]", "_ _ _ 1/6" },
        { "overlays off", c => new DrawElementsCommand { character = c, drawElements = false }, "Jacket Bob Ring False/0 [Scar]", "_ _ _ 0/0" },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void A_command_changes_the_drawer_and_the_saved_look_then_goes_on(string what, Func<Character, Command> make, string drawn, string saved)
    {
        using var game = Ready();
        var (wren, drawer) = Wren();

        var e = Play(game, make(wren));

        Assert.Equal(["after"], e.Transcript);
        // Compared inside Assert.True so that a failure names the row and prints the actual look.
        Assert.True(drawn == Drawn(drawer), $"{what}: drawn {Drawn(drawer)}");
        Assert.True(saved == Saved("Wren"), $"{what}: saved {Saved("Wren")}");
    }

    [Fact]
    public void An_overlay_is_taken_off_by_the_sprite_it_was_put_on_with()
    {
        using var game = Ready();
        var (wren, drawer) = Wren();
        // Keeps the very sprite held by the drawer, which the second removal below passes back.
        var scar = drawer.characterElements[0];

        Play(game, new RemoveCharacterElement { character = wren, element = P("Scar") }, new RemoveCharacterElement { character = wren, element = scar });

        Assert.Empty(drawer.characterElements);
        // Removing overlays leaves the saved look alone, just as adding them does.
        Assert.Equal("no record", Saved("Wren"));
    }

    [Fact]
    public void A_cloth_taken_from_the_importers_field_is_kept_for_the_next_entry()
    {
        using var game = Ready();
        var (wren, drawer) = Wren();
        var command = new SetTemporaryCloth { character = wren, cloth = P("Oilskin") };
        Play(game, command);
        // With the field cleared and the jacket back on, a second entry can get the oilskin only
        // from what the command kept during its first run.
        command.cloth = null;
        drawer.SetTempCloth("Jacket");

        // Entered directly rather than through a block, since only the change to the drawer
        // matters here.
        command.OnEnter();

        Assert.Equal("Oilskin", N(drawer.temporaryClothSprite));
    }

    /// <summary>
    /// Each factory accepts a missing character. The first text is the warning expected for no
    /// character at all, the second for a character that has no drawer.
    /// </summary>
    public static TheoryData<Func<Character?, Command>, string, string> Guarded => new()
    {
        { c => new SetTemporaryHaircut { character = c, element = P("Braid") }, "Персонаж для назначения временной прически не назначен", "Расширеный Персонаж для назначения временной прически не назначен" },
        { c => new SetTemporaryCloth { character = c, element = P("Oilskin") }, "Персонаж для назначения временной одежды не назначен", "Расширеный Персонаж для назначения временной одежды не назначен" },
        { c => new SetTemporaryItems { character = c, tempCloth = P("Oilskin") }, "Персонаж для назначения временных вещей не назначен", "Расширеный Персонаж для назначения временных вещей не назначен" },
        { c => new TempResetCommand { character = c, resetCloth = true }, "Персонаж для сброса одежды или прически не назначен", "Расширеный Персонаж для назначения временной одежды не назначен" },
        { c => new DrawElementsCommand { character = c, drawElements = true }, "Персонаж для назначения временной прически не назначен", "Расширеный Персонаж для назначения временной прически не назначен" },
    };

    [Theory]
    [MemberData(nameof(Guarded))]
    public void A_command_without_a_character_or_drawer_warns_and_goes_on_leaving_the_record_alone(Func<Character?, Command> make, string noCharacter, string noDrawer)
    {
        using var game = Ready();
        // Has a plain character component but no extended one, which is the second case.
        var plain = SceneManager.ActiveScene!.Add(new SceneObject("Stranger")).Add(new Character());

        // Both cases run in one block, so the closing line appears only if the command passed
        // control on twice.
        var e = Play(game, make(null), make(plain));

        Assert.Equal(["after"], e.Transcript);
        var warnings = game.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        // The leading colon and space matter: the drawer warning ends with the same words as the
        // character warning, and without them it would satisfy this check too.
        Assert.Contains(warnings, w => w.EndsWith(": " + noCharacter, StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.EndsWith(": " + noDrawer, StringComparison.Ordinal));
        // A command that cannot draw must not write a record either, or the saved look would
        // differ from the one shown.
        Assert.Empty(global::Story.GetStoryData().characterDatas);
    }

    [Fact]
    public void What_the_story_put_on_comes_back_after_the_game_is_restarted()
    {
        using var game = Ready();
        var (wren, _) = Wren();
        // The braid is put on and then reset, so the look to be restored is the oilskin, no hair,
        // and overlays in front at index 6.
        Play(game,
            new SetTemporaryCloth { character = wren, element = P("Oilskin") },
            new SetTemporaryHaircut { character = wren, element = P("Braid") },
            new TempResetCommand { character = wren, resetHair = true },
            new DrawElementsCommand { character = wren, drawElements = true, index = CharacterElementsIndex.FrontLayer });
        // The next line's save carries the look to the database.
        DBProcessor.SetPlayerData(global::Story.GetStoryData());
        game.Frames(2);
        game.Quit();
        game.Start();
        Episode.Ready(game);
        global::Story.Instance.Bind(0);
        CoverSave.Coint = 0;

        // The rebuilt character starts in its jacket and bob again, so the oilskin and the missing
        // hair can come only from the saved record.
        var (_, drawer) = Wren();
        var e = Episode.Build();
        // The entry block holds only the loading command; the line sits in the block that command
        // names, so seeing it shows that control moved there.
        e.Add(e.Block("Entry"), new StartOrLoad { StartBlock = "Start" });
        e.Line(e.Block("Start"), "Pier");
        e.Flowchart.ExecuteBlock("Entry");
        game.Frames(5);

        Assert.Equal(["Pier"], e.Transcript);
        Assert.Equal("Oilskin - Ring True/6 [Scar]", Drawn(drawer));
        // The stored value is JSON text, hence the quotes inside the expected string.
        Assert.Equal("\"Oilskin\"", game.Stored("purchasedItems/0/story/characterDatas/0/tempClothRef"));
    }

    [Theory]
    [InlineData("Dress", "Dress")]
    [InlineData("Robe", "-")]   // a cloth the hero cannot wear by name takes the temporary cloth off
    public void A_flashback_dresses_the_hero_in_the_cloth_copied_earlier_when_the_hero_can_wear_it(string candidate, string worn)
    {
        using var game = StoryFixture.Start();
        var db = StoryFixture.OpenEpisode(game, "Memory", StoryFixture.Database(0));
        global::Story.Instance.Bind(db.storyID);
        // Selects the cloth whose name the copy command should write; the check on the variable
        // below expects "Dress".
        global::Story.GetStoryData().currentCloth = 1;
        var hero = SceneManager.ActiveScene!.Add(new SceneObject("Hero")).With(new Character()).Add(new CustomFlashbackCharacter());
        ((ExtendedCharacter)hero).AddTempCloth(P(candidate));
        // Starts the hero in a jacket that is neither candidate, so the dash in the second row
        // means the cloth was taken off, not that none was ever worn.
        hero.SetTempCloth(P("Jacket"));
        var e = Episode.Build();
        // The variable must exist before the copy runs; without it the command only warns and
        // copies nothing.
        e.Flowchart.variables.Add(new StringVariable { Key = QarvCopyClothCommand.FlashbackCloth, Value = "" });
        var now = e.Block("Now");
        e.Add(now, new QarvCopyClothCommand());
        var then = e.Block("Then");
        e.Add(then, new QarvFlashbackStart());
        e.Line(then, "Years ago");

        e.Flowchart.ExecuteBlock("Now");
        game.Frames(3);
        // Runs after the copying block, because the flashback dresses the hero from the variable
        // that block fills.
        e.Flowchart.ExecuteBlock("Then");
        game.Frames(3);

        Assert.Equal("Dress", e.Flowchart.GetStringVariable(QarvCopyClothCommand.FlashbackCloth));
        // The copied name is "Dress" in both rows. A hero with a cloth of that name puts it on;
        // one who has only a robe ends up with no temporary cloth.
        Assert.Equal(worn, N(hero.temporaryClothSprite));
        Assert.Equal(["Years ago"], e.Transcript);
    }

    /// <summary>
    /// The plain test scene has no such variable, no hero and no editor, so each command meets the
    /// very gap its warning describes.
    /// </summary>
    public static TheoryData<Func<Command>, string> Lacking => new()
    {
        { () => new QarvCopyClothCommand(), "no text variable \"flashbackCloth\"" },
        { () => new QarvFlashbackStart(), "no hero to dress" },
        { () => new OpenCharacterUICommand(), "no look editor to open" },
    };

    [Theory]
    [MemberData(nameof(Lacking))]
    public void A_scene_command_warns_and_goes_on_when_the_scene_lacks_what_it_needs(Func<Command> make, string warning)
    {
        using var game = Ready();

        var e = Play(game, make());

        Assert.Equal(["after"], e.Transcript);
        Assert.Contains(game.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(warning, StringComparison.Ordinal));
    }

    static CharacterUI ClosedEditor()
    {
        var o = SceneManager.ActiveScene!.Add(new SceneObject("CharacterUI"));
        var editor = o.Add(new CharacterUI());
        // Switched off after it is built, so an active editor later on can only be the work of a
        // command.
        o.SetActive(false);
        return editor;
    }

    [Fact]
    public void The_look_editor_opens_over_the_story_at_once_or_behind_a_fade()
    {
        using var game = Ready();
        var editor = ClosedEditor();

        // This command is given no editor and has to find the closed one in the scene; the block
        // goes on without waiting for the player to finish.
        var e = Play(game, new OpenCharacterUICommand());
        Assert.True(editor.Object.ActiveSelf);
        Assert.Equal(["after"], e.Transcript);

        editor.Object.SetActive(false);
        var faded = Episode.Build();
        var block = faded.Block("Wardrobe");
        // Here the editor is passed in, and opening it waits for a fade of 0.3 seconds.
        faded.Add(block, new OpenWardrodeUI { Wardrode = editor, duration = 0.3f });
        faded.Line(block, "dressed");
        faded.Flowchart.ExecuteBlock("Wardrobe");
        // The checks fall 0.2, 0.4 and 0.8 seconds in. The editor is still closed at the first,
        // open at the second while the block is held back, and the line has been spoken by the
        // third.
        game.Wait(TimeSpan.FromSeconds(0.2));
        Assert.False(editor.Object.ActiveSelf);
        game.Wait(TimeSpan.FromSeconds(0.2));
        Assert.True(editor.Object.ActiveSelf);
        Assert.Empty(faded.Transcript);
        game.Wait(TimeSpan.FromSeconds(0.4));
        Assert.Equal(["dressed"], faded.Transcript);
    }

    /// <summary>
    /// A null row adds no record at all, while the blank one adds a record whose name is only
    /// spaces; both must end in the default.
    /// </summary>
    [Theory]
    [InlineData("Captain Wren", "Captain Wren")]
    [InlineData("  ", "Vornet")]
    [InlineData(null, "Vornet")]
    public void A_character_takes_the_name_saved_for_it_or_a_default(string? saved, string shown)
    {
        using var game = Ready();
        // The record has to be in place before the character is added below, and its id matches
        // that character's name.
        if (saved is not null) global::Story.GetStoryData().characterDatas.Add(new CharacterData { id = "Keeper", characterName = saved });

        var keeper = SceneManager.ActiveScene!.Add(new SceneObject("Keeper")).With(new VornetNameChange()).Add(new Character { nameText = "Keeper" });
        game.Frames(2);

        // The character was built with the name "Keeper", so that name must give way to the
        // default even when nothing was saved.
        Assert.Equal(shown, keeper.nameText);
    }
}
