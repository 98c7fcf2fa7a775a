/*
 * Removes values of the wrong JSON kind from a parsed episode.json, in place, and reports each as
 * an error, so that later readers find a key either absent or of the kind they expect. Top-level
 * texts and objects go first, then the entries inside speakers and variables, then the edit lists
 * with their anchors. A bad entry is dropped alone where it can be, and its neighbours stay.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quorlin.Importer;

/// <summary>Checks the shape of an episode.json before it is used: a value of the wrong kind is told at its line and left out.</summary>
public static class SettingsCheck
{
    static readonly string[] Texts = ["scene", "start", "entry", "startObject"];
    static readonly string[] Lists = ["place", "set", "fields", "objects", "blocks", "overrides"];

    // The texts each kind of edit is anchored by.
    static readonly Dictionary<string, string[]> Anchors = new(StringComparer.Ordinal)
    {
        ["place"] = ["block", "line", "where"],
        ["set"] = ["block", "line", "command"],
        ["fields"] = ["path", "component"],
        ["blocks"] = ["name"],
    };

    public static void Check(JsonObject settings, string path, Diagnostics findings)
    {
        var lines = File.Exists(path) ? File.ReadAllLines(path) : [];
        // Gives the 1-based line of the first mention of the quoted key, so a repeated key is told
        // at its first place. A miss is -1 + 1 = 0, as is a file that does not exist.
        int LineOf(string key) => Array.FindIndex(lines, l => l.Contains($"\"{key}\"", StringComparison.Ordinal)) + 1;
        void Wrong(string key, string what)
        {
            findings.Error(path, LineOf(key), "QA113", $"\"{key}\" is {what}; it is left out");
        }

        // An absent key and a JSON null both read as null here, so neither is reported.
        foreach (var key in Texts)
            if (settings[key] is { } value && value.GetValueKind() != JsonValueKind.String)
            {
                Wrong(key, "a text in quotes");
                settings.Remove(key);
            }
        foreach (var key in new[] { "speakers", "variables" })
            if (settings[key] is { } value && value is not JsonObject)
            {
                Wrong(key, "an object in braces");
                settings.Remove(key);
            }
        if (settings["speakers"] is JsonObject speakers)
            foreach (var (alias, kind) in speakers.ToList())
                if (kind?.GetValueKind() != JsonValueKind.String)
                {
                    Wrong(alias, "a speaker's kind: \"AUTHOR\", \"GG\" or \"NPC\"");
                    speakers.Remove(alias);
                }
        // A null fails the kind test. A number must also fit an int, so 3 stays while 1.5 and
        // 3000000000 are left out.
        if (settings["variables"] is JsonObject variables)
            foreach (var (name, value) in variables.ToList())
                if (value?.GetValueKind() is not (JsonValueKind.Number or JsonValueKind.String or JsonValueKind.True or JsonValueKind.False)
                    || (value.GetValueKind() == JsonValueKind.Number && !value.AsValue().TryGetValue<int>(out var _)))
                {
                    Wrong(name, "a variable's first value: a whole number, a text, true or false");
                    variables.Remove(name);
                }
        foreach (var key in Lists)
        {
            if (settings[key] is not { } value) continue;
            if (value is not JsonArray list)
            {
                Wrong(key, "a list in brackets");
                settings.Remove(key);
                continue;
            }
            // Runs from the end, so that RemoveAt shifts only entries already checked.
            for (var i = list.Count - 1; i >= 0; i--)
            {
                if (list[i] is not JsonObject edit)
                {
                    Wrong(key, "a list of objects in braces");
                    list.RemoveAt(i);
                    continue;
                }
                // Lists without anchors, such as "objects", get an empty array here. A missing
                // anchor passes; the first one of a wrong kind drops the whole edit, hence the
                // break.
                foreach (var anchor in Anchors.GetValueOrDefault(key, []))
                    if (edit[anchor] is { } text && text.GetValueKind() != JsonValueKind.String)
                    {
                        Wrong(anchor, "a text in quotes");
                        list.RemoveAt(i);
                        break;
                    }
            }
        }
    }
}
