/*
 * Runs the shared database contract against the store kept in a SQLite file, then tests what such
 * a file brings in: damage, the amount of text a save writes, long JSON and an older layout. Each
 * test gets its own temporary folder, and opening a second store on the same path shows what has
 * reached the disk. A Set call only queues its write; EndFrame sends it on its way to the file,
 * and the write's task is awaited after that.
 */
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
            // The type test comes first, so other statements leave the count alone: the first
            // INSERT makes rows 1 and returns, the second makes it 2 and goes on to close the
            // connection.
            if (!command.CommandText.StartsWith("INSERT", StringComparison.Ordinal) || ++rows < 2) return;
            sqlite.StatementRan = null;
            command.Connection!.Close();
        };
    }

    /// <summary>
    /// Needs the file closed on platforms that lock open files, so tests dispose their stores and
    /// open raw connections with Pooling=False.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("not a database", "not a database")]
    [InlineData("a value that is not JSON", "users/u/coins")]
    [InlineData("a newer layout", "newer version")]
    public async Task A_damaged_file_is_refused_naming_it_and_left_alone(string damage, string said)
    {
        // No EndFrame here: disposing the store has to write the value, as the UPDATE below needs
        // its row.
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
                    // user_version is a number SQLite keeps in the file's header for the
                    // application's own use; the other branch leaves the table sound but cuts one
                    // row's JSON off inside its first key.
                    command.CommandText = damage == "a newer layout" ? "PRAGMA user_version = 99" : "UPDATE nodes SET value = '{\"broken' WHERE path = 'users/u/coins'";
                    command.ExecuteNonQuery();
                }
                break;
        }
        // Read after the damage, so the comparison at the end shows that the refused Open changed
        // no byte.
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
        // The loop leaves a comma after item 199, so an empty object closes the array as item 200
        // and keeps the JSON valid.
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

    // Twenty stories, each with a long list of forks beside its small saved state.
    static string Record(int coins)
    {
        var record = new StringBuilder($"{{\"coins\": {coins}, \"purchasedItems\": [");
        for (var i = 0; i < 20; i++)
            record.Append($"{{\"Forks\": [{{\"forks\": [{string.Join(',', Enumerable.Range(0, 300).Select(f => $"\"Branch{f}\""))}]}}], \"story\": {{\"storyID\": {i}, \"savedCommand\": 1}}}},");
        record.Length--;
        return record.Append("]}").ToString();
    }

    [Fact]
    public async Task A_line_s_save_writes_only_that_story_s_record_and_a_whole_record_save_only_what_changed()
    {
        await using var db = (SqliteRealtimeDatabase)Open();
        await Save(db, db.SetRawJsonAsync("users/u", Record(coins: 10)));
        var written = 0L;
        db.StatementRan = command =>
        {
            // Counts the characters of each INSERT's second parameter, which must be bound as a
            // string for the cast to hold.
            if (command.CommandText.StartsWith("INSERT", StringComparison.Ordinal)) written += ((string)command.Parameters[1].Value!).Length;
        };

        await Save(db, db.SetRawJsonAsync("users/u/purchasedItems/3/story", """{"storyID": 3, "savedCommand": 2}"""));
        var line = written;
        written = 0;
        // Besides the coins, this record puts story 3 back to savedCommand 1, so two small changes
        // have to be found among twenty stories.
        await Save(db, db.SetRawJsonAsync("users/u", Record(coins: 9)));

        // One story's forks are 3,489 characters of JSON (300 quoted names and 299 commas), so
        // rewriting a single list would break the limit of 100; the lower bound of 1 shows that
        // something was written.
        Assert.InRange(line, 1, 100);
        Assert.InRange(written, 1, 100);
        await using var reopened = Open();
        Assert.Equal("""{"savedCommand":1,"storyID":3}""", (await reopened.GetAsync("users/u/purchasedItems/3/story")).GetRawJsonValue());
        Assert.Equal(9, (long)(await reopened.GetAsync("users/u/coins")).Value!);
        Assert.Equal("Branch299", (string)(await reopened.GetAsync("users/u/purchasedItems/19/Forks/0/forks/299")).Value!);
    }

    [Fact]
    public async Task A_long_text_read_aside_keeps_reads_writes_listeners_and_frames_in_order()
    {
        var record = Record(coins: 10);
        Assert.True(record.Length > SqliteRealtimeDatabase.ReadAsideFrom);
        var heard = new List<string>();
        await using (var db = Open())
        {
            using var coins = Listen(db, "users/u/coins", heard);
            var whole = db.SetRawJsonAsync("users/u", record);
            _ = db.SetValueAsync("users/u/coins", 11);
            var later = new List<string>();
            // Registered after both writes, so it must hear 19 from the queued text and not a
            // first "none".
            using var energy = Listen(db, "users/u/purchasedItems/19/story/storyID", later);

            Assert.Equal(11, (long)(await db.GetAsync("users/u/coins")).Value!);
            db.EndFrame();
            await whole;
            // Leading spaces are valid JSON and carry the text past the threshold, so the error
            // shows only at the cut-off end. The energy write of the same frame must still be
            // saved, and the purchasedItems already stored must stay.
            var broken = db.SetRawJsonAsync("users/u/purchasedItems", "[" + new string(' ', SqliteRealtimeDatabase.ReadAsideFrom) + "{\"story\": ");
            var energyWrite = db.SetValueAsync("users/u/energy", 2);
            db.EndFrame();

            await Assert.ThrowsAsync<ArgumentException>(() => broken);
            await energyWrite;
            RunMainThread();
            Assert.Equal(["none", "10", "11"], heard);
            Assert.Equal(["19"], later);
        }
        await using var reopened = Open();
        AssertJson("""{"coins": 11, "energy": 2}""", $$"""{"coins": {{await Read(reopened, "users/u/coins")}}, "energy": {{await Read(reopened, "users/u/energy")}}}""");
        Assert.Equal("Branch299", (string)(await reopened.GetAsync("users/u/purchasedItems/19/Forks/0/forks/299")).Value!);
    }

    [Fact]
    public async Task A_file_of_the_older_layout_is_split_into_today_s_rows_when_it_opens()
    {
        using (var connection = new SqliteConnection($"Data Source={File};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // The older layout keeps all of purchasedItems in one row, with arrays written as
            // objects keyed by index.
            command.CommandText = """
                CREATE TABLE nodes (path TEXT PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;
                INSERT INTO nodes VALUES ('users/u/coins', '7');
                INSERT INTO nodes VALUES ('users/u/purchasedItems', '{"0":{"story":{"storyID":0}},"1":{"Forks":{"0":{"forks":{"0":"Kite"}}},"story":{"storyID":1}}}');
                INSERT INTO nodes VALUES ('purchases/u/order-1', '"coins_15"');
                PRAGMA user_version = 1;
                """;
            command.ExecuteNonQuery();
        }

        await using (var db = Open())
        {
            Assert.Equal("""{"coins":7,"purchasedItems":[{"story":{"storyID":0}},{"Forks":[{"forks":["Kite"]}],"story":{"storyID":1}}]}""", (await db.GetAsync("users/u")).GetRawJsonValue());
            await Save(db, db.SetRawJsonAsync("users/u/purchasedItems/1/story", """{"storyID": 1, "savedCommand": 4}"""));
        }

        await using var reopened = Open();
        Assert.Equal("""{"coins":7,"purchasedItems":[{"story":{"storyID":0}},{"Forks":[{"forks":["Kite"]}],"story":{"savedCommand":4,"storyID":1}}]}""", (await reopened.GetAsync("users/u")).GetRawJsonValue());
        Assert.Equal("coins_15", (string)(await reopened.GetAsync("purchases/u/order-1")).Value!);
        using var check = new SqliteConnection($"Data Source={File};Pooling=False");
        check.Open();
        using var rows = check.CreateCommand();
        // Reads would give the same JSON from an unsplit row, so a look at the table itself is
        // needed to show that the story has its own.
        rows.CommandText = "SELECT count(*) FROM nodes WHERE path = 'users/u/purchasedItems/1/story'";
        Assert.Equal(1L, rows.ExecuteScalar());
    }

    static async Task Save(IRealtimeDatabase db, Task write)
    {
        // Arguments are evaluated before the call, so the write is already queued and belongs to
        // the frame ended here; a failed save then surfaces from the await.
        db.EndFrame();
        await write;
    }
}
