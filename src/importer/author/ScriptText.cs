using System.Text;
using System.Text.Json;

namespace Quorlin.Importer;

/// <summary>A script file's lines as the importer reads them, with the text line each one starts on and its translations.</summary>
public sealed class ScriptText
{
    public required Velnor.Episode Episode { get; init; }

    /// <summary>The line of the file each script line starts on, from 1.</summary>
    public required int[] FileLines { get; init; }

    /// <summary>The Russian of each script line's text and choice, when written.</summary>
    public required (string? Text, string? Choice)[] Russian { get; init; }

    /// <summary>Reads a script; a text that is not a JSON array of line objects is reported at its line and gives none.</summary>
    public static ScriptText? Read(string path, string text, Diagnostics diagnostics)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        try
        {
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                diagnostics.Error(path, 1, "QA006", "a script is a JSON array of line objects, [ {...}, {...} ]");
                return null;
            }
            var index = 0;
            foreach (var line in document.RootElement.EnumerateArray())
            {
                if (line.ValueKind != JsonValueKind.Object)
                {
                    diagnostics.Error(path, 0, "QA006", $"script line {index + 1} is not an object");
                    return null;
                }
                index++;
            }
            var russian = document.RootElement.EnumerateArray()
                .Select(l => (Text(l, "text_ru"), Text(l, "choice_ru"))).ToArray();
            return new ScriptText { Episode = Velnor.Episode.Parse(text), FileLines = Starts(bytes), Russian = russian };
        }
        catch (JsonException e)
        {
            diagnostics.Error(path, (int)(e.LineNumber ?? 0) + 1, "QA006", $"the script is not valid JSON: {Plain(e.Message)}");
            return null;
        }
    }

    static string? Text(JsonElement line, string key) =>
        line.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    static string Plain(string message) => message.Split(" Path:")[0];

    /// <summary>The file line of every object directly inside the top-level array.</summary>
    static int[] Starts(byte[] bytes)
    {
        var starts = new List<int>();
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var newlines = new List<int>();
        for (var i = 0; i < bytes.Length; i++)
            if (bytes[i] == '\n') newlines.Add(i);
        while (reader.Read())
            if (reader.TokenType == JsonTokenType.StartObject && reader.CurrentDepth == 1)
            {
                var at = (int)reader.TokenStartIndex;
                var line = newlines.BinarySearch(at);
                starts.Add((line < 0 ? ~line : line) + 1);
            }
        return [.. starts];
    }
}
