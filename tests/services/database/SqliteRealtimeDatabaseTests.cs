using System.Text;
using Microsoft.Data.Sqlite;
using Quorlin.Services.Database;

namespace Quorlin.Services.Tests.Database;

public sealed class SqliteRealtimeDatabaseTests : RealtimeDatabaseContract, IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("quorlin-db-").FullName;

    string File => Path.Combine(_folder, "database.sqlite");

    protected override IRealtimeDatabase OpenStore(TimeProvider clock, Action<Action> post) => SqliteRealtimeDatabase.Open(File, clock, post);

    protected override void BreakNextSave(IRealtimeDatabase db)
    {
        var sqlite = (SqliteRealtimeDatabase)db;
        var rows = 0;
        // The connection drops once two rows of the frame are in.
        sqlite.StatementRan = command =>
        {
            if (!command.CommandText.StartsWith("INSERT", StringComparison.Ordinal) || ++rows < 2) return;
            sqlite.StatementRan = null;
            command.Connection!.Close();
        };
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("not a database", "not a database")]
    [InlineData("a value that is not JSON", "users/u/coins")]
    [InlineData("a newer layout", "newer version")]
    public async Task A_damaged_file_is_refused_naming_it_and_left_alone(string damage, string said)
    {
        await using (var db = Open()) _ = db.SetValueAsync("users/u/coins", 1);
        switch (damage)
        {
            case "not a database":
                System.IO.File.WriteAllText(File, "These are not the pages of a database, however many there are. " + new string('x', 8000));
                break;
            default:
                using (var connection = new SqliteConnection($"Data Source={File};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    command.CommandText = damage == "a newer layout" ? "PRAGMA user_version = 99" : "UPDATE nodes SET value = '{\"broken' WHERE path = 'users/u/coins'";
                    command.ExecuteNonQuery();
                }
                break;
        }
        var before = System.IO.File.ReadAllBytes(File);

        var refused = Assert.Throws<DatabaseException>(() => SqliteRealtimeDatabase.Open(File, Clock, _ => { }));

        Assert.Contains(File, refused.Message);
        Assert.Contains(said, refused.Message);
        Assert.Equal(before, System.IO.File.ReadAllBytes(File));
    }

    [Fact]
    public async Task A_whole_record_write_returns_before_the_disk_is_touched()
    {
        var record = new StringBuilder("{\"coins\": 12, \"purchasedItems\": [");
        for (var i = 0; i < 200; i++) record.Append($"{{\"story\": {{\"storyID\": \"story{i}\", \"line\": {i}, \"text\": \"{new string('ж', 100)}\"}}}},");
        record.Append("{}]}");
        await using var db = Open();

        var saved = db.SetRawJsonAsync("users/u", record.ToString());

        Assert.False(saved.IsCompleted);
        Assert.Equal(12, (long)(await db.GetAsync("users/u/coins")).Value!);
        await using (var other = Open()) Assert.False((await other.GetAsync("users")).Exists);
        db.EndFrame();
        await saved;
        await using (var other = Open()) Assert.Equal("story199", (string)(await other.GetAsync("users/u/purchasedItems/199/story/storyID")).Value!);
    }
}
