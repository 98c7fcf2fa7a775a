using System.Collections.Immutable;
using CsvHelper;

namespace Quorlin.Importer;

/// <summary>Checks a phrase table: a header of key, English, Russian, then one phrase a row with a unique key.</summary>
public static class PhraseTable
{
    const string Code = "QA001";
    static readonly ImmutableArray<string> Header = ["key", "English", "Russian"];

    /// <summary>The keys of a table, as the game reads them; a table it cannot read gives those it can.</summary>
    public static IEnumerable<string> Keys(byte[] bytes)
    {
        var keys = new List<string>();
        using var reader = CsvReader.Create(bytes, CsvReaderOptions.Default with { Separator = ',', OnMalformedRecord = _ => { } });
        while (reader.Read())
            if (reader.FieldCount > 0) keys.Add(reader.GetString(0));
        return keys;
    }

    public static void Check(string path, byte[] bytes, Diagnostics diagnostics)
    {
        var options = CsvReaderOptions.Default with
        {
            // Fixed, so that a table whose first rows happen to hold more semicolons than commas is not read wrongly.
            Separator = ',',
            TrackLineNumbers = true,
            OnMalformedRecord = record =>
                diagnostics.Error(path, (int)record.LineNumber, Code, $"the row has a stray or unclosed quote ({record.Reason}); put a field that holds quotes in quotes and double the quotes inside"),
        };
        using var reader = CsvReader.Create(bytes, options);
        var header = reader.Headers;
        if (!header.SequenceEqual(Header, StringComparer.Ordinal))
        {
            diagnostics.Error(path, 1, Code, $"the header must be \"{string.Join(',', Header)}\", not \"{string.Join(',', header)}\"");
            return;
        }
        var firstLine = new Dictionary<string, long>(StringComparer.Ordinal);
        while (reader.Read())
        {
            var line = (int)reader.LineNumber;
            if (reader.FieldCount != Header.Length)
            {
                diagnostics.Error(path, line, Code, $"the row has {reader.FieldCount} fields where key, English and Russian make {Header.Length}; put a field that holds a comma in quotes");
                continue;
            }
            var key = reader.GetString(0);
            if (key.Length == 0)
            {
                diagnostics.Error(path, line, Code, "the row has no key");
                continue;
            }
            if (key.Trim() != key)
                diagnostics.Error(path, line, Code, $"the key \"{key}\" has spaces around it; the game looks keys up exactly");
            if (!firstLine.TryAdd(key, line))
                diagnostics.Error(path, line, Code, $"the key \"{key}\" is already given on line {firstLine[key]}");
            if (reader.GetString(1).Length == 0)
                diagnostics.Error(path, line, Code, $"\"{key}\" has no English text");
            if (reader.GetString(2).Length == 0)
                diagnostics.Warning(path, line, Code, $"\"{key}\" has no Russian text yet");
        }
    }
}
