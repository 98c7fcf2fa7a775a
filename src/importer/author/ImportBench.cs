using System.Diagnostics;
using System.Text;

namespace Quorlin.Importer;

/// <summary>A long made-up script, for measuring how the import's time grows with its length.</summary>
public static class ImportBench
{
    const string Aliases = "Narrator:AUTHOR\nMara:Mara\n";

    /// <summary>The time the import of a script of that many lines and menus takes, without the run it is made in.</summary>
    public static TimeSpan Time(int lines, int menus)
    {
        return OwnThread.Run(() =>
        {
            var script = Script(lines, menus);
            using var import = new EpisodeImport(Path.GetTempPath(), "Bench", 1, 0, new StoryDB(), script, Aliases, new EpisodeSettings([]));
            var watch = Stopwatch.StartNew();
            import.Import(null, checkArt: false);
            return watch.Elapsed;
        }, maxStackSize: 16 * 1024 * 1024);
    }

    /// <summary>The time the import of that script takes when the alias list also names that many other speakers.</summary>
    public static TimeSpan TimeWithAliases(int lines, int aliases)
    {
        return OwnThread.Run(() =>
        {
            var script = Script(lines, lines / 50);
            var list = new StringBuilder();
            for (var i = 0; i < aliases; i++) list.Append("Extra").Append(i).Append(":E").Append(i).Append('\n');
            list.Append(Aliases);
            using var import = new EpisodeImport(Path.GetTempPath(), "Bench", 1, 0, new StoryDB(), script, list.ToString(), new EpisodeSettings([]));
            var watch = Stopwatch.StartNew();
            import.Import(null, checkArt: false);
            return watch.Elapsed;
        }, maxStackSize: 16 * 1024 * 1024);
    }

    /// <summary>The time the outline of a script of that many conditions, each inside the one before, takes.</summary>
    public static TimeSpan OutlineNested(int depth)
    {
        var script = new StringBuilder("[\n  {\"fork\":\"A\",\"npc\":\"Mara\",\"text\":\"In.\",\"whats_up\":\"[hiddenstat=deep;1]\"}");
        for (var i = 0; i < depth; i++) script.Append($",\n  {{\"npc\":\"Mara\",\"text\":\"Down {i}.\",\"whats_up\":\"[if=hiddenstat;deep;>0]\"}}");
        for (var i = 0; i < depth; i++) script.Append($",\n  {{\"npc\":\"Mara\",\"text\":\"Up {i}.\",\"whats_up\":\"[endif]\"}}");
        var text = script.Append("\n]\n").ToString();
        var watch = Stopwatch.StartNew();
        Outline.Make("bench.json", text, Aliases);
        return watch.Elapsed;
    }

    /// <summary>Sections of plain lines, each ending in a menu of two branches that join where the section began.</summary>
    public static string Script(int lines, int menus)
    {
        var text = new StringBuilder("[\n");
        var section = Math.Max(8, lines / Math.Max(1, menus));
        var written = 0;
        for (var k = 0; written < lines; k++)
        {
            void Line(string json)
            {
                text.Append(written == 0 ? "  " : ",\n  ").Append(json);
                written++;
            }
            Line($$"""{"fork":"S{{k}}","background":"Harbour","npc":"Narrator","text":"Section {{k}} begins."}""");
            for (var i = 0; i < section - 8 && written < lines; i++)
                Line($$"""{"background":"Harbour","npc":"{{(i % 2 == 0 ? "Mara" : "Narrator")}}","emotion":"1","text":"Line {{i}} of section {{k}}."}""");
            Line($$"""{"fork":"Q{{k}}","background":"Harbour","npc":"Mara","whats_up":"[call=S{{k}}][choice=menu]","choice":"Which way?"}""");
            Line($$"""{"fork":"A{{k}}","choice":"Left"}""");
            Line($$"""{"fork":"B{{k}}","choice":"Right","cost":3}""");
            Line($$"""{"fork":"A{{k}}","background":"Harbour","npc":"Mara","text":"Left.","whats_up":"[hiddenstat=left;1]"}""");
            Line($$"""{"fork":"B{{k}}","background":"Harbour","npc":"Mara","text":"Right.","whats_up":"[hiddenstat=right;1]"}""");
            Line($$"""{"fork":"S{{k}}","background":"Harbour","npc":"Narrator","text":"Both ways meet."}""");
            Line($$"""{"background":"Harbour","npc":"Mara","text":"On we go.","whats_up":"[if=hiddenstat;left;>0][endif]"}""");
        }
        return text.Append("\n]\n").ToString();
    }
}
