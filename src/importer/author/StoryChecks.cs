using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Tavrin;

namespace Quorlin.Importer;

/// <summary>What a player would meet that the scene itself cannot tell: names no phrase or variable answers, and a cover that promises more than there is.</summary>
public static partial class StoryChecks
{
    /// <summary>Every phrase key the game has for a story: the story's own tables and the shared ones.</summary>
    public static HashSet<string> PhraseKeys(string assets, string story)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var folder in new[] { Path.Combine(assets, "Phrases"), Path.Combine(assets, "Stories", story, "Phrases") })
            if (Directory.Exists(folder))
                foreach (var table in Directory.EnumerateFiles(folder, "*.csv"))
                    keys.UnionWith(PhraseTable.Keys(File.ReadAllBytes(table)));
        return keys;
    }

    /// <summary>A "{$Name}" that names no variable is shown as written, and a notice or item without its phrase shows its key.</summary>
    public static void CheckReferences(EpisodeImport import, ScriptText text, string scriptPath, IReadOnlySet<string>? phrases, Diagnostics findings)
    {
        var variables = import.Flowchart.variables.Select(v => v.Key).ToHashSet(StringComparer.Ordinal);
        var nodes = text.Episode.nodes;
        for (var i = 0; i < nodes.Length; i++)
        {
            var written = new[] { nodes[i].text, nodes[i].choice, text.Russian[i].Text, text.Russian[i].Choice };
            foreach (var name in written.Where(w => !string.IsNullOrEmpty(w)).SelectMany(w => Reference().Matches(w!)).Select(m => m.Groups[1].Value).Distinct())
                if (!variables.Contains(name))
                    findings.Error(scriptPath, text.FileLines.ElementAtOrDefault(i), "QA117",
                        $"\"{{${name}}}\" names no variable of the episode, and would be shown as written; the variables are {string.Join(", ", variables.Order(StringComparer.Ordinal))}");
        }
        if (phrases is null) return;
        int LineOf(Command command) => import.Gen.LineOfItem.TryGetValue(command.ItemId, out var line) ? text.FileLines.ElementAtOrDefault(line) : 0;
        foreach (var command in import.Flowchart.Blocks.SelectMany(b => b.CommandList))
        {
            var (key, what) = command switch
            {
                NotificationCommand notice => (notice.text, "notice"),
                GetItemCommand { ItemAsset: { } item } => (item.textDescription, "item"),
                _ => ("", ""),
            };
            if (key.Length > 0 && !phrases.Contains(key))
                findings.Warning(scriptPath, LineOf(command), "QA127",
                    $"no phrase \"{key}\" for the {what}, which shows its key as written; add \"{key},English,Russian\" to the story's phrases");
        }
    }

    /// <summary>The menu offers as many episodes as the cover releases, so each must be there.</summary>
    public static void CheckRelease(JsonObject data, int episodes, string storyPath, Diagnostics findings)
    {
        if ((data["cover"] as JsonObject)?["releasedEpisodeCount"] is not JsonValue value || !value.TryGetValue<int>(out var released) || released <= episodes) return;
        var line = Array.FindIndex(File.ReadAllLines(storyPath), l => l.Contains("\"releasedEpisodeCount\"", StringComparison.Ordinal)) + 1;
        findings.Error(storyPath, line, "QA133", $"the cover releases {released} episodes and the story has {episodes}; a player would press Play on an episode that is not there");
    }

    [GeneratedRegex(@"\{\$([^{}]+)\}")]
    private static partial Regex Reference();
}
