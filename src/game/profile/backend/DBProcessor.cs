using System.Globalization;
using System.Text.Json;
using Brisato.UI.Modal;
using Quorlin.Engine;
using Quorlin.Services.Database;

/// <summary>
/// The gateway to the player's record in the realtime database: the user id, loading and creating the record,
/// saving it whole or one story at a time, the server-time offset, cooldown tests and the connection state.
/// </summary>
public static partial class DBProcessor
{
    public const int RECONNECT_COUNT_MAX = 5;
    public const float RECONNECT_WAIT_TIME = 15.0f;

    sealed class State
    {
        public string userID = "Zirvo";
        public int reconnect_count;
        public bool isConnected = true;
        public Action OnUserDataLoaded = delegate { };
        public Action<int> OnReconnectFailed = delegate { };
        public Action OnReconnectLimit = delegate { };
        public Action OnReconnectSucceded = delegate { };
        public Action<bool> OnUserConnectionChange = delegate { };
        public PlayerData? pd;
        public long _serverTimeOffset;
        public bool connectionWatched;
        // While the record of a newly set user is being read, saves wait: they would write the old record over it.
        public bool readPending;
        public bool saveHeld;
        public bool unsavedTold;
        public (string Id, PlayerData? Record)? former;

        public State() => Log.Info("Static constructor");
    }

    static readonly RunLocal<State> s_state = new(() => new State());

    static State S => s_state.Value;

    static IRealtimeDatabase Db => Run.Current.Host.Services.Get<IRealtimeDatabase>();

    public static string userID => S.userID;

    public static PlayerData? pd
    {
        get => S.pd;
        set => S.pd = value;
    }

    public static long ServerTimeOffset
    {
        get => Interlocked.Read(ref S._serverTimeOffset);
        set => Interlocked.Exchange(ref S._serverTimeOffset, value);
    }

    public static bool ConnectionState => S.isConnected;

    /// <summary>Whether the record of a newly set user is still being read; until it is, the record in memory is the one before.</summary>
    public static bool Switching => S.readPending;

    public static int GetReconnectCount => S.reconnect_count;

    public static event Action OnUserDataLoaded { add => S.OnUserDataLoaded += value; remove => S.OnUserDataLoaded = (S.OnUserDataLoaded - value)!; }
    public static event Action<int> OnReconnectFailed { add => S.OnReconnectFailed += value; remove => S.OnReconnectFailed = (S.OnReconnectFailed - value)!; }
    public static event Action OnReconnectLimit { add => S.OnReconnectLimit += value; remove => S.OnReconnectLimit = (S.OnReconnectLimit - value)!; }
    public static event Action OnReconnectSucceded { add => S.OnReconnectSucceded += value; remove => S.OnReconnectSucceded = (S.OnReconnectSucceded - value)!; }
    public static event Action<bool> OnUserConnectionChange { add => S.OnUserConnectionChange += value; remove => S.OnUserConnectionChange = (S.OnUserConnectionChange - value)!; }

    static string UserPath(string id) => "users/" + id;

    const int MaxUserIdLength = 128;
    // Each would change the path a record is kept at, or is refused in a key by hosted databases.
    const string KeyForbidden = "/.#$[]";

    /// <summary>Whether an id can name a record: a non-empty key with none of the characters that would change its path.</summary>
    public static bool IsValidUserId(string? id) => UserIdProblem(id) is null;

    /// <summary>Why an id cannot name a record, as the end of a sentence about it ("holds \"/\""), or null when it can.</summary>
    public static string? UserIdProblem(string? id)
    {
        if (string.IsNullOrWhiteSpace(id)) return "is empty";
        if (id.Length > MaxUserIdLength) return $"is longer than {MaxUserIdLength} characters";
        var forbidden = id.AsSpan().IndexOfAny(KeyForbidden);
        if (forbidden >= 0) return $"holds \"{id[forbidden]}\", which a record's key may not";
        if (id.Any(char.IsControl)) return "holds a control character";
        return null;
    }

    public static void SetUserID(string id)
    {
        if (UserIdProblem(id) is { } problem)
        {
            Log.Error($"Refusing the user id \"{id}\": it {problem}");
            throw new ArgumentException($"The user id \"{id}\" cannot name a profile: it {problem}.", nameof(id));
        }
        if (S.userID != id && S.pd is not null)
        {
            // The record being left is saved whole first: what waits in memory for the next save is its own.
            SetPlayerData();
            S.former = (S.userID, Player.Existing?.HasProfile == true ? Player.PlayerData : null);
        }
        S.userID = id;
        Log.Info("Set user id to " + id);
        S.readPending = true;
        if (!S.connectionWatched)
        {
            // One listener for the whole run: a second would count every drop twice.
            S.connectionWatched = true;
            Db.Listen(InfoPaths.Connected, HandleConnectedChanged);
        }
        Db.Listen(UserPath(id) + "/coins", _ => { }, Coins_ValueChanged);
        Log.Info("Set user id end ");
    }

    public static string GetUserID() => S.userID;

    public static void GetPlayer() => _ = Load(createWhenMissing: true);

    public static void GetGameServicesPlayer() => _ = Load(createWhenMissing: false);

    static async Task Load(bool createWhenMissing)
    {
        Log.Info("Get Player start");
        var db = Db;
        db.SetPersistenceEnabled(false);
        var id = S.userID;
        var read = db.GetAsync(UserPath(id));
        Log.Info("Get Player end");
        DataSnapshot snapshot;
        try
        {
            snapshot = await read;
        }
        catch (Exception e) when (e is DatabaseException or IOException or HttpRequestException or TimeoutException)
        {
            Log.Info($"task faulted {e.Message}");
            ReadFailed(createWhenMissing, "ProfileReadFailed", null);
            return;
        }
        Log.Info("task completed: GetPlayer");
        if (!snapshot.Exists)
        {
            Log.Info("Player doesnt exist");
            S.readPending = false;
            S.former = null;
            if (createWhenMissing) await CreateNewPlayer();
            else ReleaseHeldSave(force: true);
            return;
        }
        var json = snapshot.GetRawJsonValue()!;
        // The record can run to megabytes; its size says enough in a log.
        Log.Info("Loading player: " + System.Text.Encoding.UTF8.GetByteCount(json).ToString(CultureInfo.InvariantCulture) + " bytes");
        PlayerData record;
        try
        {
            record = PlayerData.Deserialize(json);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            // A record we cannot read is left exactly as it is: writing ours over it would lose the player's progress.
            Log.Error($"The record of {id} cannot be read: {e.Message}");
            ReadFailed(createWhenMissing, "ProfileDamaged", e.Message);
            return;
        }
        record.MendCounts();
        S.pd = record;
        TakeKeptChildren(id, snapshot.Value);
        S.readPending = false;
        S.saveHeld = false;
        S.former = null;
        AttachDateListeners(["/nextFreeSpin", "/nextAdSpin", "/nextFreeCoins", "/nextWatchAd", "/nextDailyReward"]);
        Log.Info(record.coins.ToString(CultureInfo.InvariantCulture));
        S.OnUserDataLoaded();
        Log.Info("AFTERSHOCK");
        if (StoriesMoved(json, record))
        {
            // A story is saved at its place in the list, so the stored list must have the places the game counts.
            Log.Warning($"The stories of {id} were stored with gaps; the record is written again without them");
            SetPlayerData();
        }
    }

    static bool StoriesMoved(string json, PlayerData record)
    {
        using var document = JsonDocument.Parse(json);
        if (!document.RootElement.TryGetProperty("purchasedItems", out var stories)) return false;
        return stories.ValueKind != JsonValueKind.Array || stories.GetArrayLength() != record.purchasedItems.Count;
    }

    static void ReadFailed(bool startUp, string message, string? error)
    {
        if (S.former is { } former)
        {
            // A failed switch of account keeps the account and record the player had.
            S.userID = former.Id;
            S.former = null;
            S.readPending = false;
            ReleaseHeldSave(force: false);
            ModalManager.Show(message, [new("OK")], back: true, error: error);
            return;
        }
        ModalManager.Show(message, [new("Retry", () => { if (startUp) GetPlayer(); else GetGameServicesPlayer(); })], back: true, error: error);
    }

    static void ReleaseHeldSave(bool force)
    {
        S.readPending = false;
        var held = S.saveHeld;
        S.saveHeld = false;
        if (held || force) SetPlayerData();
    }

    public static async Task CreateNewPlayer()
    {
        var record = new PlayerData();
        S.pd = record;
        var db = Db;
        var id = S.userID;
        var stampWrite = db.SetValueAsync(UserPath(id) + "/timeStamp", ServerValue.Timestamp);
        var stampRead = db.GetAsync(UserPath(id) + "/timeStamp");
        Log.Info("Creating new player ");
        try
        {
            await db.SetRawJsonAsync(UserPath(id), record.CreationJson());
        }
        catch (DatabaseException e)
        {
            // Without its first write there is no record to play on; the player may try again.
            Log.Error($"The record of {id} could not be created: {e.Message}");
            ReadFailed(startUp: true, "ProfileCreateFailed", null);
            return;
        }
        // A new player has nothing to catch up on, so this version's notes count as read. The record is
        // created with its defaults; the next whole-record save carries the version.
        record.lastPatchCheck = VersionChecker.GetVersion();
        try
        {
            await stampWrite;
        }
        catch (DatabaseException e)
        {
            Log.Info($"task faulted {e.Message}");
        }
        _ = Background.Run(() => NewPlayerServerStep(db, id, stampRead));
        S.readPending = false;
        S.OnUserDataLoaded();
    }

    static async Task NewPlayerServerStep(IRealtimeDatabase db, string id, Task<DataSnapshot> stampRead)
    {
        var reading = await ServerReading(stampRead).ConfigureAwait(false);
        if (reading is not { } server) return;
        AttachDateListeners(["/nextFreeSpin", "/nextAdSpin", "/nextWatchAd", "/nextDailyReward"]);
        var text = DateText.Write(server.Time);
        try
        {
            foreach (var node in new[] { "/nextWatchAd", "/nextFreeSpin", "/nextAdSpin", "/nextDailyReward" })
                await db.SetValueAsync(UserPath(id) + node, text).ConfigureAwait(false);
        }
        catch (DatabaseException)
        {
            // A failed date write ends the remaining ones; the next whole-record save writes them all.
        }
    }

    /// <summary>Saves the whole record; held while a newly set user's record is read, and never for a placeholder.</summary>
    public static void SetPlayerData()
    {
        var player = Player.Existing;
        if (player is null || !player.HasProfile) return;
        if (S.readPending)
        {
            S.saveHeld = true;
            return;
        }
        Write(UserPath(S.userID), Player.PlayerData.Serialize());
        WriteKeptChildren();
    }

    /// <summary>Saves one story's record at its position in the player's list.</summary>
    public static void SetPlayerData(StoryData sd)
    {
        Log.Info("save command");
        var player = Player.Existing;
        if (player is null || !player.HasProfile || S.readPending) return;
        var position = Player.PlayerData.purchasedItems.FindIndex(p => p.story.storyID == sd.storyID);
        if (position < 0)
        {
            Log.Warning($"Story {sd.storyID} has no record in the profile; its save is skipped");
            return;
        }
        Write(string.Format(CultureInfo.InvariantCulture, "users/{0}/purchasedItems/{1}/story", S.userID, position), JsonFields.ToStoredJson(sd));
    }

    static void Write(string path, string json)
    {
        var mainThread = Run.Current.MainThread;
        Db.SetRawJsonAsync(path, json).ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully)
            {
                mainThread.Post(() => S.unsavedTold = false);
                return;
            }
            var error = t.Exception?.GetBaseException();
            Log.Info($"task faulted {error?.Message}");
            if (error is DatabaseException unsaved) mainThread.Post(() => TellUnsaved(unsaved));
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Tells the player that progress is not being kept, whichever database refused it and why.</summary>
    /// <remarks>
    /// Told once until a save lands again: every line would otherwise bring the window back. The database keeps what
    /// it could not save and sends it with the next frame's writes; "OK" makes such a frame at once.
    /// </remarks>
    static void TellUnsaved(DatabaseException error)
    {
        if (S.unsavedTold) return;
        S.unsavedTold = true;
        if (error.DiskFull)
        {
            Log.Error("The device is full; the profile is not being saved");
            ModalManager.Show("DiskFull", [new("OK", SetPlayerData)], back: true);
            return;
        }
        Log.Error($"The profile is not being saved: {error.Message}");
        ModalManager.Show("ProfileNotSaved", [new("OK", SetPlayerData)], back: true, error: error.Message);
    }

    static void AttachDateListeners(IEnumerable<string> nodes)
    {
        foreach (var node in nodes)
        {
            Action<DataSnapshot> listener = node switch
            {
                "/nextFreeSpin" => freeSpin_ValueChanged,
                "/nextAdSpin" => adSpin_ValueChanged,
                "/nextFreeCoins" => nextFreeCoins_ValueChanged,
                "/nextWatchAd" => nextWatchAd_ValueChanged,
                _ => nextDailyReward_ValueChanged,
            };
            Db.Listen(UserPath(S.userID) + node, listener);
        }
    }

    // Each listener reads its node again rather than trusting the event, and copies it into the live record without a save.
    static void freeSpin_ValueChanged(DataSnapshot _) => CopyDate("/nextFreeSpin", "freespin value changed", (d, t) => d.nextFreeSpin = t, TimeSpan.Zero);
    static void adSpin_ValueChanged(DataSnapshot _) => CopyDate("/nextAdSpin", "Adspin value changed", (d, t) => d.nextAdSpin = t, TimeSpan.Zero);
    static void nextFreeCoins_ValueChanged(DataSnapshot _) => CopyDate("/nextFreeCoins", "next Free Coins value changed", (d, t) => d.nextFreeCoins = t, TimeSpan.Zero);
    static void nextWatchAd_ValueChanged(DataSnapshot _) => CopyDate("/nextWatchAd", "next watch ad value changed", (d, t) => d.nextWatchAd = t, TimeSpan.Zero);
    // A missing daily reward date is a day and an hour ago, so the reward is due at once.
    static void nextDailyReward_ValueChanged(DataSnapshot _) => CopyDate("/nextDailyReward", null, (d, t) => d.nextDailyReward = t, TimeSpan.FromHours(-25));

    static async void CopyDate(string node, string? line, Action<PlayerData, string> set, TimeSpan missingShift)
    {
        DataSnapshot snapshot;
        try
        {
            snapshot = await Db.GetAsync(UserPath(S.userID) + node);
        }
        catch (DatabaseException e)
        {
            Log.Error($"Reading {node} failed", e);
            return;
        }
        if (line is not null) Log.Info(line);
        var text = snapshot.Exists && snapshot.Value is System.Text.Json.Nodes.JsonValue value && value.TryGetValue<string>(out var t) ? t : null;
        set(Player.PlayerData, text ?? DateText.Write(Clock.Now + missingShift));
    }

    /// <summary>A server timestamp as the device's local wall-clock time.</summary>
    public static DateTime UnixTimeStampToDateTime(long unixTimeStamp) =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(DateTimeOffset.FromUnixTimeMilliseconds(unixTimeStamp).UtcDateTime, Clock.Provider.LocalTimeZone), DateTimeKind.Unspecified);

    /// <summary>Reads the server's timestamp and sets the offset from it: device time minus server time.</summary>
    static async Task<(DateTime Time, long Offset)?> ServerReading(Task<DataSnapshot> stampRead)
    {
        DataSnapshot stamp;
        try
        {
            stamp = await stampRead.ConfigureAwait(false);
        }
        catch (DatabaseException)
        {
            return null;
        }
        if (stamp.Value is not System.Text.Json.Nodes.JsonValue value || !value.TryGetValue<long>(out var millis)) return null;
        Log.Info(millis.ToString(CultureInfo.InvariantCulture));
        var server = UnixTimeStampToDateTime(millis);
        var device = Clock.Now;
        var offset = (long)(device - server).TotalMilliseconds;
        ServerTimeOffset = offset;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Client Time {0} Date time {1} Offset {2}", device, server, offset));
        return (server, offset);
    }

    public static void UpdateCoins() =>
        _ = ReadThen(UserPath(S.userID) + "/coins", s =>
        {
            Log.Info("coins update " + s.GetRawJsonValue());
            if (int.TryParse(s.GetRawJsonValue(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var coins)) Player.Instance.Coins = coins;
        }, () => Log.Info("UpdateCoinsFail"));

    public static void UpdateEnergy() =>
        _ = ReadThen(UserPath(S.userID) + "/energy", s =>
        {
            if (s.Value is System.Text.Json.Nodes.JsonValue v && v.TryGetValue<int>(out var energy)) Player.Instance.Energy = energy;
        }, () => { });

    public static async Task<string?> GetUserDataString(string path)
    {
        var snapshot = await Db.GetAsync(UserPath(S.userID) + "/" + path);
        return snapshot.Value?.ToString();
    }

    static async Task ReadThen(string path, Action<DataSnapshot> then, Action failed)
    {
        DataSnapshot snapshot;
        try
        {
            snapshot = await Db.GetAsync(path);
        }
        catch (DatabaseException)
        {
            failed();
            return;
        }
        then(snapshot);
    }

    static void Coins_ValueChanged(DatabaseError error) => Log.Error(error.Message);

    static void Energy_ValueChanged(DatabaseError error) => Log.Error(error.Message);

    static void LoadLoaderScene() => SceneManager.LoadScene(0);
}
