using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quorlin.Services.Database;

/// <summary>A node of the database tree. Nodes never change: a write copies the path it changes and shares the rest.</summary>
/// <remarks>So a snapshot, a listener's last value and a batch waiting for the disk can all hold a tree without copying it.</remarks>
internal abstract class TreeNode;

/// <summary>A string, a long, a double or a bool.</summary>
internal sealed class TreeLeaf(object value) : TreeNode
{
    public object Value { get; } = value;
}

/// <summary>An object with at least one child, its keys in <see cref="Order"/>.</summary>
internal sealed class TreeBranch : TreeNode
{
    /// <summary>
    /// Array positions first, by their number, then every other key by ordinal. A list read in position order is then
    /// in order already, and needs no sorting: a record's long lists are most of its size.
    /// </summary>
    public static int Order(string a, string b)
    {
        var aIndex = IsIndex(a, out _);
        var bIndex = IsIndex(b, out _);
        if (aIndex != bIndex) return aIndex ? -1 : 1;
        if (aIndex && a.Length != b.Length) return a.Length.CompareTo(b.Length);
        return string.CompareOrdinal(a, b);
    }

    readonly KeyValuePair<string, TreeNode>[] _children;

    TreeBranch(KeyValuePair<string, TreeNode>[] children) => _children = children;

    public ReadOnlySpan<KeyValuePair<string, TreeNode>> Children => _children;

    public TreeNode? this[string key] => Find(key) is var i and >= 0 ? _children[i].Value : null;

    /// <summary>A branch of the children, which need not be sorted; a later duplicate key wins. Null when there are none.</summary>
    public static TreeBranch? Of(List<KeyValuePair<string, TreeNode>> children)
    {
        if (children.Count == 0) return null;
        var sorted = true;
        for (var i = 1; i < children.Count && sorted; i++) sorted = Order(children[i - 1].Key, children[i].Key) < 0;
        if (sorted) return new TreeBranch([.. children]);
        var order = new (KeyValuePair<string, TreeNode> Child, int At)[children.Count];
        for (var i = 0; i < order.Length; i++) order[i] = (children[i], i);
        // Ties go by position, so that of a key given twice the last one wins.
        Array.Sort(order, static (a, b) => Order(a.Child.Key, b.Child.Key) is var byKey and not 0 ? byKey : a.At.CompareTo(b.At));
        var unique = new List<KeyValuePair<string, TreeNode>>(order.Length);
        foreach (var (child, _) in order)
        {
            if (unique.Count > 0 && unique[^1].Key == child.Key) unique[^1] = child;
            else unique.Add(child);
        }
        return new TreeBranch([.. unique]);
    }

    /// <summary>This branch with one child replaced, added or (when null) removed; null when no child is left.</summary>
    public static TreeBranch? With(TreeBranch? branch, string key, TreeNode? child)
    {
        if (branch is null) return child is null ? null : new TreeBranch([new(key, child)]);
        var old = branch._children;
        var i = branch.Find(key);
        if (i >= 0 && child is null)
        {
            if (old.Length == 1) return null;
            return new TreeBranch([.. old.AsSpan(0, i), .. old.AsSpan(i + 1)]);
        }
        if (i >= 0)
        {
            var replaced = (KeyValuePair<string, TreeNode>[])old.Clone();
            replaced[i] = new(key, child!);
            return new TreeBranch(replaced);
        }
        if (child is null) return branch;
        var at = ~i;
        return new TreeBranch([.. old.AsSpan(0, at), new(key, child), .. old.AsSpan(at)]);
    }

    int Find(string key)
    {
        int lo = 0, hi = _children.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var order = Order(_children[mid].Key, key);
            if (order == 0) return mid;
            if (order < 0) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }

    /// <summary>Whether the keys are all array positions and more than half of the positions up to the last are filled.</summary>
    public bool IsArray(out int length)
    {
        length = 0;
        var last = -1;
        foreach (var (key, _) in _children)
        {
            if (!IsIndex(key, out var index)) return false;
            last = Math.Max(last, index);
        }
        length = last + 1;
        return _children.Length * 2 > length;
    }

    public static bool IsIndex(string key, out int index)
    {
        index = 0;
        // "01" is a name, not a position; nine digits keep clear of overflow.
        if (key.Length is 0 or > 9 || (key[0] == '0' && key.Length > 1)) return false;
        foreach (var c in key)
        {
            if (c is < '0' or > '9') return false;
            index = index * 10 + (c - '0');
        }
        return true;
    }
}

/// <summary>Reading, changing and writing out trees.</summary>
internal static class Tree
{
    const int MaxDepth = 64;

    static JsonWriterOptions WriterOptions => new()
    {
        // Stored text stays readable: only what JSON itself needs is escaped, not every letter outside ASCII.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static TreeNode? Get(TreeNode? root, ReadOnlySpan<string> keys)
    {
        var node = root;
        foreach (var key in keys)
        {
            if (node is not TreeBranch branch) return null;
            node = branch[key];
        }
        return node;
    }

    /// <summary>The tree with the node at the keys replaced; a leaf on the way becomes a branch, a branch left empty goes.</summary>
    public static TreeNode? Set(TreeNode? root, ReadOnlySpan<string> keys, TreeNode? value)
    {
        if (keys.IsEmpty) return value;
        var branch = root as TreeBranch;
        var child = branch?[keys[0]];
        var changed = Set(child, keys[1..], value);
        if (ReferenceEquals(child, changed)) return root;
        return TreeBranch.With(branch, keys[0], changed);
    }

    public static bool Same(TreeNode? a, TreeNode? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is TreeLeaf x && b is TreeLeaf y) return x.Value.Equals(y.Value);
        if (a is not TreeBranch p || b is not TreeBranch q || p.Children.Length != q.Children.Length) return false;
        for (var i = 0; i < p.Children.Length; i++)
        {
            if (p.Children[i].Key != q.Children[i].Key || !Same(p.Children[i].Value, q.Children[i].Value)) return false;
        }
        return true;
    }

    /// <summary>The tree of a JSON text; null when nothing in it is stored. Throws <see cref="ArgumentException"/> naming the path.</summary>
    public static TreeNode? Parse(string json, string path)
    {
        ArgumentNullException.ThrowIfNull(json);
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), new JsonReaderOptions { MaxDepth = MaxDepth });
        try
        {
            if (!reader.Read()) throw new JsonException("the text is empty");
            var node = Read(ref reader, path);
            if (reader.Read()) throw new JsonException("there is more after the value");
            return node;
        }
        catch (JsonException e)
        {
            throw new ArgumentException($"The value written at \"{path}\" is not JSON: {e.Message}", nameof(json), e);
        }
    }

    static TreeNode? Read(ref Utf8JsonReader reader, string path) => reader.TokenType switch
    {
        JsonTokenType.StartObject => ReadObject(ref reader, path),
        JsonTokenType.StartArray => ReadArray(ref reader, path),
        JsonTokenType.String => new TreeLeaf(reader.GetString()!),
        JsonTokenType.Number => reader.TryGetInt64(out var whole) ? new TreeLeaf(whole) : Number(reader.GetDouble()),
        JsonTokenType.True => new TreeLeaf(true),
        JsonTokenType.False => new TreeLeaf(false),
        _ => null,
    };

    static TreeBranch? ReadObject(ref Utf8JsonReader reader, string path)
    {
        var children = new List<KeyValuePair<string, TreeNode>>();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            DatabasePath.CheckKey(key, path);
            reader.Read();
            if (Read(ref reader, path) is { } child) children.Add(new(key, child));
        }
        return TreeBranch.Of(children);
    }

    // An array is stored as an object of its positions; the positions of nulls stay empty.
    static TreeBranch? ReadArray(ref Utf8JsonReader reader, string path)
    {
        var children = new List<KeyValuePair<string, TreeNode>>();
        for (var index = 0; reader.Read() && reader.TokenType != JsonTokenType.EndArray; index++)
        {
            if (Read(ref reader, path) is { } child) children.Add(new(Position(index), child));
        }
        return TreeBranch.Of(children);
    }

    static readonly System.Collections.Immutable.ImmutableArray<string> s_positions = [.. Enumerable.Range(0, 1024).Select(i => i.ToString(CultureInfo.InvariantCulture))];

    static string Position(int index) => index < s_positions.Length ? s_positions[index] : index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The leaf of a plain value; null deletes.</summary>
    public static TreeNode? Of(object? value, string path, TimeProvider clock) => value switch
    {
        null => null,
        string text => new TreeLeaf(text),
        bool flag => new TreeLeaf(flag),
        long or int or short or byte or sbyte or ushort or uint => new TreeLeaf(Convert.ToInt64(value, CultureInfo.InvariantCulture)),
        double or float when double.IsFinite(Convert.ToDouble(value, CultureInfo.InvariantCulture)) => Number(Convert.ToDouble(value, CultureInfo.InvariantCulture)),
        ServerTimestamp => new TreeLeaf(clock.GetUtcNow().ToUnixTimeMilliseconds()),
        _ => throw new ArgumentException(
            $"The value written at \"{path}\" is a {value.GetType().Name}; write a string, a whole or finite number, a bool, null or the server timestamp.",
            nameof(value)),
    };

    // Whole numbers are kept as whole numbers whatever way they were written, so 1.0 and 1 are the same value.
    static TreeLeaf Number(double value) =>
        Math.Abs(value) <= (1L << 53) && Math.Floor(value) == value ? new TreeLeaf((long)value) : new TreeLeaf(value);

    /// <summary>The JSON text of a node; with <paramref name="arrays"/>, objects of positions are written as arrays.</summary>
    public static string ToJson(TreeNode node, bool arrays)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions)) Write(writer, node, arrays);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    static void Write(Utf8JsonWriter writer, TreeNode node, bool arrays)
    {
        switch (node)
        {
            case TreeLeaf { Value: string text }: writer.WriteStringValue(text); break;
            case TreeLeaf { Value: long whole }: writer.WriteNumberValue(whole); break;
            case TreeLeaf { Value: double number }: writer.WriteNumberValue(number); break;
            case TreeLeaf { Value: bool flag }: writer.WriteBooleanValue(flag); break;
            case TreeBranch branch when arrays && branch.IsArray(out var length):
                writer.WriteStartArray();
                for (var i = 0; i < length; i++)
                {
                    if (branch[i.ToString(CultureInfo.InvariantCulture)] is { } item) Write(writer, item, arrays);
                    else writer.WriteNullValue();
                }
                writer.WriteEndArray();
                break;
            case TreeBranch branch:
                writer.WriteStartObject();
                foreach (var (key, child) in branch.Children)
                {
                    writer.WritePropertyName(key);
                    Write(writer, child, arrays);
                }
                writer.WriteEndObject();
                break;
        }
    }

    /// <summary>A fresh, mutable copy for a reader, with objects of positions as arrays.</summary>
    public static JsonNode ToJsonNode(TreeNode node)
    {
        switch (node)
        {
            case TreeLeaf { Value: string text }: return JsonValue.Create(text);
            case TreeLeaf { Value: long whole }: return JsonValue.Create(whole);
            case TreeLeaf { Value: double number }: return JsonValue.Create(number);
            case TreeLeaf { Value: bool flag }: return JsonValue.Create(flag);
            case TreeBranch branch when branch.IsArray(out var length):
                var array = new JsonArray();
                for (var i = 0; i < length; i++)
                    array.Add(branch[i.ToString(CultureInfo.InvariantCulture)] is { } item ? ToJsonNode(item) : null);
                return array;
            default:
                var obj = new JsonObject();
                foreach (var (key, child) in ((TreeBranch)node).Children) obj[key] = ToJsonNode(child);
                return obj;
        }
    }
}
