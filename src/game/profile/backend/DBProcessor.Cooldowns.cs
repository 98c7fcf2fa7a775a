using System.Globalization;
using System.Text.Json.Nodes;
using Quorlin.Engine;
using Quorlin.Services.Database;

public static partial class DBProcessor
{
    /// <summary>
    /// Whether a cooldown stored under the record has passed on the server's clock; when it has, or when none is
    /// stored yet, the next date is stored and also put in the live record, so that the saves that follow keep it.
    /// </summary>
    /// <remarks>
    /// The next date is written on the main thread just before the caller goes on, so that it joins the frame in
    /// which the caller gives what the cooldown was for: a game killed in between has either both or neither.
    /// </remarks>
    public static async Task<bool> SyncDate(string spinPath, TimeSpan ts)
    {
        var db = Db;
        var id = S.userID;
        var node = UserPath(id) + "/" + spinPath;
        var stampWrite = db.SetValueAsync(UserPath(id) + "/timeStamp", ServerValue.Timestamp);
        var stampRead = db.GetAsync(UserPath(id) + "/timeStamp");
        var nodeRead = db.GetAsync(node);
        var granted = await Background.Run(() => Test(spinPath, ts, stampWrite, stampRead, nodeRead));
        if (granted is not { } next) return false;
        // A user changed while the test ran has a cooldown of its own.
        if (S.userID != id) return false;
        _ = db.SetValueAsync(node, next).ContinueWith(t => Log.Error($"Cooldown {spinPath} could not be stored: {t.Exception?.GetBaseException().Message}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        SetRecordDate(spinPath, next);
        return true;
    }

    static async Task<string?> Test(string spinPath, TimeSpan ts, Task stampWrite, Task<DataSnapshot> stampRead, Task<DataSnapshot> nodeRead)
    {
        try
        {
            await stampWrite.ConfigureAwait(false);
        }
        catch (DatabaseException)
        {
            // The reading goes on without a fresh stamp, as the device's own time stands in for the server's.
        }
        var reading = await ServerReading(stampRead).ConfigureAwait(false);
        var serverTime = reading?.Time ?? Clock.Now;
        DataSnapshot snapshot;
        try
        {
            snapshot = await nodeRead.ConfigureAwait(false);
        }
        catch (DatabaseException e)
        {
            Log.Error($"Cooldown {spinPath} could not be read: {e.Message}");
            return null;
        }
        var text = snapshot.Exists && snapshot.Value is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
        if (!string.IsNullOrWhiteSpace(text) && DateText.TryRead(text, out var stored))
        {
            Log.Info(text);
            Log.Info("GetSpinData SnapShot found");
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} dt : {1}", spinPath, stored));
            // Stored dates are on the server's clock (this test and the buttons both write synced time), so they
            // are compared with the server's time as they stand; moving them by the device's offset again would
            // lengthen every cooldown on a clock set ahead and shorten it on one set back.
            if (stored > serverTime)
            {
                Log.Info("Time check failed return false");
                return null;
            }
            Log.Info("Time check success return true");
        }
        else Log.Error("GetSpinData SnapShot not found");
        // The first use starts the cooldown too: storing the server time alone would let a second one follow at once.
        var nextTime = serverTime + ts;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DateTime :{0}", nextTime));
        return DateText.Write(nextTime);
    }

    static void SetRecordDate(string spinPath, string next)
    {
        if (Player.Existing is not { HasProfile: true }) return;
        var data = Player.PlayerData;
        switch (spinPath)
        {
            case "nextFreeSpin": data.nextFreeSpin = next; break;
            case "nextAdSpin": data.nextAdSpin = next; break;
            case "nextWatchAd": data.nextWatchAd = next; break;
            case "nextFreeCoins": data.nextFreeCoins = next; break;
            case "nextDailyReward": data.nextDailyReward = next; break;
        }
    }

    /// <summary>Takes the database client's own estimate of the offset, which runs the other way.</summary>
    public static void GetTimeOffset()
    {
        var read = Db.GetAsync(InfoPaths.ServerTimeOffset);
        _ = Background.Run(async () =>
        {
            var snapshot = await read.ConfigureAwait(false);
            if (snapshot.Value is not JsonValue value || !value.TryGetValue<long>(out var estimate)) return;
            ServerTimeOffset = -estimate;
            Log.Info($"TIME OFFSET RESULT : {snapshot.GetRawJsonValue()} {ServerTimeOffset}");
            Log.Info($"TIME OFFSET SYNCED TIME : {Clock.Now.SyncedTime()}");
        });
    }

    static void OnTimeOffsetValueChanged(DataSnapshot snapshot)
    {
        if (snapshot.Value is not JsonValue value || !value.TryGetValue<long>(out var estimate)) return;
        ServerTimeOffset = estimate - ServerTimeOffset;
        Player.Instance.SynchronizeTimers(ServerTimeOffset);
        Log.Info("TIME OFFSET VALUE CHANGED" + snapshot.GetRawJsonValue());
    }

    /// <summary>Watches the client's time offset; nothing in the game relies on it.</summary>
    public static IDisposable WatchTimeOffset() => Db.Listen(InfoPaths.ServerTimeOffset, OnTimeOffsetValueChanged, error => Log.Error(error.Message));
}
