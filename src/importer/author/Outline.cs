/*
 * Turns one script into a plain-text listing of its blocks and commands, together with the
 * problems found on the way and, on request, a PNG map of the blocks. Make chooses the route: a
 * script inside a story goes through InStory and that story's assets, any other through Bare,
 * which first makes up a StoryDB from the names the script mentions. Both routes end in List,
 * which asks Summary for each command's wording and hands the flowchart to Draw when a picture
 * path is given. A script that cannot be imported gives an empty listing, so the reason has to be
 * looked for in Problems.
 */
using System.Text;
using System.Text.RegularExpressions;
using Quorlin.Engine;
using SkiaSharp;
using Tavrin;

namespace Quorlin.Importer;

/// <summary>Imports a bare script with no art and tells what it made: every block that holds commands, and its commands.</summary>
/// <remarks>Every stat and every piece of music the script names is taken as known, since there is no story to check them against.</remarks>
public static partial class Outline
{
    public sealed record Result(string Listing, IReadOnlyList<Diagnostic> Problems);

    /// <summary>Outlines a script; one inside a story's folder is imported with that story's data, pictures and, unless others are given, aliases.</summary>
    public static Result Make(string scriptPath, string script, string? aliases, string? picture = null)
    {
        // The import binds a game run to its thread, so the whole outline, drawing included, runs
        // on a separate one; an exception there is rethrown to the caller. Missing aliases stay
        // null for InStory but become an empty list for Bare, which has no story to take them
        // from.
        return OwnThread.Run(() => StoryImport.StoryOf(scriptPath) is { } story
            ? InStory(scriptPath, script, aliases, picture, story.Assets)
            : Bare(scriptPath, script, aliases ?? "", picture));
    }

    static Result InStory(string scriptPath, string script, string? aliases, string? picture, string assets)
    {
        var findings = new Diagnostics();
        using var validation = new ValidationRun();
        var importer = new StoryImport(assets, Path.GetTempPath(), findings, TextWriter.Null);
        // Nothing imported means no picture either, since Draw is reached only through List.
        if (importer.ImportOne(scriptPath, script, aliases, validation) is not { } done) return new Result("", findings.Sorted());
        // Disposed when the method returns, after List has read the flowchart and before
        // validation, which was declared earlier.
        using var import = done.Import;
        // The scene as the game reads it, with what episode.json adds; the import's own when it could not be read back.
        return new Result(List(done.Played ?? import.Flowchart, picture), findings.Sorted());
    }

    static Result Bare(string scriptPath, string script, string aliases, string? picture)
    {
        var findings = new Diagnostics();
        // Null comes back only for text that is not JSON or not an array; a single bad line is
        // reported and the rest is still outlined.
        if (ScriptText.Read(scriptPath, script, findings) is not { } text) return new Result("", findings.Sorted());
        var db = new StoryDB();
        // The pattern captures at least one character, so stat[0] exists. "[stat=courage;1]"
        // registers "Courage".
        foreach (var stat in Stats().Matches(script).Select(m => m.Groups[1].Value).Distinct())
            db.variableAliases.Add(new StoryAsset { slot = EBodySlot.VARIABLE, assetID = char.ToUpperInvariant(stat[0]) + stat[1..] });
        foreach (var music in text.Episode.nodes.Select(n => n.music).Where(m => m.Length > 0).Distinct())
            db.music.Add(AudioClip.Reference(music));
        var variables = new System.Text.Json.Nodes.JsonObject();
        // Each stat is also declared as an episode variable starting at 0. Setting by key lets
        // "courage" and "Courage", which end up as the same assetID, share one entry.
        foreach (var alias in db.variableAliases) variables[alias.assetID] = 0;
        var settings = new EpisodeSettings(new System.Text.Json.Nodes.JsonObject { ["variables"] = variables });
        using var import = new EpisodeImport(Path.GetTempPath(), "Outline", 1, 0, db, text.Json, aliases, settings);
        import.Gen.FileLines = text.FileLines;
        import.Gen.ArtKnown = false;
        import.Import(null, checkArt: false);
        // Problems is read only after Import has run, and text goes along to place each one in the
        // script file.
        foreach (var p in import.Gen.Problems) StoryImport.Report(findings, scriptPath, text, p);
        StoryChecks.CheckReferences(import, text, scriptPath, null, findings);
        findings.Note(scriptPath, 0, "QA134", "the script lies in no story's folder, so its pictures and faces are not looked for, and every stat and music it names is taken as known");
        return new Result(List(import.Flowchart, picture), findings.Sorted());
    }

    static string List(Flowchart flowchart, string? picture)
    {
        var listing = new StringBuilder();
        // Blocks without commands are left out of the listing, though Draw still shows them.
        foreach (var block in flowchart.Blocks.Where(b => b.CommandList.Count > 0))
        {
            listing.Append("block ").Append(block.BlockName).Append('\n');
            foreach (var command in block.CommandList)
            {
                // Deep nesting is shown by its depth, so the listing grows with the script and not with its square.
                var depth = command.IndentLevel;
                // Depth 3 gives 8 spaces; depth 20 stops at 34 and is followed by "(20) ".
                listing.Append(' ', 2 + 2 * Math.Min(depth, MaxIndent));
                if (depth > MaxIndent) listing.Append('(').Append(depth).Append(") ");
                listing.Append(command.GetType().Name).Append(' ').Append(Summary(command)).Append('\n');
            }
        }
        if (picture is not null) Draw(flowchart, picture);
        return listing.ToString();
    }

    const int MaxIndent = 16;

    static string Summary(Command command)
    {
        try
        {
            // Line breaks are flattened because each command takes one line of the listing.
            return command.GetSummary().ReplaceLineEndings(" ");
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
        {
            // A summary that needs a running story says so rather than stopping the listing.
            return "(" + e.Message + ")";
        }
    }

    /// <summary>The blocks at their laid-out places, with an arrow for every call and option between them.</summary>
    static void Draw(Flowchart flowchart, string path)
    {
        var blocks = flowchart.Blocks.ToList();
        // Min and Max throw on an empty list; with no blocks, no file is written.
        if (blocks.Count == 0) return;
        const float Scale = 2, Margin = 40, Width = 180, Height = 44;
        var minX = blocks.Min(b => b.nodeRect.X);
        var minY = blocks.Min(b => b.nodeRect.Y);
        // Shifts the leftmost and topmost blocks to the margin, then scales: with minX 100, a
        // block at 250 lands at 340.
        SKPoint At(Block b) => new((b.nodeRect.X - minX) * Scale + Margin, (b.nodeRect.Y - minY) * Scale + Margin);
        var width = (int)(blocks.Max(b => At(b).X) + Width + Margin);
        var height = (int)(blocks.Max(b => At(b).Y) + Height + Margin);
        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x0d, 0x0c, 0x20));
        using var line = new SKPaint { Color = new SKColor(0xe4, 0xb9, 0x6a), StrokeWidth = 2, IsAntialias = true, Style = SKPaintStyle.Stroke };
        using var box = new SKPaint { Color = new SKColor(0x1b, 0x19, 0x38), IsAntialias = true };
        using var edge = new SKPaint { Color = new SKColor(0xfb, 0xf4, 0xe6), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f };
        using var ink = new SKPaint { Color = new SKColor(0xfb, 0xf4, 0xe6), IsAntialias = true };
        var face = Repository.DefaultContent() is { } content && File.Exists(Path.Combine(content, "Assets", "Fonts", "Manrope-SemiBold.ttf"))
            ? SKTypeface.FromFile(Path.Combine(content, "Assets", "Fonts", "Manrope-SemiBold.ttf")) : SKTypeface.Default;
        using var font = new SKFont(face, 14);
        // Lines go first so that the boxes painted later cover whatever runs beneath them. Each
        // runs from the bottom middle of a block to the top middle of its target, where a small
        // circle marks the end; Distinct draws one line however many commands lead there.
        foreach (var block in blocks)
            foreach (var target in ValidationRun.Next(flowchart, block).Distinct())
            {
                var from = At(block) + new SKPoint(Width / 2, Height);
                var to = At(target) + new SKPoint(Width / 2, 0);
                canvas.DrawLine(from, to, line);
                canvas.DrawCircle(to, 4, line);
            }
        foreach (var block in blocks)
        {
            var at = At(block);
            var rect = new SKRoundRect(new SKRect(at.X, at.Y, at.X + Width, at.Y + Height), 8);
            canvas.DrawRoundRect(rect, box);
            canvas.DrawRoundRect(rect, edge);
            // A name of 22 characters fits whole; a longer one keeps 21 and an ellipsis.
            canvas.DrawText(block.BlockName.Length > 22 ? block.BlockName[..21] + "…" : block.BlockName, at.X + 10, at.Y + 28, SKTextAlign.Left, font, ink);
        }
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, png.ToArray());
    }

    /// <summary>
    /// The bracket must stand right before "stat", so "[hiddenstat=deep;1]" does not match; the
    /// name ends at the next ";" or "]".
    /// </summary>
    [GeneratedRegex(@"\[stat[=;]([^;\]]+)")]
    private static partial Regex Stats();
}
