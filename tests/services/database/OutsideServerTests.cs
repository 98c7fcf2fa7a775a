using System.Text.Json.Nodes;
using Quorlin.Services.Database;

namespace Quorlin.Services.Tests.Database;

/// <summary>A test run only against a database server written elsewhere, at the address in QUORLIN_TEST_DATABASE_URL.</summary>
public sealed class OutsideServerFactAttribute : FactAttribute
{
    public const string Variable = "QUORLIN_TEST_DATABASE_URL";

    public OutsideServerFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) Skip = $"{Variable} names no outside database server";
    }
}

/// <summary>
/// Reads and writes against a server nobody here wrote. It may stream nothing, take no token and stop at a request it
/// cannot parse, so these tests keep to plain keys, one-time reads and writes.
/// </summary>
public sealed class OutsideServerTests
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    // Each test writes under a root of its own, so runs never meet.
    readonly string _root = "runs/r" + Guid.NewGuid().ToString("N")[..12];

    static HostedRealtimeDatabase Open() =>
        new(new Uri(Environment.GetEnvironmentVariable(OutsideServerFactAttribute.Variable)!), null, TimeProvider.System, work => work());

    [OutsideServerFact]
    public async Task A_record_written_in_frames_reads_back_whole_from_another_client()
    {
        await using (var db = Open())
        {
            _ = db.SetRawJsonAsync($"{_root}/users/u", """{"coins": 38, "name": "Илья", "purchasedItems": [{"story": {"storyID": 0, "savedBlock": "Ferry"}}, {"story": {"storyID": 1}}]}""");
            await db.FlushAsync().WaitAsync(Patience);
            // One frame: a payment, what it bought, a line, and a node deleted.
            _ = db.SetValueAsync($"{_root}/users/u/coins", 33);
            _ = db.SetValueAsync($"{_root}/users/u/items/lantern", 1);
            _ = db.SetRawJsonAsync($"{_root}/users/u/purchasedItems/1/story", """{"storyID": 1, "savedBlock": "Dock", "savedCommand": 4}""");
            _ = db.SetValueAsync($"{_root}/users/u/name", null);
            await db.FlushAsync().WaitAsync(Patience);
        }

        await using var other = Open();
        var record = (await other.GetAsync($"{_root}/users/u").WaitAsync(Patience)).GetRawJsonValue();
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("""
            {"coins": 33, "items": {"lantern": 1},
             "purchasedItems": [{"story": {"storyID": 0, "savedBlock": "Ferry"}}, {"story": {"storyID": 1, "savedBlock": "Dock", "savedCommand": 4}}]}
            """), JsonNode.Parse(record!)), record);
        Assert.False((await other.GetAsync($"{_root}/users/nobody").WaitAsync(Patience)).Exists);
    }

    [OutsideServerFact]
    public async Task The_server_time_is_read_back_and_a_whole_record_save_drops_it()
    {
        await using var db = Open();
        _ = db.SetValueAsync($"{_root}/users/u/timeStamp", ServerValue.Timestamp);
        await db.FlushAsync().WaitAsync(Patience);

        var stamp = (await db.GetAsync($"{_root}/users/u/timeStamp").WaitAsync(Patience)).Value!.GetValue<long>();
        Assert.InRange(stamp, DateTimeOffset.UnixEpoch.AddYears(50).ToUnixTimeMilliseconds(), long.MaxValue);

        _ = db.SetRawJsonAsync($"{_root}/users/u", """{"coins": 1}""");
        await db.FlushAsync().WaitAsync(Patience);
        await using var other = Open();
        Assert.Equal("""{"coins":1}""", (await other.GetAsync($"{_root}/users/u").WaitAsync(Patience)).GetRawJsonValue());
    }
}
