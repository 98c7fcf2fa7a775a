using System.Text.Json.Nodes;

namespace Quorlin.Services.Database;

/// <summary>The value of one node at one moment; later writes do not change it.</summary>
public sealed class DataSnapshot
{
    readonly TreeNode? _node;
    JsonNode? _value;

    internal DataSnapshot(string path, TreeNode? node)
    {
        Path = path;
        _node = node;
    }

    public string Path { get; }

    public bool Exists => _node is not null;

    /// <summary>The value as JSON, objects of positions as arrays; this snapshot's own copy, free to change.</summary>
    public JsonNode? Value
    {
        get
        {
            if (_node is null) return null;
            if (_value is null) Interlocked.CompareExchange(ref _value, Tree.ToJsonNode(_node), null);
            return _value;
        }
    }

    /// <summary>The value as JSON text, or null when the node does not exist.</summary>
    public string? GetRawJsonValue() => _node is null ? null : Tree.ToJson(_node, arrays: true);

    public override string ToString() => $"{Path} = {GetRawJsonValue() ?? "(none)"}";
}
