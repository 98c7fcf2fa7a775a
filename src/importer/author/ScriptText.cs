using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quorlin.Importer;

/// <summary>A script file's lines as the importer reads them, with the text line each one starts on and its translations.</summary>
public sealed class ScriptText
{
    // The keys a line may have, and whether each holds a text or a whole number.
    static readonly Dictionary<string, JsonValueKind> Keys = new(StringComparer.Ordinal)
    {
        ["fork"] = JsonValueKind.String,
        ["background"] = JsonValueKind.String,
        ["music"] = JsonValueKind.String,
        ["sound"] = JsonValueKind.String,
        ["npc"] = JsonValueKind.String,
        ["emotion"] = JsonValueKind.String,
        ["whats_up"] = JsonValueKind.String,
        ["text"] = JsonValueKind.String,
        ["text_ru"] = JsonValueKind.String,
        ["choice"] = JsonValueKind.String,
        ["choice_ru"] = JsonValueKind.String,
        ["affinity"] = JsonValueKind.String,
        ["cost"] = JsonValueKind.Number,
    };

    public required Velnor.Episode Episode { get; init; }

    /// <summary>The script as the import reads it: what could not be read is left out.</summary>
    public required string Json { get; init; }

    /// <summary>The line of the file each script line starts on, from 1.</summary>
    public required int[] FileLines { get; init; }

    /// <summary>The Russian of each script line's text and choice, when written.</summary>
    public required (string? Text, string? Choice)[] Russian { get; init; }

    /// <summary>Reads a script; a text that is not JSON gives none. A line that is not an object, or a value of the
    /// wrong kind, is reported at its line and read as empty, so that the rest of the script is still checked.</summary>
    public static ScriptText? Read(string path, string text, Diagnostics diagnostics)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            var (line, message) = JsonTrouble.Explain(bytes, e);
            diagnostics.Error(path, line, "QA006", "the script is not valid JSON: " + message);
            return null;
        }
        using var held = document;
        if (document.RootElement.ValueKind != JsonValueKind.Array)
        {
            diagnostics.Error(path, 1, "QA006", "a script is a JSON array of line objects, [ {...}, {...} ]");
            return null;
        }
        var starts = Starts(bytes);
        var lines = new JsonArray();
        var russian = new List<(string?, string?)>();
        foreach (var element in document.RootElement.EnumerateArray())
        {
            var at = starts[lines.Count];
            var line = new JsonObject();
            lines.Add(line);
            if (element.ValueKind != JsonValueKind.Object)
            {
                diagnostics.Error(path, at, "QA006", $"a script line is an object in braces, {{ \"npc\": …, \"text\": … }}, not {Describe(element)}");
                russian.Add((null, null));
                continue;
            }
            foreach (var property in element.EnumerateObject())
            {
                var (key, value) = (property.Name, property.Value);
                if (!Keys.TryGetValue(key, out var kind))
                {
                    if (Near(key) is { } meant)
                        diagnostics.Warning(path, at, "QA125", $"the key \"{key}\" is not read; did you mean \"{meant}\"?");
                    continue;
                }
                if (line.ContainsKey(key))
                {
                    diagnostics.Error(path, at, "QA006", $"\"{key}\" is given twice on this line; keep one");
                    continue;
                }
                if (value.ValueKind == JsonValueKind.Null) continue;
                if (value.ValueKind != kind || (kind == JsonValueKind.Number && !value.TryGetInt32(out var _)))
                {
                    diagnostics.Error(path, at, "QA006", kind == JsonValueKind.Number
                        ? $"\"{key}\" is a whole number of crystals, as \"{key}\": 5, not {Describe(value)}"
                        : $"\"{key}\" is a text in quotes, not {Describe(value)}");
                    continue;
                }
                line[key] = JsonNode.Parse(value.GetRawText());
            }
            russian.Add(((string?)line["text_ru"], (string?)line["choice_ru"]));
        }
        var json = lines.ToJsonString();
        return new ScriptText { Episode = Velnor.Episode.Parse(json), Json = json, FileLines = starts, Russian = [.. russian] };
    }

    static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.String => $"the text {value.GetRawText()}",
        _ => value.GetRawText(),
    };

    // A key a letter or two off a known one, or in another case, is almost surely that key.
    static string? Near(string key) =>
        Keys.Keys.FirstOrDefault(k => string.Equals(k, key, StringComparison.OrdinalIgnoreCase))
        ?? Keys.Keys.Where(k => Velnor.CommandProcessor.Distance(k, key) <= 2 && key.Length > 3).OrderBy(k => Velnor.CommandProcessor.Distance(k, key)).FirstOrDefault();

    /// <summary>The file line of every element directly inside the top-level array.</summary>
    static int[] Starts(byte[] bytes)
    {
        var starts = new List<int>();
        var reader = new Utf8JsonReader(bytes);
        var lines = new LineIndex(bytes);
        while (reader.Read())
        {
            if (reader.CurrentDepth != 1 || reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray or JsonTokenType.PropertyName) continue;
            starts.Add(lines.LineOf((int)reader.TokenStartIndex));
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
        }
        return [.. starts];
    }
}

/// <summary>Where each line of a text starts, to turn a byte offset into a line from 1.</summary>
public sealed class LineIndex
{
    readonly List<int> _newlines = [];

    public LineIndex(byte[] bytes)
    {
        for (var i = 0; i < bytes.Length; i++)
            if (bytes[i] == '\n') _newlines.Add(i);
    }

    public int LineOf(int offset)
    {
        var at = _newlines.BinarySearch(offset);
        return (at < 0 ? ~at : at) + 1;
    }

    /// <summary>The offset of a line from 0, as the JSON reader counts lines.</summary>
    public int StartOf(int line) => line <= 0 ? 0 : line - 1 < _newlines.Count ? _newlines[line - 1] + 1 : int.MaxValue;
}

/// <summary>Says in an author's words what is wrong where a JSON text stops parsing.</summary>
public static class JsonTrouble
{
    public static (int Line, string Message) Explain(byte[] bytes, JsonException e)
    {
        var lines = new LineIndex(bytes);
        var offset = (int)Math.Min(bytes.Length, (long)lines.StartOf((int)(e.LineNumber ?? 0)) + (e.BytePositionInLine ?? 0));
        var line = (int)(e.LineNumber ?? 0) + 1;
        var before = offset - 1;
        while (before >= 0 && bytes[before] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') before--;
        var lineBefore = before >= 0 ? lines.LineOf(before) : line;
        if (offset >= bytes.Length || bytes.AsSpan(offset).Trim(" \t\r\n"u8).IsEmpty)
            return (line, "the text ends before every [ and { is closed");
        var c = bytes[offset];
        if (c == '/') return (line, "a comment; a script is plain JSON and takes none");
        if (c is (byte)']' or (byte)'}' && before >= 0 && bytes[before] == ',')
            return (lineBefore, "a comma after the last element; remove it");
        if (c < ' ') return (line, "a text breaks over a line; keep it on one, or write \\n");
        if (c == ']') return (line, "\"]\" ends a list where an object is still open; close the object with } first");
        if (c == '}') return (line, "\"}\" ends an object where a list is still open; close the list with ] first");
        var afterValue = before >= 0 && bytes[before] is (byte)'"' or (byte)'}' or (byte)']' or (>= (byte)'0' and <= (byte)'9') or (byte)'e' or (byte)'l';
        if (afterValue && c is (byte)'"' or (byte)'{' or (byte)'[' or (>= (byte)'0' and <= (byte)'9'))
            return (lineBefore, "a comma is missing after this value");
        if (c == ',' && before >= 0 && bytes[before] is (byte)',' or (byte)'[' or (byte)'{')
            return (line, "a comma with nothing before it");
        if (c == '\'') return (line, "a text in single quotes; JSON takes double quotes");
        if (c == ':' || (c is (byte)',' or (byte)'}' && before >= 0 && bytes[before] == ':'))
            return (line, c == ':' ? "a colon where a value or a comma belongs" : "a key with no value after its colon");
        var shown = Encoding.UTF8.GetString(bytes, offset, Math.Min(12, bytes.Length - offset)).Split('\n')[0].TrimEnd();
        return (line, $"\"{shown}\" cannot stand here; a value is a text in double quotes, a number, true, false or null");
    }
}
