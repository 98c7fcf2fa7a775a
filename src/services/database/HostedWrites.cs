using System.Text.Json.Nodes;

namespace Quorlin.Services.Database;

/// <summary>One write: where, the value the tree holds at once, and the JSON the server is sent (null deletes).</summary>
internal sealed record HostedWrite(string[] Keys, TreeNode? Local, JsonNode? Wire, bool Stamped)
{
    /// <summary>Completes when the frame it was handed over in is done with, saved or not; null until its frame ends.</summary>
    public Task? Sent { get; set; }
}

/// <summary>The writes of one frame, sent as one request; an empty one only waits for those before it.</summary>
internal sealed class HostedBatch
{
    readonly TaskCompletionSource _saved = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public List<HostedWrite> Writes { get; } = [];

    /// <summary>Sent even while the database is offline: the game is flushing before it quits.</summary>
    public bool Forced { get; init; }

    public Task Saved => _saved.Task;

    public void Succeed() => _saved.TrySetResult();

    public void Fail(Exception error) => _saved.TrySetException(error);
}

/// <summary>Turns a frame's writes into the one request that makes them all, or none of them, land.</summary>
internal static class HostedRequest
{
    /// <summary>The placeholder the server swaps for its own time.</summary>
    public static JsonObject TimestampPlaceholder() => new() { [".sv"] = "timestamp" };

    /// <summary>Writes that do not overlap, in the order first made, each later write folded into the one above it.</summary>
    public static List<(string[] Keys, JsonNode? Value)> Fold(IEnumerable<HostedWrite> writes)
    {
        var folded = new List<(string[] Keys, JsonNode? Value)>();
        foreach (var write in writes)
        {
            // A write at or above earlier ones replaces them.
            folded.RemoveAll(f => DatabasePath.IsUnder(f.Keys, write.Keys));
            var above = folded.FindIndex(f => DatabasePath.IsUnder(write.Keys, f.Keys));
            if (above < 0)
            {
                folded.Add((write.Keys, write.Wire?.DeepClone()));
                continue;
            }
            var (keys, value) = folded[above];
            folded[above] = (keys, SetInside(value, write.Keys.AsSpan(keys.Length), write.Wire?.DeepClone()));
        }
        return folded;
    }

    /// <summary>
    /// The method, node and body that carry the folded writes: one write is put or deleted where it is, several are
    /// one patch at their nearest common parent with their paths below it as keys.
    /// </summary>
    public static (HttpMethod Method, string[] At, string? Body) Of(List<(string[] Keys, JsonNode? Value)> folded)
    {
        if (folded.Count == 1)
        {
            var (keys, value) = folded[0];
            return value is null ? (HttpMethod.Delete, keys, null) : (HttpMethod.Put, keys, value.ToJsonString());
        }
        var common = folded[0].Keys.Length;
        foreach (var (keys, _) in folded.Skip(1))
        {
            var same = 0;
            while (same < Math.Min(common, keys.Length) && keys[same] == folded[0].Keys[same]) same++;
            common = same;
        }
        var at = folded[0].Keys[..common];
        var body = new JsonObject();
        foreach (var (keys, value) in folded) body[DatabasePath.Join(keys.AsSpan(common))] = value;
        return (HttpMethod.Patch, at, body.ToJsonString());
    }

    public static JsonNode? SetInside(JsonNode? node, ReadOnlySpan<string> keys, JsonNode? value)
    {
        if (keys.IsEmpty) return value;
        var branch = node is JsonObject found && !found.ContainsKey(".sv") ? found : new JsonObject();
        branch.Remove(keys[0], out var child);
        // Inside a value that replaces the node, a deleted child is simply not there.
        if (SetInside(child, keys[1..], value) is { } changed) branch[keys[0]] = changed;
        return branch;
    }
}
