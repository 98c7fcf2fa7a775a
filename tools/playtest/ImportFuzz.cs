/*
 * Each round picks a script, damages its text in memory, imports it on a thread of its own, and
 * counts the outcome as built, refused or one of the three forbidden results. A single seeded
 * Random makes every choice, so the same seed over the same scripts repeats the same variants as
 * long as the order of draws stays the same. The scripts themselves are only read here; damaged
 * text is passed on as a string and saved only when a keep folder is given.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Quorlin.Importer;

namespace Quorlin.Playtest;

/// <summary>Breaks the shipped scripts at random and imports each broken one as the build would, in its story's folder.</summary>
/// <remarks>
/// A variant may build or fail; what it may not do is throw, run on without end, or fail with an error that names no
/// line. Each variant is one change to one script: lines of text deleted, swapped, doubled or cut short, characters
/// dropped, or, on the parsed lines, a line dropped or moved, two lines swapped, a key dropped, or a value put in
/// another key's or another line's place.
/// </remarks>
public static class ImportFuzz
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Returns 0 when no variant crashed, hung or failed without a line, else 1; ordinary refusals
    /// do not count against the run.
    /// </summary>
    public static int Run(int variants, int seed, string? keepFolder)
    {
        var assets = Assets();
        // Sorted because folder enumeration promises no order, and the random index below must
        // find the same script for the same seed.
        var scripts = Directory.EnumerateFiles(Path.Combine(assets, "Stories"), StoryImport.ScriptFile, SearchOption.AllDirectories)
            .Where(p => StoryImport.StoryOf(p) is not null).Order(StringComparer.Ordinal).ToList();
        var random = new Random(seed);
        var tally = new SortedDictionary<string, (int Built, int Failed)>(StringComparer.Ordinal);
        var (crashes, hangs, unlocated, errors) = (0, 0, 0, 0);
        var clock = Stopwatch.StartNew();
        for (var v = 0; v < variants; v++)
        {
            var path = scripts[random.Next(scripts.Count)];
            var (kind, text) = Mutate(File.ReadAllText(path), random);
            var outcome = Import(assets, path, text);
            if (outcome.Crash is not null || outcome.Hung || outcome.Unlocated.Count > 0)
            {
                // One variant can count both as crashed and as unlocated, when an error without a
                // line was recorded before the throw.
                crashes += outcome.Crash is null ? 0 : 1;
                hangs += outcome.Hung ? 1 : 0;
                unlocated += outcome.Unlocated.Count > 0 ? 1 : 0;
                Console.WriteLine($"variant {v} ({kind}) of {Path.GetRelativePath(assets, path)}: "
                    + (outcome.Hung ? "no answer in " + Patience.TotalSeconds + " s" : outcome.Crash ?? string.Join("\n  ", outcome.Unlocated)));
                if (keepFolder is not null)
                {
                    Directory.CreateDirectory(keepFolder);
                    File.WriteAllText(Path.Combine(keepFolder, $"variant-{v}.json"), text);
                }
                // A hung import still runs on its thread, so the loop ends here, before this
                // variant enters the tally.
                if (outcome.Hung) break;
            }
            errors += outcome.Errors;
            // A kind not seen before reads as (0, 0), so a first refusal stores (0, 1).
            var (built, failed) = tally.GetValueOrDefault(kind);
            tally[kind] = outcome.Errors > 0 ? (built, failed + 1) : (built + 1, failed);
        }
        Console.WriteLine($"{variants} variants of {scripts.Count} scripts, seed {seed}, in {clock.Elapsed.TotalSeconds:0} s: "
            + $"{crashes} crashed, {hangs} hung, {unlocated} failed with an error at no line; {errors} errors told");
        foreach (var (kind, (built, failed)) in tally) Console.WriteLine($"  {kind,-18} {built,5} built  {failed,5} refused");
        return crashes + hangs + unlocated == 0 ? 0 : 1;
    }

    sealed record Outcome(string? Crash, bool Hung, int Errors, List<string> Unlocated);

    static Outcome Import(string assets, string path, string text)
    {
        var findings = new Diagnostics();
        string? crash = null;
        // The thread gets a 16 MB stack for deep recursion, since a stack overflow cannot be
        // caught and would end the whole tool. As a background thread it cannot keep the process
        // alive if it hangs.
        var worker = new Thread(() =>
        {
            try
            {
                using var validation = new ValidationRun();
                var importer = new StoryImport(assets, Path.Combine(Path.GetTempPath(), "quorlin-fuzz"), findings, TextWriter.Null);
                importer.ImportOne(path, text, null, validation)?.Import.Dispose();
            }
            catch (Exception e)
            {
                // The finding of this tool: whatever the import throws is reported with where it came from.
                crash = e.ToString();
            }
        }, 16 * 1024 * 1024)
        { IsBackground = true };
        worker.Start();
        // After a timeout the worker may still be adding findings, so they are read only once it
        // has ended.
        if (!worker.Join(Patience)) return new Outcome(null, true, 0, []);
        var errors = findings.Sorted().Where(d => d.Severity == Severity.Error).ToList();
        return new Outcome(crash, false, errors.Count, [.. errors.Where(d => d.Line <= 0).Select(d => d.ToString())]);
    }

    /// <summary>
    /// The first draw splits evenly: 0 to 4 change the raw text, 5 to 9 fall through to the parsed
    /// lines, where a second draw picks one of five changes.
    /// </summary>
    static (string Kind, string Text) Mutate(string text, Random random)
    {
        var lines = text.Split('\n').ToList();
        // An index from 0 to count - 1, or 0 when count is 0.
        int Any(int count) => random.Next(Math.Max(1, count));
        switch (random.Next(10))
        {
            case 0:
                var start = Any(lines.Count);
                // Clipped at the end: with 10 lines, start 8 and a draw of 3, only 2 of the 4 go.
                lines.RemoveRange(start, Math.Min(lines.Count - start, 1 + random.Next(4)));
                return ("text lines cut", string.Join('\n', lines));
            case 1:
                var (a, b) = (Any(lines.Count), Any(lines.Count));
                (lines[a], lines[b]) = (lines[b], lines[a]);
                return ("text lines swapped", string.Join('\n', lines));
            case 2:
                var at = Any(lines.Count);
                lines.Insert(at, lines[at]);
                return ("text line twice", string.Join('\n', lines));
            case 3:
                return ("text cut short", text[..Any(text.Length)]);
            case 4:
                var from = Any(text.Length);
                return ("characters lost", text.Remove(from, Math.Min(text.Length - from, 1 + random.Next(6))));
        }
        // The shipped script must itself parse as a JSON array; a failure here is outside the
        // catch in Import and stops the run.
        var script = (JsonArray)JsonNode.Parse(text)!;
        if (script.Count < 2) return ("unchanged", text);
        var line = Any(script.Count);
        var other = Any(script.Count);
        var kind = "";
        switch (random.Next(5))
        {
            case 0:
                script.RemoveAt(line);
                kind = "line dropped";
                break;
            case 1:
                var moved = script[line];
                script.RemoveAt(line);
                script.Insert(Any(script.Count), moved);
                kind = "line moved";
                break;
            case 2:
                // A JSON node can have only one parent, so detached copies are taken, both before
                // either place is overwritten.
                var (first, second) = (script[line]?.DeepClone(), script[other]?.DeepClone());
                script[line] = second;
                script[other] = first;
                kind = "lines swapped";
                break;
            case 3:
                // A line that is no object, or has no keys, stays as it is but is still tallied
                // under this kind.
                if (script[line] is JsonObject dropFrom && dropFrom.Count > 0) dropFrom.Remove(dropFrom.ElementAt(Any(dropFrom.Count)).Key);
                kind = "key dropped";
                break;
            default:
                // A value of another key or line: a fork where a speaker was, a keyword on the wrong line.
                if (script[line] is JsonObject to && script[other] is JsonObject from2 && from2.Count > 0 && to.Count > 0)
                {
                    var (_, value) = from2.ElementAt(Any(from2.Count));
                    // The source keeps its value, as a copy is placed; both keys may belong to the
                    // same line.
                    to[to.ElementAt(Any(to.Count)).Key] = value?.DeepClone();
                }
                kind = "value misplaced";
                break;
        }
        return (kind, script.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
    }

    static string Assets()
    {
        // Climbs from the tool's own folder to the one holding the solution file, so the tool must
        // run from inside the source tree.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorlin.slnx"))) return Path.Combine(dir.FullName, "content", "Assets");
        throw new DirectoryNotFoundException("The source tree was not found above the tool.");
    }
}
