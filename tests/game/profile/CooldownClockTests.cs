/*
 * Checks that a 65-minute cooldown really lasts that long when the device clock is an hour ahead
 * of the server or an hour behind it. SkewedServer supplies the wrong clock by rewriting server
 * timestamps. Sync asks the server whether the cooldown is over, Left reads the countdown shown to
 * the player, and the test steps the clock and compares the two.
 */
using Quorlin.Engine;
using Quorlin.Playtest;
using Quorlin.Services.Database;

namespace Quorlin.Game.Tests.Profile;

public sealed class CooldownClockTests
{
    /// <summary>The game's database, with a server whose clock stands behind the device's by the given span.</summary>
    sealed class SkewedServer(IRealtimeDatabase inner, TimeProvider device, TimeSpan deviceAhead) : PassThroughDatabase(inner)
    {
        /// <summary>
        /// Only the timestamp marker is replaced; other values pass unchanged. With the device 60
        /// minutes ahead, a device time of 12:00 is stored as 11:00, and with -60 as 13:00.
        /// </summary>
        public override Task SetValueAsync(string path, object? value) =>
            Inner.SetValueAsync(path, value is ServerTimestamp ? (device.GetUtcNow() - deviceAhead).ToUnixTimeMilliseconds() : value);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(-60)]
    public async Task A_cooldown_lasts_its_span_whichever_way_the_device_clock_is_off(int deviceAheadMinutes)
    {
        var ahead = TimeSpan.FromMinutes(deviceAheadMinutes);
        using var game = new GameDriver();
        // Set before the start, so the game meets the skewed server from its first connection.
        game.WrapDatabase = db => new SkewedServer(db, game.Clock, ahead);
        // The ad date lies far in the past, so the first request is granted and starts the
        // cooldown.
        game.StoreRecord("{\"nextWatchAd\":\"2000-01-01T00:00:00\",\"nextFreeCoins\":\"2099-01-01T00:00:00\",\"notifications\":[{\"name\":\"SingInNotif\",\"value\":true}]}");
        game.Start();
        Assert.True(game.Until(() => SceneManager.ActiveScene?.Name == "menuNew" && Player.Existing?.HasProfile == true, TimeSpan.FromSeconds(30)));

        Assert.True(await Sync(game));
        // The offset is device time minus server time in milliseconds, about 3,600,000 for 60
        // minutes ahead, with a second of slack.
        Assert.InRange(DBProcessor.ServerTimeOffset - (long)ahead.TotalMilliseconds, -1000, 1000);
        // What the button counts down and what the server test allows agree, and both are the span itself.
        Assert.InRange(Left(), TimeSpan.FromMinutes(64.9), TimeSpan.FromMinutes(65));
        game.Wait(TimeSpan.FromMinutes(64));
        Assert.InRange(Left(), TimeSpan.FromMinutes(0.9), TimeSpan.FromMinutes(1));
        Assert.False(await Sync(game));
        // 64 minutes were refused; 2 more make 66, past the 65.
        game.Wait(TimeSpan.FromMinutes(2));
        Assert.True(await Sync(game));
    }

    static TimeSpan Left() => TimeSpan.Parse(Player.Instance.GetRemainingTimeText(Player.Instance.NextWatchAd), System.Globalization.CultureInfo.InvariantCulture);

    static Task<bool> Sync(GameDriver game)
    {
        var test = DBProcessor.SyncDate("nextWatchAd", TimeSpan.FromMinutes(65));
        // The task needs game frames to finish, so the driver is run until it completes instead of
        // the task being awaited directly.
        Assert.True(game.Until(() => test.IsCompleted, TimeSpan.FromSeconds(5)));
        return test;
    }
}
