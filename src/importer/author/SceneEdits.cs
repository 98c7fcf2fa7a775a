using System.Text.Json.Nodes;

namespace Quorlin.Importer;

/// <summary>The hand edits of episode.json, made on the written scene so that they survive every re-import.</summary>
/// <remarks>
/// Commands are anchored by their block's name and the text of a line in it. New components go at the end of the
/// flowchart's list, so the references the import wrote, which count components of a type, stay true.
/// </remarks>
public sealed class SceneEdits(JsonObject scene, Func<int> nextItemId, Func<string, bool> isCommand, Action<string, string?> error)
{
    JsonArray Objects => (JsonArray)scene["objects"]!;
    JsonObject FlowchartObject => Objects.OfType<JsonObject>().First(o => Str(o["name"]) == "Flowchart");
    JsonArray Components => (JsonArray)FlowchartObject["components"]!;

    public void AddObjects(JsonArray? objects)
    {
        foreach (var o in objects ?? []) Objects.Add(o!.DeepClone());
    }

    public void AddOverrides(JsonArray? overrides)
    {
        if (overrides is null || overrides.Count == 0) return;
        if (scene["overrides"] is not JsonArray list) scene["overrides"] = list = [];
        foreach (var o in overrides) list.Add(o!.DeepClone());
    }

    /// <summary>Blocks the author writes whole: a name and its commands.</summary>
    public void AddBlocks(JsonArray? blocks)
    {
        foreach (var node in blocks ?? [])
        {
            if (node is not JsonObject block || Str(block["name"]) is not { } name)
            {
                error("a hand-made block needs a \"name\" and its \"commands\"", "\"blocks\"");
                continue;
            }
            var list = new JsonArray();
            foreach (var command in block["commands"] as JsonArray ?? [])
                if (AddComponent(command) is { } added) list.Add(added);
            Components.Add(new JsonObject
            {
                ["type"] = "Block",
                ["fields"] = new JsonObject { ["blockName"] = name, ["itemId"] = nextItemId(), ["commandList"] = list },
            });
        }
    }

    /// <summary>Commands placed before or after a line, or at the start or end of a block.</summary>
    public void Place(JsonArray? placements)
    {
        foreach (var node in placements ?? [])
        {
            if (node is not JsonObject place || Anchor(place) is not { } anchor) continue;
            var (list, at) = anchor;
            var where = Str(place["where"]) ?? (place["line"] is null ? "end" : "after");
            var index = place["line"] is null ? (where == "start" ? 0 : list.Count) : where == "before" ? at : at + 1;
            var commands = place["commands"] as JsonArray ?? (place["command"] is { } one ? new JsonArray(one.DeepClone()) : []);
            foreach (var command in commands)
                if (AddComponent(command) is { } added) list.Insert(index++, added);
        }
    }

    /// <summary>Fields set on the command of a line, such as a voice clip, or on the first command of a kind at or after it.</summary>
    public void Set(JsonArray? sets)
    {
        foreach (var node in sets ?? [])
        {
            if (node is not JsonObject set || Anchor(set) is not { } anchor) continue;
            var kind = Str(set["command"]);
            var command = anchor.List.Skip(Math.Max(0, anchor.At)).OfType<JsonObject>().Select(Resolve)
                .FirstOrDefault(c => c is not null && (kind is null || Str(c["type"]) == kind));
            if (command is null || (kind is null && anchor.At < 0))
            {
                error($"unknown anchor: no {kind ?? "line"} to set in block \"{Str(set["block"])}\"", $"\"{Str(set["block"])}\"");
                continue;
            }
            var fields = command["fields"] as JsonObject ?? (JsonObject)(command["fields"] = new JsonObject());
            foreach (var (key, value) in set["fields"] as JsonObject ?? []) fields[key] = value?.DeepClone();
        }
    }

    /// <summary>Fields set on the episode's own objects, such as the colour of a speaker's name.</summary>
    public void SetObjectFields(JsonArray? edits)
    {
        foreach (var node in edits ?? [])
        {
            if (node is not JsonObject edit) continue;
            var path = Str(edit["path"]) ?? "";
            var type = Str(edit["component"]);
            var target = FindObject(path);
            var component = (target?["components"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(c => Str(c["type"]) == type);
            if (component is null)
            {
                error($"unknown anchor: no {type} on \"{path}\"", $"\"{path}\"");
                continue;
            }
            var fields = component["fields"] as JsonObject ?? (JsonObject)(component["fields"] = new JsonObject());
            foreach (var (key, value) in edit["fields"] as JsonObject ?? []) fields[key] = value?.DeepClone();
        }
    }

    JsonObject? FindObject(string path)
    {
        JsonArray? level = Objects;
        JsonObject? found = null;
        foreach (var part in path.Split('/'))
        {
            found = level?.OfType<JsonObject>().FirstOrDefault(o => Str(o["name"]) == part);
            level = found?["children"] as JsonArray;
        }
        return found;
    }

    (JsonArray List, int At)? Anchor(JsonObject edit)
    {
        var blockName = Str(edit["block"]);
        var block = Components.OfType<JsonObject>().FirstOrDefault(c => Str(c["type"]) == "Block" && Str((c["fields"] as JsonObject)?["blockName"]) == blockName);
        if (block is null)
        {
            error($"unknown anchor: no block \"{blockName}\"", $"\"{blockName}\"");
            return null;
        }
        var list = (JsonArray)block["fields"]!["commandList"]!;
        if (Str(edit["line"]) is not { } line) return (list, -1);
        for (var i = 0; i < list.Count; i++)
            if (Resolve((JsonObject)list[i]!) is { } command && Text(command) == line) return (list, i);
        error($"unknown anchor: no line \"{line}\" in block \"{blockName}\"", line.Length > 40 ? line[..40] : line);
        return null;
    }

    static string? Text(JsonObject command) => Str((command["fields"] as JsonObject)?["storyText"]) ?? Str((command["fields"] as JsonObject)?["text"]);

    JsonObject? Resolve(JsonObject reference)
    {
        // A bare reference in a list of commands names the first command of the object.
        if (Str(reference["component"]) is not { } type) return Components.OfType<JsonObject>().FirstOrDefault(c => isCommand(Str(c["type"]) ?? ""));
        var index = reference["index"] is JsonValue value && value.TryGetValue<int>(out var at) ? at : 0;
        return Components.OfType<JsonObject>().Where(c => Str(c["type"]) == type).ElementAtOrDefault(index);
    }

    JsonObject? AddComponent(JsonNode? command)
    {
        if (command is not JsonObject given || Str(given["type"]) is not { Length: > 0 } type)
        {
            error("a command is an object that names its \"type\", as { \"type\": \"SeriesEnd\" }", "\"command");
            return null;
        }
        var component = (JsonObject)given.DeepClone();
        var fields = component["fields"] as JsonObject ?? (JsonObject)(component["fields"] = new JsonObject());
        fields["itemId"] = nextItemId();
        var index = Components.OfType<JsonObject>().Count(c => Str(c["type"]) == type);
        Components.Add(component);
        return new JsonObject { ["$ref"] = "Flowchart", ["component"] = type, ["index"] = index };
    }

    // What an author wrote may hold anything where a text belongs; anything else reads as none.
    static string? Str(JsonNode? node) => node is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;
}
