using System.Text;
using System.Text.Json;

namespace Quorlin.Engine;

/// <summary>A JSON value that remembers where in its text it began, so that a refusal can name the line.</summary>
internal sealed class JsonAt
{
    public required JsonValueKind Kind { get; init; }
    public required int Start { get; init; }
    public int End { get; set; }
    /// <summary>A string's value, or a number as written.</summary>
    public string? Text { get; init; }
    public List<KeyValuePair<string, JsonAt>> Members { get; } = [];
    public List<JsonAt> Items { get; } = [];

    public JsonAt? this[string key]
    {
        get
        {
            foreach (var member in Members)
                if (member.Key == key) return member.Value;
            return null;
        }
    }
}

/// <summary>The parsed text of one file: its tree of values, and a map from byte offsets to lines.</summary>
internal sealed class JsonText
{
    // Scene trees nest deeper than ordinary documents: each level of objects is an object inside an array.
    const int MaxDepth = 256;

    readonly byte[] _bytes;
    readonly int[] _newlines;

    JsonText(byte[] bytes)
    {
        _bytes = bytes;
        var newlines = new List<int>();
        for (var i = 0; i < bytes.Length; i++)
            if (bytes[i] == (byte)'\n') newlines.Add(i);
        _newlines = [.. newlines];
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = MaxDepth,
        });
        if (!reader.Read()) throw new JsonException("the file holds no JSON", null, 0, 0);
        Root = ReadValue(ref reader);
        // Reading past the end makes the reader refuse anything after the first value.
        reader.Read();
    }

    public JsonAt Root { get; }

    /// <summary>Parses, or throws a <see cref="JsonException"/> that carries the line.</summary>
    public static JsonText Parse(string text) => new(Encoding.UTF8.GetBytes(text));

    public int LineOf(int offset)
    {
        var index = Array.BinarySearch(_newlines, offset);
        return (index < 0 ? ~index : index) + 1;
    }

    /// <summary>The value as a standalone element, for readers outside this file's format.</summary>
    public JsonElement ElementOf(JsonAt node)
    {
        using var document = JsonDocument.Parse(_bytes.AsMemory(node.Start, node.End - node.Start));
        return document.RootElement.Clone();
    }

    public string RawOf(JsonAt node) => Encoding.UTF8.GetString(_bytes, node.Start, node.End - node.Start);

    JsonAt ReadValue(ref Utf8JsonReader reader)
    {
        var start = (int)reader.TokenStartIndex;
        return reader.TokenType switch
        {
            JsonTokenType.StartObject => ReadObject(ref reader, start),
            JsonTokenType.StartArray => ReadArray(ref reader, start),
            JsonTokenType.String => new JsonAt { Kind = JsonValueKind.String, Start = start, End = (int)reader.BytesConsumed, Text = reader.GetString() },
            JsonTokenType.Number => new JsonAt { Kind = JsonValueKind.Number, Start = start, End = (int)reader.BytesConsumed, Text = Encoding.UTF8.GetString(reader.ValueSpan) },
            JsonTokenType.True => new JsonAt { Kind = JsonValueKind.True, Start = start, End = (int)reader.BytesConsumed },
            JsonTokenType.False => new JsonAt { Kind = JsonValueKind.False, Start = start, End = (int)reader.BytesConsumed },
            _ => new JsonAt { Kind = JsonValueKind.Null, Start = start, End = (int)reader.BytesConsumed },
        };
    }

    JsonAt ReadObject(ref Utf8JsonReader reader, int start)
    {
        var node = new JsonAt { Kind = JsonValueKind.Object, Start = start };
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var key = reader.GetString()!;
            var keyAt = (int)reader.TokenStartIndex;
            if (node[key] is not null) throw new JsonException($"the key \"{key}\" is given twice", null, LineOf(keyAt) - 1, 0);
            reader.Read();
            node.Members.Add(new(key, ReadValue(ref reader)));
        }
        node.End = (int)reader.BytesConsumed;
        return node;
    }

    JsonAt ReadArray(ref Utf8JsonReader reader, int start)
    {
        var node = new JsonAt { Kind = JsonValueKind.Array, Start = start };
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            node.Items.Add(ReadValue(ref reader));
        node.End = (int)reader.BytesConsumed;
        return node;
    }
}
