/*
 * Builds the generated scenes, phrase tables and covers of each story that has a story.json, and
 * skips a story whose digest and output files match its last record. An import takes two passes:
 * first each episode is imported against a database whose items are shared, then each scene is
 * written, edited and validated. An episode's files are replaced only when neither pass found an
 * error in it; otherwise the earlier ones are listed again. Findings gather per story, and Finish
 * passes them on and stores them in the record for the next run. ImportOne takes a single script
 * through the same steps without writing files.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorlin.Engine;
using Quorlin.Game.Shell;
using Tavrin;

namespace Quorlin.Importer;

/// <summary>Turns each story's data file, alias list and episode scripts into the scene files and phrase tables the game reads.</summary>
/// <remarks>
/// What it writes lies in a folder of its own, which the content build bundles as if it were authored. An episode
/// with an error keeps its last good scene, and the build fails.
/// </remarks>
public sealed class StoryImport(string assets, string generated, Diagnostics diagnostics, TextWriter progress)
{
    public const string StoryFile = "story.json";
    public const string AliasFile = "aliases.txt";
    public const string ScriptFile = "script.json";
    public const string EpisodeFile = "episode.json";
    const string EpisodeFolder = "Episodes";

    static readonly JsonSerializerOptions Pretty = new() { WriteIndented = true, IndentSize = 2, NewLine = "\n", Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Whether a file of the assets is read only by this import and is not itself content.</summary>
    public static bool IsAuthoringInput(string relative)
    {
        // Expects forward slashes. "Stories/Tale/story.json" has three parts and
        // "Stories/Tale/Episodes/Episode1/script.json" has five; a file at any other depth is
        // content.
        var parts = relative.Split('/');
        if (parts.Length < 3 || parts[0] != "Stories") return false;
        if (parts.Length == 3) return parts[2] is StoryFile or AliasFile;
        return parts.Length == 5 && parts[2] == EpisodeFolder && parts[4] is ScriptFile or EpisodeFile;
    }

    /// <summary>Imports every story that has a data file; gives the files written, relative to the generated folder.</summary>
    public List<string> Run()
    {
        return OwnThread.Run(RunHere);
    }

    List<string> RunHere()
    {
        var written = new List<string>();
        var stories = Path.Combine(assets, "Stories");
        if (!Directory.Exists(stories)) return written;
        foreach (var folder in Directory.EnumerateDirectories(stories).Order(Velnor.NaturalOrder.Instance))
            if (File.Exists(Path.Combine(folder, StoryFile))) written.AddRange(ImportStory(folder));
        return written;
    }

    IEnumerable<string> ImportStory(string folder)
    {
        var story = Path.GetFileName(folder);
        // A folder without a script is no episode: it is neither imported nor counted when the
        // cover's released episodes are compared with what is there.
        var episodes = Directory.Exists(Path.Combine(folder, EpisodeFolder))
            ? Directory.EnumerateDirectories(Path.Combine(folder, EpisodeFolder)).Where(e => File.Exists(Path.Combine(e, ScriptFile))).Order(Velnor.NaturalOrder.Instance).ToList()
            : [];
        var digest = Digest(folder);
        var record = Path.Combine(generated, ".imports", story + ".json");
        // A matching digest is not enough: if one listed output has been deleted, the story is
        // imported again to restore it.
        if (File.Exists(record) && JsonSerializer.Deserialize<ImportRecord>(File.ReadAllText(record)) is { } last && last.Digest == digest
            && last.Files.All(f => File.Exists(Path.Combine(generated, f))))
        {
            // Findings of an unchanged story are told again, so that a build never passes over them silently.
            foreach (var d in last.Findings) diagnostics.Add(d);
            return last.Files;
        }

        var clock = System.Diagnostics.Stopwatch.StartNew();
        // A list of the story's own, so that its errors can be counted per episode, sorted, and
        // stored in the record without those of other stories.
        var findings = new Diagnostics();
        var files = new List<string>();
        var storyPath = Path.Combine(folder, StoryFile);
        // Without readable story data nothing can be rebuilt, so Finish lists whatever the story's
        // generated folder already holds.
        if (ReadObject(storyPath, findings) is not { } data)
            return Finish(story, record, digest, files, findings, previous: true);

        var aliasPath = Path.Combine(folder, AliasFile);
        var aliases = File.Exists(aliasPath) ? File.ReadAllText(aliasPath) : "";
        var types = SceneContent.ReferenceTypes(key => Exists(key));
        using (var validation = new ValidationRun())
        {
            // A story announced on the menu, with no episode yet, needs only its cover.
            var database = episodes.Count == 0 && data["database"] is null ? null : ReadDatabase(data, types, validation, storyPath, findings);
            // Scenes are written only after the loop below has imported all the episodes. The
            // databases share their items, so one that a later import adds is already there when
            // the first scene is written.
            var episodeScenes = new List<(string Key, EpisodeImport Import, JsonObject Settings, string Script, ScriptText Text, bool Failed)>();
            // An episode's place in the story, which can differ from its number: with only
            // Episode1 and Episode3 the indexes are 1 and 3, the places 0 and 1. An episode that
            // fails to load still takes its place, so those after it keep theirs; a misnamed
            // folder takes none.
            var progressIndex = 0;
            HashSet<string>? phrases = null;
            StoryChecks.CheckRelease(data, episodes.Count, storyPath, findings);
            foreach (var episode in episodes)
            {
                var name = Path.GetFileName(episode);
                var index = ParseIndex(name);
                var scriptPath = Path.Combine(episode, ScriptFile);
                if (index is null)
                {
                    findings.Error(scriptPath, 0, "QA111", $"an episode folder is named Episode and its number, as Episode1, not \"{name}\"");
                    continue;
                }
                var script = File.ReadAllText(scriptPath);
                // Counted before the settings are read, so that an error in episode.json also
                // marks this episode as failed.
                var errorsBefore = findings.ErrorCount;
                var settingsPath = Path.Combine(episode, EpisodeFile);
                var settingsJson = File.Exists(settingsPath) ? ReadObject(settingsPath, findings) : new JsonObject();
                if (settingsJson is not null) SettingsCheck.Check(settingsJson, settingsPath, findings);
                // The order decides what is told: unreadable settings stop the script from being
                // read, while a missing database is tested last, so the script's own problems are
                // still reported.
                if (settingsJson is null || ScriptText.Read(scriptPath, script, findings) is not { } text || database is null)
                {
                    // An episode that cannot be imported keeps what it last built, so the game still plays it.
                    var scene = Text(settingsJson?["scene"]) ?? story + index;
                    // There is no import here to ask for a localizationId, so both files are
                    // looked up by the scene's name: the "scene" setting, or the story's name and
                    // number, as Tale2 for episode 2 of Tale.
                    files.AddRange(Previous($"Stories/{story}/{scene}/scene.json", $"Stories/{story}/Phrases/{scene}.csv"));
                    progressIndex++;
                    continue;
                }
                var settings = new EpisodeSettings(settingsJson);
                var import = ImportEpisode(story, index.Value, progressIndex++, database(), text, aliases, settings, scriptPath, phrases ??= StoryChecks.PhraseKeys(assets, story), findings);
                // The error count is compared now, because the next episode adds to the same
                // findings. Errors from writing and validating come later and are counted
                // separately in the second loop.
                episodeScenes.Add(($"Stories/{story}/{settings.Scene ?? story + index}/scene", import, settingsJson, scriptPath, text, findings.ErrorCount > errorsBefore));
            }

            foreach (var (key, import, settings, scriptPath, text, failed) in episodeScenes)
            {
                var before = findings.ErrorCount;
                var settingsPath = Path.Combine(Path.GetDirectoryName(scriptPath)!, EpisodeFile);
                // Scene and validation are made even for an episode that has already failed, so
                // that one build tells the problems of both passes.
                var json = WriteScene(import, settings, data, types, settingsPath, findings);
                validation.Check(key, json, types, import, scriptPath, settingsPath, text, findings);
                // Scene and phrase table are replaced together or not at all, so they stay a
                // matching pair. Warnings do not hold them back.
                if (!failed && findings.ErrorCount == before)
                {
                    files.Add(WriteGenerated(key + ".json", json));
                    files.Add(WriteGenerated($"Stories/{story}/Phrases/{import.Flowchart.localizationId}.csv", Phrases(text, scriptPath, findings)));
                }
                else
                {
                    // Its Russian is told of as well, so that mending the errors brings no new warnings.
                    Phrases(text, scriptPath, findings);
                    files.AddRange(Previous(key + ".json", $"Stories/{story}/Phrases/{import.Flowchart.localizationId}.csv"));
                }
                import.Dispose();
            }
            // The episodes' own runs come and go; the story's files are made in the validation's.
            validation.Enter();
            files.AddRange(WriteStoryFiles(story, data, database, types, storyPath, findings));
        }
        progress.WriteLine($"  imported {story}: {episodes.Count} episodes in {clock.Elapsed.TotalSeconds:0.00} s");
        return Finish(story, record, digest, files, findings, previous: false);
    }

    EpisodeImport ImportEpisode(string story, int index, int progressIndex, StoryDB database, ScriptText text, string aliases, EpisodeSettings settings,
        string scriptPath, IReadOnlySet<string> phrases, Diagnostics findings)
    {
        // The file lines are handed over before Import runs, and the problems are read only after
        // AddEntry, so that those from both calls are reported.
        var import = new EpisodeImport(assets, story, index, progressIndex, database, text.Json, aliases, settings);
        import.Gen.FileLines = text.FileLines;
        import.Import(Path.Combine(assets, "Stories", story, "Interface"));
        import.AddEntry(settings);
        foreach (var p in import.Gen.Problems) Report(findings, scriptPath, text, p);
        StoryChecks.CheckReferences(import, text, scriptPath, phrases, findings);
        return import;
    }

    /// <summary>The story folder a script lies in, when it lies in one: its assets and its name.</summary>
    public static (string Assets, string Story)? StoryOf(string scriptPath)
    {
        // Climbs from the script to the episode, Episodes, the story and Stories:
        // "/a/Stories/Tale/Episodes/Episode1/script.json" gives "/a" and "Tale". GetDirectoryName
        // passes a null on, so a path that is too short ends as null at the test below and does
        // not throw.
        var episode = Path.GetDirectoryName(Path.GetFullPath(scriptPath));
        var episodes = Path.GetDirectoryName(episode);
        var folder = Path.GetDirectoryName(episodes);
        var stories = Path.GetDirectoryName(folder);
        if (episodes is null || folder is null || stories is null || Path.GetFileName(episodes) != EpisodeFolder || Path.GetFileName(stories) != "Stories"
            || !File.Exists(Path.Combine(folder, StoryFile)))
            return null;
        return (Path.GetDirectoryName(stories)!, Path.GetFileName(folder));
    }

    /// <summary>Imports one episode of a story and checks its scene as the build does, writing nothing; the caller disposes the import.</summary>
    public (EpisodeImport Import, ScriptText Text, Flowchart? Played)? ImportOne(string scriptPath, string script, string? aliases, ValidationRun validation)
    {
        // Findings go straight to the shared diagnostics, unlike in a build, since there is no
        // record to store them in.
        var findings = diagnostics;
        var episode = Path.GetDirectoryName(Path.GetFullPath(scriptPath))!;
        var folder = Path.GetDirectoryName(Path.GetDirectoryName(episode))!;
        var story = Path.GetFileName(folder);
        var storyPath = Path.Combine(folder, StoryFile);
        if (ReadObject(storyPath, findings) is not { } data) return null;
        // Null means the story's alias file is read; a caller that passes text has it used in
        // place of that file.
        aliases ??= File.Exists(Path.Combine(folder, AliasFile)) ? File.ReadAllText(Path.Combine(folder, AliasFile)) : "";
        var types = SceneContent.ReferenceTypes(key => Exists(key));
        var database = ReadDatabase(data, types, validation, storyPath, findings);
        var settingsPath = Path.Combine(episode, EpisodeFile);
        var settingsJson = File.Exists(settingsPath) ? ReadObject(settingsPath, findings) : new JsonObject();
        if (settingsJson is not null) SettingsCheck.Check(settingsJson, settingsPath, findings);
        if (database is null || settingsJson is null || ScriptText.Read(scriptPath, script, findings) is not { } text) return null;
        // A folder name without a valid number counts as episode 1 here, where the build reports
        // QA111 and skips the folder.
        var index = ParseIndex(Path.GetFileName(episode)) ?? 1;
        // Works out the place that the build counts up in its loop: the episodes with a script and
        // a lower number. For Episode3 beside Episode1 it is 1. A folder whose number does not
        // parse compares as false and is not counted.
        var progressIndex = Directory.EnumerateDirectories(Path.GetDirectoryName(episode)!).Count(e => ParseIndex(Path.GetFileName(e)) < index && File.Exists(Path.Combine(e, ScriptFile)));
        var settings = new EpisodeSettings(settingsJson);
        var import = ImportEpisode(story, index, progressIndex, database(), text, aliases, settings, scriptPath, StoryChecks.PhraseKeys(assets, story), findings);
        var json = WriteScene(import, settingsJson, data, types, settingsPath, findings);
        var played = validation.Check($"Stories/{story}/{settings.Scene ?? story + index}/scene", json, types, import, scriptPath, settingsPath, text, findings);
        // Called only for its warnings about missing Russian; the table's text is dropped.
        Phrases(text, scriptPath, findings);
        return (import, text, played);
    }

    /// <summary>
    /// Ends each import that was really run, complete or not: passes the findings on, adds the
    /// files already on disk when previous is set, and writes the record that the next run compares
    /// with.
    /// </summary>
    IEnumerable<string> Finish(string story, string record, string digest, List<string> files, Diagnostics findings, bool previous)
    {
        foreach (var d in findings.Sorted()) diagnostics.Add(d);
        if (previous) files.AddRange(Directory.Exists(Path.Combine(generated, "Stories", story))
            ? Directory.EnumerateFiles(Path.Combine(generated, "Stories", story), "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(generated, f).Replace('\\', '/'))
            : []);
        Directory.CreateDirectory(Path.GetDirectoryName(record)!);
        // A story with errors is imported again next time, whatever changed.
        var kept = findings.HasErrors ? "" : digest;
        // The findings are stored as well as the files, because a run that skips the story has no
        // other source to repeat them from.
        File.WriteAllText(record, JsonSerializer.Serialize(new ImportRecord(kept, [.. files.Distinct()], [.. findings.Sorted()])));
        return files;
    }

    /// <summary>
    /// A key is a path below the assets without its extension. A folder of that name answers too,
    /// so a key may stand for a group of files.
    /// </summary>
    bool Exists(string key) =>
        File.Exists(Path.Combine(assets, key + ".svg")) || File.Exists(Path.Combine(assets, key + ".png")) || File.Exists(Path.Combine(assets, key + ".ogg"))
        || File.Exists(Path.Combine(assets, key + ".wav")) || Directory.Exists(Path.Combine(assets, key));

    /// <summary>Every input of a story, and the tool itself: a change to any of them imports the story again.</summary>
    string Digest(string folder)
    {
        // The game's stage and commands are written into every scene, so a new build of the game imports again too.
        var text = new StringBuilder(typeof(StoryImport).Assembly.ManifestModule.ModuleVersionId.ToString()).Append('\n')
            .Append(typeof(StoryDB).Assembly.ManifestModule.ModuleVersionId.ToString()).Append('\n');
        // Sorted because the file system promises no order, and another order would give another
        // digest for the same files.
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Relative to the assets and with forward slashes, so that the digest does not depend
            // on where the assets lie or on the platform's separator.
            var relative = Path.GetRelativePath(assets, file).Replace('\\', '/');
            // Pictures and sounds count by name, for they are looked up; their pixels are the bundle's business.
            text.Append(relative).Append('\t');
            if (IsAuthoringInput(relative)) text.Append(Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(file))));
            text.Append('\n');
        }
        foreach (var key in new[] { "Audio", "Covers" })
            if (Directory.Exists(Path.Combine(assets, key)))
                foreach (var file in Directory.EnumerateFiles(Path.Combine(assets, key), "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                    text.Append(Path.GetRelativePath(assets, file).Replace('\\', '/')).Append('\n');
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    /// <summary>
    /// Takes digits only after the prefix, whose case must match: "01" gives 1, while "-1", " 1",
    /// no digits at all or a number too large for an int give null.
    /// </summary>
    static int? ParseIndex(string folder) =>
        folder.StartsWith(Velnor.DrunkGen.EPISODE, StringComparison.Ordinal) && int.TryParse(folder[Velnor.DrunkGen.EPISODE.Length..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>
    /// Null for an absent node, a JSON null and any other kind, so callers can fall back with ??
    /// and need no check of their own.
    /// </summary>
    static string? Text(JsonNode? node) => node is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;

    /// <summary>A story's or an episode's settings: one JSON object, or none after its problem is told.</summary>
    static JsonObject? ReadObject(string path, Diagnostics findings)
    {
        // A file holding only the word null parses without error and leaves node null, so it falls
        // through to the QA006 message below.
        if (!ReadJson(path, findings, out var node)) return null;
        if (node is JsonObject settings) return settings;
        findings.Error(path, 1, "QA006", $"{Path.GetFileName(path)} is one object in braces, {{ \"key\": value, … }}");
        return null;
    }

    static bool ReadJson(string path, Diagnostics findings, out JsonNode? node)
    {
        // ReadAllText drops a byte order mark, which the JSON reader would refuse. The same bytes
        // go to the parser and to JsonTrouble, so the position in the exception fits the text
        // being explained.
        var bytes = Encoding.UTF8.GetBytes(File.ReadAllText(path));
        try
        {
            node = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return true;
        }
        catch (JsonException e)
        {
            var (line, message) = JsonTrouble.Explain(bytes, e);
            findings.Error(path, line, "QA006", "the file is not valid JSON: " + message);
            node = null;
            return false;
        }
    }

    /// <summary>A maker of the story's database, one for each scene; the items the imports add are shared by all of them.</summary>
    Func<StoryDB>? ReadDatabase(JsonObject data, SceneTypes types, ValidationRun run, string storyPath, Diagnostics findings)
    {
        if (data["database"] is not JsonObject fields)
        {
            findings.Error(storyPath, Math.Max(1, LineOf(storyPath, "\"database\"")), "QA112", "story.json needs a \"database\" object: the story's items, stats and music");
            return null;
        }
        // Looked up before the database is read, so that each missing key is told once at its own
        // line, and the errors of the read that name the same key can be filtered out below.
        var missing = AssetKeys(fields).Where(k => !Exists(k)).Distinct().ToList();
        foreach (var key in missing)
            findings.Error(storyPath, LineOf(storyPath, key), "QA108", $"missing picture or sound \"{key}\"");
        StoryDB shared;
        try
        {
            // The read must happen inside the validation's run, which is entered again before the
            // story's own files are made from this database.
            run.Enter();
            shared = EpisodeImport.ReadDatabase(fields, types);
        }
        catch (SceneFileException e)
        {
            // A missing picture is told above, at its line, once.
            foreach (var error in e.Errors.Where(error => !missing.Any(k => error.Message.Contains($"\"{k}\"", StringComparison.Ordinal))))
                findings.Error(storyPath, Math.Max(1, FirstQuoted(storyPath, error.Message)), "QA112", error.Message);
            return null;
        }
        // Each call makes a new StoryDB, but its fields are assigned and not cloned: a collection
        // that one episode adds to is the same object in the others, while a field set anew on one
        // database stays there.
        return () =>
        {
            var db = WardrobeOf(shared, new StoryDB
            {
                unusableAssets = shared.unusableAssets,
                characterAssets = shared.characterAssets,
                roomAssets = shared.roomAssets,
                music = shared.music,
                sfx = shared.sfx,
                variableAliases = shared.variableAliases,
                characterAliases = shared.characterAliases,
            });
            return db;
        };
    }

    // What an episode's story database and the wardrobe scene share: the story, its items and defaults, and the
    // wardrobes of its other characters. One copy, so that a field added to them reaches both.
    static T WardrobeOf<T>(WardrobeItems from, T to) where T : WardrobeItems
    {
        // Plain assignments, so both objects hold the same collections afterwards. A shared field
        // left out here would be missing from the episode databases and from the wardrobe scene.
        to.storyID = from.storyID;
        to.defaultCloth = from.defaultCloth;
        to.defaultHair = from.defaultHair;
        to.defaultType = from.defaultType;
        to.typeAssets = from.typeAssets;
        to.hairAssets = from.hairAssets;
        to.clothAssets = from.clothAssets;
        to.accessoryAssets = from.accessoryAssets;
        to.npcCustomItems = from.npcCustomItems;
        return to;
    }

    static IEnumerable<string> AssetKeys(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, value) in o)
                {
                    // The three names are one pattern, and the test for a value applies to them
                    // all, so a null yields nothing. Values are searched whatever their key: {"a":
                    // [{"$asset": "Audio/x"}]} yields "Audio/x".
                    if (key is "$asset" or "$atlas" or "$background" && (string?)value is { } k) yield return k;
                    foreach (var inner in AssetKeys(value)) yield return inner;
                }
                break;
            case JsonArray a:
                foreach (var item in a)
                    foreach (var inner in AssetKeys(item)) yield return inner;
                break;
        }
    }

    // An edit's anchor is named where its "block" is, or else wherever the file first names it.
    static int AnchorLine(string path, string anchor)
    {
        var lines = File.ReadAllLines(path);
        var at = Array.FindIndex(lines, l => l.Contains(anchor, StringComparison.Ordinal) && l.Contains("\"block\"", StringComparison.Ordinal));
        return at >= 0 ? at + 1 : LineOf(path, anchor);
    }

    // The line of the first name in quotes of a message that the file holds.
    static int FirstQuoted(string path, string message)
    {
        // Splitting at the quotes puts the quoted parts at odd places: no "a" in "b" gives a at 1
        // and b at 3. They are tried in order, and 0 means the file holds none of them.
        foreach (var part in message.Split('"').Where((_, i) => i % 2 == 1))
            if (part.Length > 0 && LineOf(path, part) is > 0 and var line) return line;
        return 0;
    }

    // Once every released episode is played, the menu names the one after them, so a cover needs one entry more than it has episodes.
    static void CheckCover(JsonObject cover, string storyPath, Diagnostics findings)
    {
        // A missing or unreadable count is taken as 0, so one entry is needed even then; a cover
        // that releases 3 episodes needs 4.
        var needed = ((cover["releasedEpisodeCount"] as JsonValue)?.TryGetValue<int>(out var released) == true ? released : 0) + 1;
        foreach (var list in new[] { "episodeNames", "storyDescription" })
        {
            // Empty texts and entries that are not texts are not counted, so a list padded with ""
            // still falls short.
            var given = (cover[list] as JsonArray)?.Count(e => !string.IsNullOrEmpty(Text(e))) ?? 0;
            if (given < needed)
                findings.Error(storyPath, LineOf(storyPath, $"\"{list}\""), "QA116",
                    $"the cover's \"{list}\" has {given} of the {needed} entries it needs: one for each released episode and one for the episode after them");
        }
    }

    /// <summary>
    /// Gives the 1-based line, or 0 when the text is nowhere. It is a plain substring search, so
    /// callers that mean a whole key pass its quotes along.
    /// </summary>
    static int LineOf(string path, string text)
    {
        var lines = File.ReadAllLines(path);
        var at = Array.FindIndex(lines, l => l.Contains(text, StringComparison.Ordinal));
        return at + 1;
    }

    JsonObject WriteScene(EpisodeImport import, JsonObject settings, JsonObject story, SceneTypes types, string settingsPath, Diagnostics findings)
    {
        // The scene is written as text and parsed back, because the edits below work on JSON nodes
        // and not on the imported objects.
        var text = SceneFile.Write(import.Written, types, Game.Screens.StageScreens.StagePath);
        var scene = JsonNode.Parse(text)!.AsObject();
        var overrides = new JsonArray();
        // A JSON node can have only one parent, so story data must be cloned before it is put into
        // an override. The same data also serves the next episode.
        if ((story["cover"] as JsonObject)?["wardrobeID"] is JsonValue wardrobe)
            overrides.Add(new JsonObject { ["path"] = "UIOverlay", ["component"] = "UIOverlay", ["fields"] = new JsonObject { ["WardrobeID"] = wardrobe.DeepClone() } });
        if (story["glossary"] is JsonArray glossary)
            overrides.Add(new JsonObject { ["path"] = "Glossary", ["component"] = "Glossary", ["fields"] = new JsonObject { ["characterInfo"] = glossary.DeepClone() } });
        // Override paths leave out the stage itself: with a stage named Main, "Main/Menu/Icon"
        // becomes "Menu/Icon". The + 1 is for the slash.
        foreach (var (image, sprite) in import.Skinned)
            overrides.Add(new JsonObject
            {
                ["path"] = image.Object.Path[(import.Stage.Name.Length + 1)..],
                ["component"] = "Image",
                ["fields"] = new JsonObject { ["Sprite"] = new JsonObject { ["$asset"] = sprite.Key } },
            });
        // As above, but the sprite belongs to a named field of some component, so the component's
        // type name and that field take the place of "Image" and "Sprite".
        foreach (var (component, field, sprite) in import.SkinnedFields)
            overrides.Add(new JsonObject
            {
                ["path"] = component.Object.Path[(import.Stage.Name.Length + 1)..],
                ["component"] = component.GetType().Name,
                ["fields"] = new JsonObject { [field] = new JsonObject { ["$asset"] = sprite.Key } },
            });
        var edits = new SceneEdits(scene, import.Gen.TakeItemId, name => types.TypeOf(name) is { } t && typeof(Command).IsAssignableFrom(t),
            (message, anchor) => findings.Error(settingsPath, anchor is null || !File.Exists(settingsPath) ? 0 : AnchorLine(settingsPath, anchor), "QA113", message));
        // The order matters: story-wide overrides go before the episode's own, and objects and
        // blocks are added before place, set and fields, so that these edits can refer to what was
        // just added.
        edits.AddOverrides(overrides);
        edits.AddOverrides(settings["overrides"] as JsonArray);
        edits.AddObjects(settings["objects"] as JsonArray);
        edits.AddBlocks(settings["blocks"] as JsonArray);
        edits.Place(settings["place"] as JsonArray);
        edits.Set(settings["set"] as JsonArray);
        edits.SetObjectFields(settings["fields"] as JsonArray);
        return scene;
    }

    IEnumerable<string> WriteStoryFiles(string story, JsonObject data, Func<StoryDB>? database, SceneTypes types, string storyPath, Diagnostics findings)
    {
        var files = new List<string>();
        if (data["cover"] is JsonObject cover)
        {
            CheckCover(cover, storyPath, findings);
            files.Add(WriteGenerated($"Covers/{story}/Story.json", cover.ToJsonString(Pretty) + "\n"));
        }
        if (data["loadingCover"] is JsonObject loading) files.Add(WriteGenerated($"Covers/{story}/LoadCover.json", loading.ToJsonString(Pretty) + "\n"));
        // A wardrobe scene needs a database, a "wardrobe" object and the cover's wardrobeID as
        // text. That id names the scene's folder, and WriteScene puts the same id into each
        // episode's UIOverlay.
        if (database is not null && data["wardrobe"] is JsonObject wardrobe && Text((data["cover"] as JsonObject)?["wardrobeID"]) is { } id)
        {
            var db = database();
            var holder = new SceneObject("WardrobeDB") { Tag = "Warderobe_DB" };
            holder.Add(WardrobeOf(db, new WardrobeDB()));
            var text = SceneFile.Write([holder], types, Text(wardrobe["template"]) ?? "WardrobeStage");
            var scene = JsonNode.Parse(text)!.AsObject();
            // The extra objects are appended to those written from the holder. They are cloned
            // because each already has a parent in the story's data.
            foreach (var o in wardrobe["objects"] as JsonArray ?? []) ((JsonArray)scene["objects"]!).Add(o!.DeepClone());
            files.Add(WriteGenerated($"Stories/{story}/{id}/scene.json", scene.ToJsonString(Pretty) + "\n"));
        }
        return files;
    }

    string WriteGenerated(string relative, JsonObject scene) => WriteGenerated(relative, scene.ToJsonString(Pretty) + "\n");

    string WriteGenerated(string relative, string text)
    {
        var path = Path.Combine(generated, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // An unchanged file is left alone, so its time stamp moves only when its text does.
        if (!File.Exists(path) || File.ReadAllText(path) != text) File.WriteAllText(path, text);
        return relative;
    }

    /// <summary>
    /// Names only files that are on disk, so an episode that has never been built adds nothing to
    /// the list.
    /// </summary>
    IEnumerable<string> Previous(params string[] relatives) => relatives.Where(r => File.Exists(Path.Combine(generated, r)));

    /// <summary>The episode's phrase table: each line's English, which is its key, and its Russian.</summary>
    static string Phrases(ScriptText text, string scriptPath, Diagnostics findings)
    {
        // Rows keep the order of the script, so the same script gives the same table.
        var rows = new List<(string Key, string Ru)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < text.Episode.nodes.Length; i++)
        {
            var node = text.Episode.nodes[i];
            void Row(string english, string? russian)
            {
                // The English is the key and may appear once. When a line is repeated, its first
                // row stays, along with that row's Russian or lack of it.
                if (english.Length == 0 || !seen.Add(english)) return;
                if (string.IsNullOrEmpty(russian))
                    findings.Warning(scriptPath, text.FileLines.ElementAtOrDefault(i), "QA130", $"no Russian for \"{Short(english)}\"; add \"{(ReferenceEquals(english, node.text) ? "text_ru" : "choice_ru")}\"");
                // The English stands in, so the table itself lacks nothing; the script's line is where to add it.
                rows.Add((english, string.IsNullOrEmpty(russian) ? english : russian));
            }
            // Only a node with a speaker gives its text a row.
            if (node.npc.Length > 0) Row(node.text, text.Russian[i].Text);
            // A choice is left out only when it follows a carousel's opening node closely and does
            // not open a choice itself; the opening node's own choice gets its row.
            if (node.whats_up.Contains("[choice", StringComparison.Ordinal) || !IsCarouselOption(text.Episode.nodes, i)) Row(node.choice, text.Russian[i].Choice);
        }
        var csv = new StringBuilder("key,English,Russian\n");
        // The key is written twice, since the English column repeats it.
        foreach (var (key, ru) in rows) csv.Append(Csv(key)).Append(',').Append(Csv(key)).Append(',').Append(Csv(ru)).Append('\n');
        return csv.ToString();
    }

    // A carousel option's "choice" is an item id, which the story's own phrases name.
    static bool IsCarouselOption(Velnor.EpisodeNode[] nodes, int i)
    {
        // Looks back over at most nine nodes and leaves out node i itself: for i = 12 it reads 3
        // to 11, for i = 4 it reads 0 to 3, and for i = 0 none.
        for (var k = Math.Max(0, i - 9); k < i; k++)
            if (nodes[k].whats_up is var w && (w.Contains("[choice=cloth", StringComparison.Ordinal) || w.Contains("[choice=hair", StringComparison.Ordinal)
                || w.Contains("[choice=acessory", StringComparison.Ordinal) || w.Contains("[choice=room", StringComparison.Ordinal) || w.Contains("[choice=item", StringComparison.Ordinal)
                || w.Contains("[choice=type", StringComparison.Ordinal) || w.Contains("[choice=character", StringComparison.Ordinal)))
                return true;
        return false;
    }

    static string Short(string text) => text.Length > 40 ? text[..40] + "…" : text;

    /// <summary>
    /// A field with a comma, quote or line break is quoted and its inner quotes doubled: Yes, "now"
    /// becomes "Yes, ""now""". Unquoted, it would split the row.
    /// </summary>
    static string Csv(string text) => text.IndexOfAny([',', '"', '\n', '\r']) >= 0 ? "\"" + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"" : text;

    /// <summary>An import's finding at the file line of its script line.</summary>
    internal static void Report(Diagnostics findings, string scriptPath, ScriptText text, Velnor.ImportProblem problem)
    {
        // The problem carries an index into the script's lines. One outside the list gives 0
        // instead of throwing.
        var line = text.FileLines.ElementAtOrDefault(problem.Line);
        if (problem.Severity == Severity.Error) findings.Error(scriptPath, line, problem.Code, problem.Message);
        else findings.Warning(scriptPath, line, problem.Code, problem.Message);
    }

    /// <summary>
    /// Kept as JSON, one for each story. Files are relative to the generated folder. The digest
    /// includes the importer's own build id, so a record left by another build does not match and
    /// the story is imported again.
    /// </summary>
    sealed record ImportRecord(string Digest, List<string> Files, List<Diagnostic> Findings);
}
