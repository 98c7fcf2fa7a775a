/*
 * Builds a small story once, breaks a single file of it, builds again and compares the full list
 * of diagnostics. The constants hold the good files, Script turns script lines into a file, and
 * Broken derives each bad file from them, mostly by replacing a piece of text. The test method
 * writes the good story, keeps the bytes of its built scene, applies the break and rebuilds into
 * the same output folder. Expected messages carry line numbers, so the layout of the constants is
 * part of the test: moving a line in one changes what the cases must expect.
 */
namespace Quorlin.Importer.Tests;

/// <summary>A story that built once, broken in one file: the build says where and what, all in one run, and the game keeps the last good scene.</summary>
public sealed class BrokenStoryTests
{
    const string Story = """
        {
          "cover": { "scenePrefix": "T", "storyID": 1, "releasedEpisodeCount": 1, "wardrobeID": "TWardrobe",
            "episodeNames": ["T1Name", "T2Name"], "storyDescription": ["T1Description", "T2Description"] },
          "database": { "storyID": 1, "hairAssets": [ { "slot": "HAIR", "id": 0, "assetID": "Hair0", "sprite": { "$asset": "Stories/T/GG/Hair/0" }, "price": 10 } ] },
          "wardrobe": {}
        }
        """;

    const string Settings = """
        {
          "speakers": { "Narrator": "AUTHOR", "Wren": "GG" },
          "place": [ { "block": "A_continuation_0", "where": "end",
            "command": { "type": "SeriesEnd", "fields": { "endSeriesUI": { "$template": "Prefabs/EndSeriesUI" } } } } ]
        }
        """;

    // A question, two branches and their join; Mara has two faces.
    static readonly string[] Good =
    [
        """{"fork":"A","background":"Dock","npc":"Mara","emotion":"1","text":"Hi.","text_ru":"Привет."}""",
        """{"fork":"Q","background":"Dock","npc":"Mara","emotion":"2","choice":"Which?","choice_ru":"Какой?","whats_up":"[call=A][choice=menu]"}""",
        """{"fork":"X","background":"Dock","choice":"Left","choice_ru":"Налево"}""",
        """{"fork":"Y","background":"Dock","choice":"Right","choice_ru":"Направо"}""",
        """{"fork":"X","background":"Dock","npc":"Narrator","text":"West.","text_ru":"Запад."}""",
        """{"fork":"Y","background":"Dock","npc":"Narrator","text":"East.","text_ru":"Восток."}""",
        """{"fork":"A","background":"Dock","npc":"Mara","emotion":"1","text":"Home.","text_ru":"Домой."}""",
    ];

    static string Script(params string[] lines) => "[\n" + string.Join(",\n", lines) + "\n]\n";

    // The good script with line n (from 1) replaced, or removed when the replacement is null.
    static string With(int n, string? line) => Script([.. Good.Take(n - 1), .. line is null ? [] : new[] { line }, .. Good.Skip(n)]);

    /// <summary>
    /// Relative to the fixture's Assets folder. The closing slash is needed twice: file names are
    /// appended directly, and the test cuts this whole path from the diagnostics to leave a bare
    /// "script.json(2)".
    /// </summary>
    const string Episode = "Stories/T/Episodes/Episode1/";

    /// <summary>
    /// Each row gives a label for the failure message, the file to break, its new text, or null to
    /// delete the folder that holds it, and the diagnostics in the order they must come. Replace
    /// returns the text unchanged when it finds no match, so a changed constant can leave a row
    /// unbroken; the row then fails because its expected messages are missing. A break inside a
    /// value is written as an escaped \\n, which becomes a line break once the JSON is read and
    /// leaves the file's line numbers alone.
    /// </summary>
    public static TheoryData<string, string, string?, string[]> Broken => new()
    {
        { "a comma missing at the end of a line", Episode + "script.json", Script(Good).Replace("Привет.\"},", "Привет.\"}", StringComparison.Ordinal),
            ["script.json(2): error QA006: the script is not valid JSON: a comma is missing after this value"] },
        { "a comment, which JSON does not take", Episode + "script.json", With(1, Good[0] + " // greets"),
            ["script.json(2): error QA006: the script is not valid JSON: a comment; a script is plain JSON and takes none"] },
        { "a comma after the last line", Episode + "script.json", Script(Good).Replace("}\n]", "},\n]", StringComparison.Ordinal),
            ["script.json(8): error QA006: the script is not valid JSON: a comma after the last element; remove it"] },
        { "the episode's own settings broken", Episode + "episode.json", Settings.Replace("\"AUTHOR\",", "\"AUTHOR\"", StringComparison.Ordinal),
            ["episode.json(2): error QA006: the file is not valid JSON: a comma is missing after this value"] },
        { "lines that are no objects and values of the wrong kind, each told", Episode + "script.json",
            Script([Good[0].Replace("\"emotion\":\"1\"", "\"emotion\":1", StringComparison.Ordinal), "7", .. Good[1..6], Good[6].Replace("}", ",\"cost\":\"free\"}", StringComparison.Ordinal), "\"Bye\""]),
            [
                "script.json(2): error QA006: \"emotion\" is a text in quotes, not 1",
                "script.json(2): warning QA124: Mara is drawn without a face on this line; give it an \"emotion\" (1 to 2)",
                "script.json(3): error QA006: a script line is an object in braces, { \"npc\": …, \"text\": … }, not 7",
                "script.json(9): error QA006: \"cost\" is a whole number of crystals, as \"cost\": 5, not the text \"free\"",
                "script.json(10): error QA006: a script line is an object in braces, { \"npc\": …, \"text\": … }, not the text \"Bye\"",
            ] },
        { "a question with no fork of its own", Episode + "script.json", With(2, Good[1].Replace("\"fork\":\"Q\",", "", StringComparison.Ordinal).Replace("[call=A]", "", StringComparison.Ordinal)),
            [
                "script.json(2): error QA114: the story stops at the end of block \"A\"; end it with a call or a menu, or place the episode's end (SeriesEnd) there in episode.json",
                "script.json(3): error QA107: \"[choice=menu]\" needs a \"fork\": a new one for its own block, reached with [call=…], or the fork of the lines before it",
                "script.json(4): warning QA120: nothing leads to block \"X\"",
                "script.json(5): warning QA120: nothing leads to block \"Y\"",
                "script.json(6): warning QA120: nothing leads to block \"X_continuation_0\"",
                "script.json(7): warning QA120: nothing leads to block \"Y_continuation_0\"",
                "script.json(8): warning QA120: nothing leads to block \"A_continuation_0\"",
            ] },
        { "brackets left open or broken over a line, and a cut-scene with no place", Episode + "script.json",
            Script([Good[0].Replace("}", ",\"whats_up\":\"[hiddenstat=seen;1\"}", StringComparison.Ordinal), .. Good[1..4],
                Good[4].Replace("}", ",\"whats_up\":\"[hiddenstat=\\nseen;1]\"}", StringComparison.Ordinal), Good[5].Replace("\"background\":\"Dock\",", "", StringComparison.Ordinal).Replace("}", ",\"whats_up\":\"[curscene]\"}", StringComparison.Ordinal), Good[6]]),
            [
                "script.json(2): error QA118: \"[hiddenstat=seen;1\" is not closed; end it with ]",
                "script.json(6): error QA118: \"[hiddenstat=\" breaks over a line; keep a bracket on one line",
                "script.json(7): error QA103: \"[curscene]\" drifts over the line's place, and this line has no \"background\"",
            ] },
        { "the next question close enough to be taken as an option", Episode + "script.json",
            Script([.. Good[..4], """{"fork":"R","background":"Dock","npc":"Mara","emotion":"1","choice":"Sure?","choice_ru":"Точно?","whats_up":"[call=X][call=Y][choice=menu]"}""",
                """{"fork":"Z","background":"Dock","choice":"Yes","choice_ru":"Да"}""", """{"fork":"A","background":"Dock","npc":"Mara","emotion":"1","text":"Home.","text_ru":"Домой."}"""]),
            [
                "script.json(3): error QA122: the option \"Yes\" on line 7 follows another question, but this one takes it too, 9 lines reach that far; keep more lines between the questions",
                "script.json(3): error QA122: the question \"Sure?\" on line 6 is taken as an option of this one, 9 lines reach that far; put its question in the text of the line before it and leave its \"choice\" empty, or keep more lines between",
            ] },
        { "the episode's settings a list, not an object", Episode + "episode.json", "[]",
            ["episode.json(1): error QA006: episode.json is one object in braces, { \"key\": value, … }"] },
        { "the episode's settings with values of the wrong kind", Episode + "episode.json",
            Settings.Replace("\"speakers\"", "\"start\": 7,\n  \"speakers\"", StringComparison.Ordinal).Replace("\"A_continuation_0\"", "0", StringComparison.Ordinal),
            [
                "episode.json(2): error QA113: \"start\" is a text in quotes; it is left out",
                "episode.json(4): error QA113: \"block\" is a text in quotes; it is left out",
                "script.json(8): error QA114: the story stops at the end of block \"A_continuation_0\"; end it with a call or a menu, or place the episode's end (SeriesEnd) there in episode.json",
            ] },
        { "a placed command that names no type", Episode + "episode.json",
            Settings.Replace("\"type\": \"SeriesEnd\", \"fields\": { \"endSeriesUI\": { \"$template\": \"Prefabs/EndSeriesUI\" } }", "\"type\": [\"SeriesEnd\"]", StringComparison.Ordinal),
            [
                "episode.json(4): error QA113: a command is an object that names its \"type\", as { \"type\": \"SeriesEnd\" }",
                "script.json(8): error QA114: the story stops at the end of block \"A_continuation_0\"; end it with a call or a menu, or place the episode's end (SeriesEnd) there in episode.json",
            ] },
        { "an end with no end screen", Episode + "episode.json", Settings.Replace(", \"fields\": { \"endSeriesUI\": { \"$template\": \"Prefabs/EndSeriesUI\" } }", "", StringComparison.Ordinal),
            ["episode.json(4): error QA131: the episode's end needs its end screen, or the player stays on the last line: \"fields\": { \"endSeriesUI\": { \"$template\": \"Prefabs/EndSeriesUI\" } }"] },
        { "a timed menu that runs out nowhere", Episode + "script.json", With(2, Good[1].Replace("choice=menu", "choice=time;8", StringComparison.Ordinal)),
            ["script.json(3): error QA132: the timed menu goes nowhere when time runs out; name its block in episode.json: \"set\": [ { \"block\": \"Q\", \"command\": \"MenuTimer\", \"fields\": { \"targetBlock\": [\"…\"] } } ]"] },
        { "a speaker the alias list lacks, told once", Episode + "script.json", Script([.. Good[..6], Good[6].Replace("Mara", "Mra", StringComparison.Ordinal), Good[6].Replace("Mara", "Mra", StringComparison.Ordinal).Replace("Home", "Again", StringComparison.Ordinal)]),
            ["script.json(8): error QA012: no speaker \"Mra\" in aliases.txt; did you mean \"Mara\"?"] },
        { "a name in braces that is no variable, with a warning told beside the error", Episode + "script.json", With(7, """{"fork":"A","background":"Dock","npc":"Mara","emotion":"1","text":"Home, {$Nmae}."}"""),
            [
                "script.json(8): error QA117: \"{$Nmae}\" names no variable of the episode, and would be shown as written; the variables are Name, StatusScenes",
                "script.json(8): warning QA130: no Russian for \"Home, {$Nmae}.\"; add \"text_ru\"",
            ] },
        { "a fork check on a line with no fork to jump to", Episode + "script.json", With(7, Good[6].Replace("\"fork\":\"A\",", "\"whats_up\":\"[checkchoice=X]\",", StringComparison.Ordinal)),
            [
                "episode.json(3): error QA113: unknown anchor: no block \"A_continuation_0\"",
                "script.json(6): error QA114: the story stops at the end of block \"X\"; end it with a call or a menu, or place the episode's end (SeriesEnd) there in episode.json",
                "script.json(8): error QA107: \"[checkchoice=X]\" jumps to this line's \"fork\", and this line has none; give it a new one",
                "script.json(8): error QA114: the story stops at the end of block \"Y\"; end it with a call or a menu, or place the episode's end (SeriesEnd) there in episode.json",
            ] },
        { "a notice without its phrase, a carousel that sells an item at another price, and Russian left empty, told once", Episode + "script.json",
            Script(
                """{"fork":"A","background":"Dock","npc":"Mara","emotion":"1","text":"Hi.","text_ru":"Привет.","whats_up":"[info=T1.Dock]"}""",
                """{"fork":"A","background":"Dock","npc":"Mara","emotion":"1","choice":"Hair?","choice_ru":"Волосы?","whats_up":"[choice=hair]"}""",
                """{"background":"Dock","choice":"Hair0","affinity":"0","cost":3}""",
                """{"fork":"B","background":"Dock","npc":"Narrator","text":"Later.","text_ru":"Позже.","whats_up":"[call=A]"}""",
                """{"fork":"A","background":"Dock","npc":"Mara","emotion":"1","text":"Home.","text_ru":"","whats_up":"[call=B]"}"""),
            [
                "script.json(2): warning QA127: no phrase \"T1.Dock\" for the notice, which shows its key as written; add \"T1.Dock,English,Russian\" to the story's phrases",
                "script.json(3): warning QA129: the option \"Hair0\" on line 4 costs 3 here and 10 in story.json; the player pays 3. Write \"cost\": 10 to ask the story's price",
                "script.json(6): warning QA130: no Russian for \"Home.\"; add \"text_ru\"",
            ] },
        { "the story's data file broken", "Stories/T/story.json", Story.Replace("\"price\": 10 }", "\"price\": 10 ", StringComparison.Ordinal),
            ["story.json(4): error QA006: the file is not valid JSON: \"]\" ends a list where an object is still open; close the object with } first"] },
        { "a cover that releases an episode more than the story has", "Stories/T/story.json", Story.Replace("\"releasedEpisodeCount\": 1", "\"releasedEpisodeCount\": 2", StringComparison.Ordinal),
            [
                "story.json(2): error QA133: the cover releases 2 episodes and the story has 1; a player would press Play on an episode that is not there",
                "story.json(3): error QA116: the cover's \"episodeNames\" has 2 of the 3 entries it needs: one for each released episode and one for the episode after them",
                "story.json(3): error QA116: the cover's \"storyDescription\" has 2 of the 3 entries it needs: one for each released episode and one for the episode after them",
            ] },
        { "a story with its database and wardrobe and no episode left", Episode + "script.json", null,
            ["story.json(2): error QA133: the cover releases 1 episodes and the story has 0; a player would press Play on an episode that is not there"] },
    };

    /// <summary>
    /// Runs two builds for each row. Most rows expect an error and so a failed second build, but
    /// the row with the notice, the carousel and the empty Russian expects warnings alone, and that
    /// build must succeed. In that row the scene is allowed to change, so the comparison at the end
    /// is skipped. The row that deletes the episode must fail as well, yet is also left out of the
    /// scene comparison.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_story_is_told_where_and_what_and_the_game_keeps_its_last_good_scene(string what, string file, string? text, string[] expected)
    {
        using var fixture = new BuildFixture();
        // These names are the ones a script may use as "npc". "Mra" is missing here, which gives
        // QA012 with the nearest name, "Mara", as its suggestion.
        fixture.Write("Stories/T/aliases.txt", "Narrator:AUTHOR\nMara:Mara\nWren:GG\n");
        fixture.Write("Stories/T/story.json", Story);
        // Must match the sprite path of Hair0 in story.json, which names the file without its
        // extension.
        fixture.Write("Stories/T/GG/Hair/0.svg", BuildFixture.Gem);
        // The two pictures under Emotions/1 are the faces for emotions 1 and 2, hence the "(1 to
        // 2)" in the warning about a line without a face. The remaining ones are Mara's body and
        // the Dock background that the script lines name.
        foreach (var picture in new[] { "Characters/Mara/Portraits/Body", "Characters/Mara/Emotions/1/1", "Characters/Mara/Emotions/1/2", "Backgrounds/Dock" })
            fixture.Write(Episode + "Sprites/" + picture + ".svg", BuildFixture.Gem);
        fixture.Write(Episode + "script.json", Script(Good));
        fixture.Write(Episode + "episode.json", Settings);
        var good = fixture.Build();
        // Without a clean first build the rest would prove nothing, so its diagnostics become the
        // failure message.
        Assert.True(good.Succeeded, string.Join("\n", good.Diagnostics));
        // Read now, because the second build writes to the same output folder.
        var scene = Scene(fixture);

        // Here the parent of script.json is removed, so the episode's settings and sprites go with
        // it and the story is left with 0 episodes.
        if (text is null) Directory.Delete(Path.GetDirectoryName(fixture.PathOf(file))!, recursive: true);
        else fixture.Write(file, text);
        var broken = fixture.Build();

        // The episode's path goes first because it begins with the story's path. Cut the other way
        // round, a script message would keep "Episodes/Episode1/" in front and match nothing.
        var told = broken.Diagnostics.Select(d => d.ToString().Replace(fixture.PathOf(Episode), "", StringComparison.Ordinal).Replace(fixture.PathOf("Stories/T/"), "", StringComparison.Ordinal)).ToList();
        // The order and the number of messages count too, so one unexpected warning fails the row.
        // The message prints what was really told, ready to compare.
        Assert.True(expected.SequenceEqual(told), $"{what}:\n{string.Join("\n", told)}");
        // An error must fail the build and warnings alone must not. Severity is read from the
        // expected text, so ": error " has to stand there exactly as the build prints it.
        Assert.Equal(expected.Any(e => e.Contains(": error ", StringComparison.Ordinal)), !broken.Succeeded);
        // Byte equality shows that the failed build left the earlier scene in place, neither
        // removed nor partly rewritten.
        if (text is not null && !broken.Succeeded) Assert.Equal(scene, Scene(fixture));
    }

    // The episode's scene as the game loads it from the story's bundle.
    static byte[] Scene(BuildFixture fixture)
    {
        // Disposed before the bytes are returned, so the archive is not held open while the next
        // build runs.
        using var bundle = Engine.BundleArchive.Open(Path.Combine(fixture.Out, BundleRule.FileOf("Stories/T")), "Stories/T");
        return bundle.Read(bundle.Asset("Stories/T/T1/scene")!.Entry);
    }
}
