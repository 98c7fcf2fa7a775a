/*
 * Stores a record whose last refill lies in the past, starts the game on it and checks the hearts
 * and countdown that the profile then shows. The cases rest on a two-hour period and a cap of two
 * hearts: 02:30 away from zero gives one heart, and the 30 minutes over leave 01:30:00.
 */
using Quorlin.Playtest;

namespace Quorlin.Game.Tests.Profile;

public sealed class HeartRefillTests
{
    [Theory]
    [InlineData(1, "02:30", 2, null)]          // a heart reaches the cap and the clock restarts now
    [InlineData(0, "05:00", 2, null)]          // two periods give two hearts
    [InlineData(0, "02:30", 1, "01:30:00")]    // the part already waited carries over
    [InlineData(0, "01:59", 0, "00:01:00")]
    public void Hearts_refill_while_the_game_is_closed(int hearts, string away, int expected, string? countdown)
    {
        using var game = new GameDriver();
        var refill = game.Clock.GetLocalNow().DateTime - TimeSpan.Parse(away, System.Globalization.CultureInfo.InvariantCulture);
        game.StoreRecord($"{{\"energy\":{hearts},\"lastEnergyRefill\":\"{DateText.Write(refill)}\"}}");
        game.Start();
        Assert.True(game.Until(() => Player.Existing?.HasProfile == true, TimeSpan.FromSeconds(30)));
        string? shown = null;
        // Null after three frames means no countdown text was raised, which is what a full set of
        // hearts expects.
        PlayerEnergyRefill.OnRefillTextUpdate += text => shown = text;
        game.Frames(3);
        Assert.Equal(expected, Player.Instance.Energy);
        // The clock moves on while the game starts, so the countdown may be up to two seconds
        // short but not long.
        if (countdown is null) Assert.Null(shown);
        else Assert.InRange(TimeSpan.Parse(shown!, System.Globalization.CultureInfo.InvariantCulture), TimeSpan.Parse(countdown, System.Globalization.CultureInfo.InvariantCulture) - TimeSpan.FromSeconds(2), TimeSpan.Parse(countdown, System.Globalization.CultureInfo.InvariantCulture));
    }
}
