using System.Text.Json.Nodes;
using Quorlin.Engine;

public static partial class DBProcessor
{
    // The branch of the player's node that holds the marks of granted orders, beside the record's own fields.
    const string KeptBranch = "purchases";

    // A whole-record save replaces the player's node, and with it every child the record's fields do not hold; such a
    // child, once kept, is written again with each of those saves, in the same frame, until it is let go.
    static readonly RunLocal<Dictionary<string, KeptChild>> s_kept = new(() => new(StringComparer.Ordinal));

    sealed class KeptChild(string json)
    {
        public string Json { get; } = json;

        public TaskCompletionSource Landed { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>Writes a node inside the player's record that its fields do not hold, and keeps it through whole-record saves.</summary>
    /// <returns>Completes once one of its writes has landed.</returns>
    public static Task KeepInRecord(string path, string json)
    {
        var kept = new KeptChild(json);
        s_kept.Value[path] = kept;
        WriteKept(path, kept);
        return kept.Landed.Task;
    }

    /// <summary>Stops keeping a node; the next whole-record save drops it.</summary>
    public static void LetGo(string path) => s_kept.Value.Remove(path);

    /// <summary>The kept nodes under a path of the current player's record, as full paths.</summary>
    public static List<string> KeptUnder(string path) => [.. s_kept.Value.Keys.Where(p => p.StartsWith(path + "/", StringComparison.Ordinal))];

    static void WriteKeptChildren()
    {
        var record = UserPath(S.userID) + "/";
        foreach (var (path, kept) in s_kept.Value)
            if (path.StartsWith(record, StringComparison.Ordinal)) WriteKept(path, kept);
    }

    static void WriteKept(string path, KeptChild kept) =>
        Db.SetRawJsonAsync(path, kept.Json).ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) kept.Landed.TrySetResult();
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    /// <summary>Takes the kept nodes a loaded record holds, so that the saves of this run keep them too.</summary>
    static void TakeKeptChildren(string id, JsonNode? record)
    {
        var branch = UserPath(id) + "/" + KeptBranch;
        foreach (var path in KeptUnder(branch)) s_kept.Value.Remove(path);
        if (record is not JsonObject fields || fields[KeptBranch] is not JsonObject children) return;
        foreach (var (key, value) in children)
            if (value is not null) s_kept.Value[branch + "/" + key] = new KeptChild(value.ToJsonString());
    }
}
