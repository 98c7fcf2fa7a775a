/*
 * Feeds small scripts to the importer and checks what comes out, at two depths. The outline tests
 * pass script text to Outline.Make and compare its listing or its problems, with no story on disk.
 * The build tests go through StoryFolder, which writes a story named T into a content folder: they
 * write pictures and episodes first, then call Build, then parse the generated scene JSON or read
 * the diagnostics. Tests of a refusal or of a repeat build more than once in the same folder,
 * because the earlier output is what they compare with.
 */
using System.Text.Json.Nodes;

namespace Quorlin.Importer.Tests;

/// <summary>Small scripts and what the import makes of them, and the faults a build refuses, each at its line.</summary>
public sealed class ScriptImportTests
{
    /// <summary>
    /// Each row pairs the name a script uses with a character, so Wren speaks as GG. The outline
    /// tests pass this text directly and StoryFolder writes it as aliases.txt, so a name changed
    /// here changes both kinds of test.
    /// </summary>
    const string Aliases = "Narrator:AUTHOR\nMara:Mara\nWren:GG\n";

    static string Script(params string[] lines) => "[\n" + string.Join(",\n", lines) + "\n]\n";

    /// <summary>
    /// Each row holds a label, a script and the listing expected of it. A fork becomes a block, and
    /// a fork that comes back after other forks have had their lines goes on in a block of its own.
    /// In the second row S has a line, Q, X and Y follow, and S returns: its last line goes into
    /// S_continuation_0, and X and Y end with calls to that block so that both branches join. In
    /// the seventh row the second S entry directly follows the first and stays in block S.
    /// </summary>
    public static TheoryData<string, string, string> Outlines => new()
    {
        {
            "a line, its music, and a stat after it",
            Script("""{"fork":"A","npc":"Mara","text":"Hi.","music":"Theme","whats_up":"[stat=courage;2][info=Note]"}"""),
            "block A\n  PlayMusic Theme\n  Say Mara: Hi.\n  SetVariable Courage Add 2\n  NotificationCommand Note\n"
        },
        {
            "a menu whose branches join in a continuation of the fork before it",
            Script(
                """{"fork":"S","npc":"Mara","text":"Well?"}""",
                """{"fork":"Q","npc":"Mara","whats_up":"[call=S][choice=menu]"}""",
                """{"fork":"X","choice":"Yes"}""",
                """{"fork":"Y","choice":"No","cost":5}""",
                """{"fork":"S","npc":"Mara","text":"Then go."}"""),
            "block S\n  Say Mara: Well?\n  Call Q : Stop\nblock Q\n  Menu Yes : X\n  Menu No : Y (5)\n"
            + "block X\n  Call S_continuation_0 : Stop\n  Call S_continuation_0 : Stop\nblock Y\n  Call S_continuation_0 : Stop\n  Call S_continuation_0 : Stop\n"
            + "block S_continuation_0\n  Say Mara: Then go.\n"
        },
        {
            "a hidden stat, a condition on it with its threshold, and its end",
            Script(
                """{"fork":"A","npc":"Mara","text":"One.","whats_up":"[hiddenstat=seen;1][if=hiddenstat;seen;>3]"}""",
                """{"npc":"Mara","text":"Two.","whats_up":"[endif][if=check;false][endif]"}"""),
            "block A\n  Say Mara: One.\n  SetVariable seen Add 1\n  If seen GreaterThan 3\n    Say Mara: Two.\n  End \n  If check Equals false\n  End \n"
        },
        {
            "a fork check lands where the story was, and jumps to the line's fork",
            Script(
                """{"fork":"A","npc":"Mara","text":"Before."}""",
                """{"fork":"B","npc":"Mara","text":"Only if you gave it.","whats_up":"[checkchoice=Gift]"}"""),
            "block A\n  Say Mara: Before.\n  CheckChoiceCommand Gift (episode 0) : B\nblock B\n  Say Mara: Only if you gave it.\n"
        },
        {
            "a timed choice, and a return into it",
            Script(
                """{"fork":"A","npc":"Narrator","whats_up":"[choice=time;8]","choice":"Quick!"}""",
                """{"fork":"R","choice":"Run"}""",
                """{"fork":"R","npc":"Mara","text":"Again.","whats_up":"[return]"}"""),
            "block A\n  Say Narrator: Quick!\n  MenuTimer 8 s : no block\n  Menu Run : R\nblock R\n  Say Mara: Again.\n  Call A : Stop\n"
        },
        {
            "the look editor, a kept keyword, a cut-scene over the place, a menu option and the empty keyword",
            Script(
                """{"fork":"A","background":"Dock","npc":"Mara","text":"Look.","whats_up":"[wardrobe][ui=x][curscene][portrait=Coat]"}""",
                """{"fork":"B","npc":"Mara","choice":"Go on","whats_up":"[menu]"}""",
                """{"fork":"A","npc":"Mara","choice":"Stay","whats_up":"[=menu]"}"""),
            "block A\n  FadeToView NPC\n  Say Mara: Look.\n  SetActive CharacterUI = True\n  SetActive UIOverlay = False\n  FadeToView AUTHOR\n  SetActive UIOverlay = True\n  Menu Go on : B\n"
            + "block B\n  Call A_continuation_0 : Stop\nblock A_continuation_0\n  Menu Error: No target block selected\n"
        },
        {
            "a question asked in the block of the lines before it, whose branches join where that fork goes on",
            Script(
                """{"fork":"S","npc":"Mara","text":"Well?"}""",
                """{"fork":"S","npc":"Mara","choice":"Which?","whats_up":"[choice=menu]"}""",
                """{"fork":"X","choice":"Yes"}""",
                """{"fork":"X","npc":"Mara","text":"Good."}""",
                """{"fork":"S","npc":"Mara","text":"Then go."}"""),
            "block S\n  Say Mara: Well?\n  Say Mara: Which?\n  Menu Yes : X\n"
            + "block X\n  Say Mara: Good.\n  Call S_continuation_0 : Stop\n  Call S_continuation_0 : Stop\n  Call S_continuation_0 : Stop\n"
            + "block S_continuation_0\n  Say Mara: Then go.\n"
        },
        {
            "a question whose options are written with [menu], each on a line of its own, and branches that join",
            Script(
                """{"fork":"S","npc":"Mara","text":"Well?"}""",
                """{"fork":"X","choice":"Yes","whats_up":"[menu]"}""",
                """{"fork":"Y","choice":"No","whats_up":"[menu]","cost":5}""",
                """{"fork":"X","npc":"Mara","text":"Good."}""",
                """{"fork":"Y","npc":"Mara","text":"Pity."}""",
                """{"fork":"S","npc":"Mara","text":"Then go."}"""),
            "block S\n  Say Mara: Well?\n  Menu Yes : X\n  Menu No : Y (5)\n"
            + "block X\n  Say Mara: Good.\n  Call S_continuation_0 : Stop\n  Call S_continuation_0 : Stop\n"
            + "block Y\n  Say Mara: Pity.\n  Call S_continuation_0 : Stop\n  Call S_continuation_0 : Stop\nblock S_continuation_0\n  Say Mara: Then go.\n"
        },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void A_script_outlines_as_its_commands(string story, string script, string expected)
    {
        var result = Outline.Make("script.json", script, Aliases);
        // Only errors fail here. A script outlined away from its story's folder still gets a note
        // that its art is not looked for.
        Assert.True(result.Problems.All(p => p.Severity != Severity.Error), story + ": " + string.Join("\n", result.Problems));
        Assert.Equal(expected, result.Listing);
    }

    /// <summary>
    /// Each script is a single line, so its problem is told at (1). The expected text is only part
    /// of a message, and other problems may stand beside it, so a row need not be a playable
    /// script.
    /// </summary>
    [Theory]
    [InlineData("""[ {"fork":"A", "npc":"Mara" """, "(1): error QA006: the script is not valid JSON")]
    [InlineData("""[ {"fork":"A","npc":"Mara","text":"Hi.","whats_up":"[Say]"} ]""", "(1): error QA101: unknown keyword \"Say\"; did you mean \"say\"?")]
    [InlineData("""[ {"fork":"A","npc":"Mra","text":"Hi."} ]""", "(1): error QA012: no speaker \"Mra\" in aliases.txt; did you mean \"Mara\"?")]
    [InlineData("""[ {"fork":"A","npc":"Mara","text":"Hi.","whats_up":"[stat=courage;lots]"} ]""", "(1): error QA102: the amount of \"[stat]\" must be a whole number, not \"lots\"")]
    [InlineData("""[ {"fork":"A","npc":"Mara","whats_up":"[choice=menu]"}, {"choice":"Nowhere"} ]""", "(1): error QA107: the option \"Nowhere\" on line 1 has no \"fork\" to lead to")]
    [InlineData("""[ {"fork":"A","npc":"Mara","text":"Again.","whats_up":"[call=A]"} ]""", "(1): warning QA135: \"[call=A]\" names the block this line is in")]
    public void A_bad_script_is_told_at_its_line(string script, string expected)
    {
        var result = Outline.Make("script.json", script, Aliases);
        Assert.Contains(result.Problems, p => p.ToString().Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_build_refuses_an_episode_that_cannot_be_played_and_keeps_the_last_good_scene()
    {
        using var story = new StoryFolder();
        story.Episode(1, Script("""{"fork":"A","npc":"Mara","text":"Hi."}"""), """{ "place": [ { "block": "A", "command": { "type": "SeriesEnd" } } ] }""");
        Assert.True(story.Build().Succeeded);
        var good = File.ReadAllText(story.Scene("T1"));

        story.Episode(1, Script(
            """{"fork":"A","npc":"Mara","text":"Hi.","whats_up":"[if=hiddenstat;seen;>1][item=Letter]"}""",
            """{"fork":"B","background":"Dock","npc":"Mara","text":"Stuck."}"""), """{ "place": [ { "block": "A", "line": "Nope", "command": { "type": "SeriesEnd" } } ] }""");
        var bad = story.Build();
        var errors = bad.Diagnostics.Where(d => d.Severity == Severity.Error).Select(d => d.ToString()).ToList();
        Assert.False(bad.Succeeded);
        Assert.Contains(errors, e => e.Contains("unknown anchor: no line \"Nope\" in block \"A\"", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("script.json(2): error QA115: an \"if\" without \"endif\"", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("error QA114: the story stops at the end of block \"A\"", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("unknown variable \"seen\"", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("script.json(2): error QA108: no picture of the item \"Letter\"", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("script.json(3): error QA108: no picture of the place \"Dock\"", StringComparison.Ordinal));
        Assert.Equal(good, File.ReadAllText(story.Scene("T1")));
    }

    [Fact]
    public void Each_episode_keeps_its_ids_in_its_own_range_and_an_unchanged_script_gives_the_same_bytes()
    {
        using var story = new StoryFolder();
        const string Settings = """{ "place": [ { "block": "X", "command": { "type": "SeriesEnd" } }, { "block": "Y", "command": { "type": "SeriesEnd" } } ] }""";
        var menu = Script(
            """{"fork":"A","npc":"Mara","whats_up":"[choice=menu]","choice":"Well?"}""",
            """{"fork":"X","choice":"Yes"}""",
            """{"fork":"Y","choice":"No","cost":3}""");
        story.Episode(1, menu, Settings);
        story.Episode(2, menu, Settings);
        Assert.True(story.Build().Succeeded, string.Join("\n", story.Build().Diagnostics));
        static IEnumerable<int> Ids(string scene) =>
            JsonNode.Parse(File.ReadAllText(scene))!["objects"]!.AsArray().First(o => (string?)o!["name"] == "Flowchart")!["components"]!.AsArray()
                .Where(c => (string?)c!["type"] == "Menu").Select(c => (int)c!["fields"]!["itemId"]!);
        // Both episodes have the same script, so their ids can differ only by the episode: episode
        // 1 numbers from 2,000,000 and episode 2 from 3,000,000. The ranges do not meet, so the
        // same menu in two episodes cannot share an id.
        Assert.All(Ids(story.Scene("T1")), id => Assert.InRange(id, 2_000_000, 2_999_999));
        Assert.All(Ids(story.Scene("T2")), id => Assert.InRange(id, 3_000_000, 3_999_999));

        var first = File.ReadAllBytes(story.Scene("T1"));
        // The record of imports is removed so that the next build has to make the scene again.
        // Otherwise it could leave the old file in place, and the bytes would match without
        // proving anything.
        story.Forget();
        Assert.True(story.Build().Succeeded);
        Assert.Equal(first, File.ReadAllBytes(story.Scene("T1")));
    }

    [Fact]
    public void A_borrowed_cloth_is_put_on_by_its_picture()
    {
        using var story = new StoryFolder();
        story.Write("Stories/T/GG/Clothes/0.svg", BuildFixture.Gem);
        story.Write("Stories/T/GG/Clothes/1.svg", BuildFixture.Gem);
        // Wren is an alias of GG, so the clothes are looked for under GG/Clothes. The affinity
        // picks the picture: the first entry has 1 and gets Clothes/1, and the second has none and
        // gets Clothes/0.
        story.Episode(1, Script(
            """{"fork":"A","npc":"Wren","text":"Thanks.","whats_up":"[tempcloth=on]","affinity":"1"}""",
            """{"npc":"Wren","text":"Warm.","whats_up":"[tempcloth=on]"}"""), """{ "speakers": { "Wren": "GG" }, "place": [ { "block": "A", "command": { "type": "SeriesEnd" } } ] }""");
        Assert.True(story.Build().Succeeded, string.Join("\n", story.Build().Diagnostics));
        var scene = File.ReadAllText(story.Scene("T1"));
        var clothes = JsonNode.Parse(scene)!["objects"]!.AsArray().First(o => (string?)o!["name"] == "Flowchart")!["components"]!.AsArray()
            .Where(c => (string?)c!["type"] == "SetTemporaryCloth").Select(c => (string?)c!["fields"]!["element"]!["$asset"]).ToList();
        Assert.Equal(["Stories/T/GG/Clothes/1", "Stories/T/GG/Clothes/0"], clothes);
    }

    [Fact]
    public void A_carousel_offers_the_storys_items_by_id_and_adds_the_new_ones_for_every_scene()
    {
        using var story = new StoryFolder();
        story.Write("Stories/T/GG/Clothes/0.svg", BuildFixture.Gem);
        story.Write("Stories/T/GG/Clothes/1.svg", BuildFixture.Gem);
        story.Write("Stories/T/Episodes/Episode1/Sprites/Characters/Mara/Portraits/Coat.svg", BuildFixture.Gem);
        // The story already owns Coat, with id 0, picture 0 and a price of 9, but has no Cape. The
        // cover's wardrobeID names the TWardrobe scene, which is read further down.
        story.Write("Stories/T/story.json", """
            { "cover": { "wardrobeID": "TWardrobe", "episodeNames": ["T1Name"], "storyDescription": ["T1Description"] }, "wardrobe": {},
              "database": { "storyID": 1, "clothAssets": [ { "slot": "CLOTH", "id": 0, "assetID": "Coat", "sprite": { "$asset": "Stories/T/GG/Clothes/0" }, "price": 9 } ] } }
            """);
        // Coat names two things here: as a carousel option it is the story's cloth, and in
        // [portrait=Coat] it is Mara's own portrait of that name.
        story.Episode(1, Script(
            """{"fork":"A","npc":"Mara","whats_up":"[choice=cloth]","choice":"Wear what?"}""",
            """{"choice":"Coat"}""",
            """{"choice":"Cape","affinity":"1","cost":4}""",
            """{"npc":"Mara","text":"In my coat.","whats_up":"[portrait=Coat]"}"""), """{ "place": [ { "block": "A", "command": { "type": "SeriesEnd" } } ] }""");
        var result = story.Build();
        Assert.True(result.Succeeded, string.Join("\n", result.Diagnostics));

        var scene = JsonNode.Parse(File.ReadAllText(story.Scene("T1")))!["objects"]!.AsArray();
        var flowchart = scene.First(o => (string?)o!["name"] == "Flowchart")!["components"]!.AsArray();
        var offered = flowchart.First(c => (string?)c!["type"] == "ChoiceMenuCommand")!["fields"]!["choices"]!.AsArray()
            .Select(c => ((string?)c!["asset"]!["assetID"], (int)c["asset"]!["id"]!, (int)c["asset"]!["price"]!, (string?)c["asset"]!["sprite"]!["$asset"]));
        // Coat is found by its assetID and takes its id and picture from the story, but it is
        // offered at 0 and not 9, since the option gives no cost. Cape is new: it gets the next
        // id, 1, the picture that its affinity of 1 names, and its cost of 4.
        Assert.Equal([("Coat", 0, 0, "Stories/T/GG/Clothes/0"), ("Cape", 1, 4, "Stories/T/GG/Clothes/1")], offered);
        // Only Coat is in story.json, so Cape can be here only if the build passes what an episode
        // adds on to the wardrobe scene.
        var wardrobe = JsonNode.Parse(File.ReadAllText(story.Scene("TWardrobe")))!["objects"]![0]!["components"]![0]!["fields"]!["clothAssets"]!.AsArray();
        Assert.Equal(["Coat", "Cape"], wardrobe.Select(a => (string?)a!["assetID"]));
        var says = flowchart.Where(c => (string?)c!["type"] == "Say").Select(c => (string?)c!["fields"]!["portrait"]?["$asset"]).ToList();
        Assert.Equal("Stories/T/Episodes/Episode1/Sprites/Characters/Mara/Portraits/Coat", says[^1]);
    }

    [Fact]
    public void A_customizable_speaker_wears_the_storys_wardrobe_and_stands_where_other_speakers_stand()
    {
        using var story = new StoryFolder();
        story.Write("Stories/T/Episodes/Episode1/Sprites/Characters/Mara/Clothes/1.svg", BuildFixture.Gem);
        story.Write("Stories/T/Episodes/Episode1/Sprites/Backgrounds/Dock.svg", BuildFixture.Gem);
        // The entry for Mara among the customizable characters is what makes her a
        // CustomizableCharacter and not an ExtendedCharacter. Only the Cloak has a picture; the
        // build must accept the Coat without one.
        story.Write("Stories/T/story.json", """
            { "database": { "storyID": 1, "npcCustomItems": { "customizableNPCDB": [ { "id": "Mara",
              "clothes": [ { "textDescription": "Coat" }, { "textDescription": "Cloak", "sprite": { "$asset": "Stories/T/Episodes/Episode1/Sprites/Characters/Mara/Clothes/1" } } ] } ] } } }
            """);
        // The speakers settings say where each one stands: the Narrator takes the AUTHOR view of
        // the Dock and Mara the NPC view, as a speaker without a wardrobe would.
        story.Episode(1, Script(
            """{"fork":"A","background":"Dock","npc":"Narrator","text":"Dusk."}""",
            """{"background":"Dock","npc":"Mara","text":"Hi."}"""), """{ "speakers": { "Narrator": "AUTHOR", "Mara": "NPC" }, "place": [ { "block": "A", "command": { "type": "SeriesEnd" } } ] }""");
        var result = story.Build();
        Assert.True(result.Succeeded, string.Join("\n", result.Diagnostics));

        var objects = JsonNode.Parse(File.ReadAllText(story.Scene("T1")))!["objects"]!.AsArray();
        var mara = objects.First(o => (string?)o!["name"] == "Characters")!["children"]!.AsArray().First(c => (string?)c!["name"] == "Mara")!;
        var kinds = mara["components"]!.AsArray().Select(c => (string?)c!["type"]).ToList();
        Assert.Contains("CustomizableCharacter", kinds);
        Assert.DoesNotContain("ExtendedCharacter", kinds);
        var wardrobe = objects.First(o => (string?)o!["name"] == "StoryDB")!["components"]![0]!["fields"]!["npcCustomItems"]!["customizableNPCDB"]![0]!;
        Assert.Equal("Stories/T/Episodes/Episode1/Sprites/Characters/Mara/Clothes/1", (string?)wardrobe["clothes"]![1]!["sprite"]!["$asset"]);
        // Commands that move the view are known by a type name ending in ToView. Each names its
        // view by path, the place first and the view last, and the list keeps the order of the
        // Flowchart's commands.
        var views = objects.First(o => (string?)o!["name"] == "Flowchart")!["components"]!.AsArray()
            .Where(c => ((string?)c!["type"])!.EndsWith("ToView", StringComparison.Ordinal)).Select(c => (string?)c!["fields"]!["targetView"]?["$ref"]).ToList();
        Assert.Equal(["Backgrounds/Dock/AUTHOR", "Backgrounds/Dock/NPC"], views);
    }

    [Fact]
    public void Body_keepsake_and_companion_carousels_take_their_question_and_pictures_and_a_companion_leads_to_a_route_that_joins_the_story()
    {
        using var story = new StoryFolder();
        // Each carousel has its picture from a different spot: the body from the story's
        // typeAssets, the keepsake from the episode's Items folder, and the companion from the
        // character's own Card.
        story.Write("Stories/T/GG/Portraits/0.svg", BuildFixture.Gem);
        story.Write("Stories/T/Episodes/Episode2/Sprites/Items/Spool.svg", BuildFixture.Gem);
        story.Write("Stories/T/Episodes/Episode3/Sprites/Characters/Mara/Card.svg", BuildFixture.Gem);
        story.Write("Stories/T/story.json", """
            { "cover": { "wardrobeID": "TWardrobe", "episodeNames": ["T1Name"], "storyDescription": ["T1Description"] }, "wardrobe": {},
              "database": { "storyID": 1, "typeAssets": [ { "slot": "TYPE", "id": 0, "assetID": "Tall", "sprite": { "$asset": "Stories/T/GG/Portraits/0" } } ] } }
            """);
        const string End = """{ "place": [ { "block": "A", "command": { "type": "SeriesEnd" } } ] }""";
        story.Episode(1, Script("""{"fork":"A","npc":"Mara","whats_up":"[choice=type]","choice":"Which one?"}""", """{"choice":"Tall"}"""), End);
        story.Episode(2, Script("""{"fork":"A","npc":"Mara","whats_up":"[choice=item]","choice":"Take what?"}""", """{"choice":"TakeSpool","affinity":"Spool","cost":3}"""), End);
        // The companion's route has no end of its own: the build passes only if it joins the rest of the story.
        story.Episode(3, Script(
            """{"fork":"A","npc":"Mara","text":"Ready?"}""",
            """{"fork":"Q","npc":"Mara","whats_up":"[call=A][choice=character]","choice":"With whom?"}""",
            """{"fork":"M","choice":"WithMara","affinity":"Mara"}""",
            """{"fork":"M","npc":"Mara","text":"Up we go."}""",
            """{"fork":"A","npc":"Mara","text":"Home again."}"""),
            """{ "place": [ { "block": "A_continuation_0", "where": "end", "command": { "type": "SeriesEnd" } } ] }""");
        // In episode 3 the fork A comes back after Q and M, so its last line is in
        // A_continuation_0, where the settings put the end. M has to lead on to that block,
        // because a build refuses a block at whose end the story stops.
        var result = story.Build();
        Assert.True(result.Succeeded, string.Join("\n", result.Diagnostics));
        Assert.DoesNotContain(result.Diagnostics, d => d.ToString().Contains("QA120", StringComparison.Ordinal));

        (string?, int, string, string?) Offer(string scene)
        {
            // Only the first carousel and its first option are read, which is enough because each
            // of these episodes has one of each.
            var flowchart = JsonNode.Parse(File.ReadAllText(story.Scene(scene)))!["objects"]!.AsArray().First(o => (string?)o!["name"] == "Flowchart")!["components"]!.AsArray();
            var fields = flowchart.First(c => (string?)c!["type"] == "ChoiceMenuCommand")!["fields"]!;
            var choice = fields["choices"]![0]!;
            return ((string?)fields["descriptionText"], (int)fields["affectedBodySlot"]!, (string)choice["asset"]!["sprite"]!["$asset"]!, (string?)choice["nextBlock"]);
        }
        // The slot is written as a number: 6 for type, 0 for item and 5 for character. Only the
        // companion's option has a fork, M, and that is the block it leads to.
        Assert.Equal(("Which one?", 6, "Stories/T/GG/Portraits/0", ""), Offer("T1"));
        Assert.Equal(("Take what?", 0, "Stories/T/Episodes/Episode2/Sprites/Items/Spool", ""), Offer("T2"));
        Assert.Equal(("With whom?", 5, "Stories/T/Episodes/Episode3/Sprites/Characters/Mara/Card", "M"), Offer("T3"));
    }

    [Fact]
    public void A_storys_skin_is_set_into_the_stage_where_the_story_has_its_pictures()
    {
        using var story = new StoryFolder();
        story.Write("Stories/T/Interface/Dialogs/dialog_body.svg", BuildFixture.Gem);
        story.Write("Stories/T/Interface/TopPanel/top_panel.svg", BuildFixture.Gem);
        story.Episode(1, Script("""{"fork":"A","npc":"Mara","text":"Hi."}"""), """{ "place": [ { "block": "A", "command": { "type": "SeriesEnd" } } ] }""");
        Assert.True(story.Build().Succeeded);
        // Other components can have overrides in the same scene, so only those of Image are
        // counted.
        var overrides = JsonNode.Parse(File.ReadAllText(story.Scene("T1")))!["overrides"]!.AsArray()
            .Where(o => (string?)o!["component"] == "Image").Select(o => ((string?)o!["path"], (string?)o["fields"]!["Sprite"]!["$asset"])).ToList();
        // Every card takes the body; the top bar, lacking its round button, keeps its own look.
        Assert.Equal(3, overrides.Count);
        Assert.All(overrides, o => Assert.Equal("Stories/T/Interface/Dialogs/dialog_body", o.Item2));
        Assert.Contains(("Dialogs/Author/Card/Skin", "Stories/T/Interface/Dialogs/dialog_body"), overrides);
    }

    [Fact]
    public void A_storys_menu_and_carousel_pictures_are_set_into_the_stage_for_the_menu_to_use()
    {
        using var story = new StoryFolder();
        story.Write("Stories/T/Interface/ChoiceMenu/choice_paid.svg", BuildFixture.Gem);
        story.Write("Stories/T/Interface/ChoiceMenu/choice_panel.svg", BuildFixture.Gem);
        story.Episode(1, Script("""{"fork":"A","npc":"Mara","text":"Hi."}"""), """{ "place": [ { "block": "A", "command": { "type": "SeriesEnd" } } ] }""");
        Assert.True(story.Build().Succeeded);
        // Each override is flattened to its component, its field and the picture in it. Single
        // throws if an override sets more than one field, and the value has to be an object for
        // "$asset" to be read from it, so this story must bring in no other kind of override.
        var overrides = JsonNode.Parse(File.ReadAllText(story.Scene("T1")))!["overrides"]!.AsArray()
            .Select(o => ((string?)o!["component"], o["fields"]!.AsObject().Single())).Select(o => (o.Item1, o.Item2.Key, (string?)o.Item2.Value!["$asset"])).ToList();
        Assert.Contains(("MenuDialog", "paidChoiceSprite", "Stories/T/Interface/ChoiceMenu/choice_paid"), overrides);
        Assert.Contains(("Image", "Sprite", "Stories/T/Interface/ChoiceMenu/choice_panel"), overrides);
        // The story has no picture for a free choice, so no override may be written for that
        // field.
        Assert.DoesNotContain(overrides, o => o.Key == "freeChoiceSprite");
    }

    [Fact]
    public void A_build_tells_of_a_faceless_line_and_of_a_cover_short_of_the_episode_after_the_released_ones()
    {
        using var story = new StoryFolder();
        // With one episode released, the cover needs 1 + 1 = 2 entries in each list. The findings
        // give the line of each list inside this text, 3 for episodeNames and 4 for
        // storyDescription, so moving its lines changes what is expected.
        story.Write("Stories/T/story.json", """
            { "database": { "storyID": 1 },
              "cover": { "releasedEpisodeCount": 1,
                "episodeNames": ["T1Name"],
                "storyDescription": ["T1Description", ""] } }
            """);
        story.Write("Stories/T/Episodes/Episode1/Sprites/Characters/Mara/Emotions/1/1.svg", BuildFixture.Gem);
        story.Episode(1, Script(
            """{"fork":"A","npc":"Mara","emotion":"1","text":"Hi."}""",
            """{"fork":"A","npc":"Mara","text":"Bye."}""",
            """{"fork":"A","npc":"Narrator","text":"She goes."}""",
            """{"fork":"A","npc":"Mara","whats_up":"[choice=menu]","choice":"Stay?"}""",
            """{"fork":"A","choice":"Yes","whats_up":"[menu]"}"""), """{ "place": [ { "block": "A", "command": { "type": "SeriesEnd" } } ] }""");
        var findings = story.Build().Diagnostics.Select(d => d.ToString()).ToList();
        Assert.Equal(2, findings.Count(f => f.Contains("QA124", StringComparison.Ordinal)));
        Assert.Contains(findings, f => f.EndsWith("script.json(3): warning QA124: Mara is drawn without a face on this line; give it an \"emotion\" (1 to 1)", StringComparison.Ordinal));
        Assert.Contains(findings, f => f.Contains("script.json(5): warning QA124", StringComparison.Ordinal));
        Assert.Contains(findings, f => f.EndsWith("story.json(3): error QA116: the cover's \"episodeNames\" has 1 of the 2 entries it needs: one for each released episode and one for the episode after them", StringComparison.Ordinal));
        Assert.Contains(findings, f => f.Contains("story.json(4): error QA116: the cover's \"storyDescription\" has 1 of the 2", StringComparison.Ordinal));
    }

    /// <summary>A story of its own in a temporary content folder, built as the game's content is.</summary>
    sealed class StoryFolder : IDisposable
    {
        /// <summary>
        /// Holds the Content folder that the tests write to and the Out folder where builds leave
        /// their results. Dispose is passed on to it, so a test takes its StoryFolder with using.
        /// </summary>
        readonly BuildFixture _fixture = new();

        /// <summary>
        /// Writes what the story has before its first episode. A test that needs a fuller
        /// story.json writes it again before it builds.
        /// </summary>
        public StoryFolder()
        {
            Write("Stories/T/aliases.txt", Aliases);
            Write("Stories/T/story.json", """{ "database": { "storyID": 1 } }""");
        }

        public void Write(string relative, string text) => _fixture.Write(relative, text);

        // The tests write an episode's end short; it is placed with its end screen, as an author must.
        const string EndScreen = """{ "type": "SeriesEnd", "fields": { "endSeriesUI": { "$template": "Prefabs/EndSeriesUI" } } }""";

        /// <summary>
        /// Writes episode n, or writes it over between two builds. The end screen is put in by
        /// matching the exact text of the short form, spaces included, so a SeriesEnd spelled in
        /// another way stays as it is. A body portrait for Mara comes with each episode, so tests
        /// add only the pictures they are about.
        /// </summary>
        public void Episode(int n, string script, string settings)
        {
            settings = settings.Replace("""{ "type": "SeriesEnd" }""", EndScreen, StringComparison.Ordinal);
            Write($"Stories/T/Episodes/Episode{n}/Sprites/Characters/Mara/Portraits/Body.svg", BuildFixture.Gem);
            Write($"Stories/T/Episodes/Episode{n}/script.json", script);
            Write($"Stories/T/Episodes/Episode{n}/episode.json", settings);
        }

        /// <summary>
        /// A new builder is made each time on the same two folders, so what a later build knows of
        /// an earlier one it has from the disk. What the builder prints is thrown away; tests go by
        /// the returned result.
        /// </summary>
        public BuildResult Build() => new ContentBuilder(_fixture.Content, _fixture.Out, TextWriter.Null).Build();

        /// <summary>
        /// Scenes are read from the build's generated state under Out. Episode 1 of story T is T1,
        /// and its wardrobe scene lies beside it as TWardrobe.
        /// </summary>
        public string Scene(string name) => Path.Combine(_fixture.Out, ".state", "generated", "Stories", "T", name, "scene.json");

        /// <summary>
        /// Needs an earlier build, since Directory.Delete throws when the folder is not there. The
        /// generated scenes lie outside this folder and stay.
        /// </summary>
        public void Forget() => Directory.Delete(Path.Combine(_fixture.Out, ".state", "generated", ".imports"), recursive: true);

        public void Dispose() => _fixture.Dispose();
    }
}
