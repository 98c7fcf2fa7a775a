/*
 * Adds a change to coins and energy near the limits of int and expects the clamped result both in
 * memory and in the stored record.
 */
namespace Quorlin.Game.Tests.Profile;

public sealed class CountTests
{
    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 3, int.MaxValue, int.MaxValue)]
    [InlineData(1, int.MaxValue, int.MaxValue)]
    [InlineData(40, 10, 50)]
    [InlineData(5, -7, 0)]
    [InlineData(7, int.MinValue, 0)]
    public void Crystals_and_hearts_neither_wrap_at_the_top_nor_go_below_zero(int start, int change, int expected)
    {
        using var game = Play.Start();
        Assert.True(game.Until(() => Player.Existing?.HasProfile == true, TimeSpan.FromSeconds(30)));
        var player = Player.Instance;
        player.Coins = start;
        // An int sum of int.MaxValue and 1 would wrap to int.MinValue, so the limit has to be
        // applied to the true sum, not to one already wrapped.
        player.Coins += change;
        player.Energy = start;
        player.Energy += change;
        Assert.Equal((expected, expected), (player.Coins, player.Energy));
        // Quitting comes before the stored values are read, so the last change has been saved.
        game.Quit();
        Assert.Equal((expected.ToString(System.Globalization.CultureInfo.InvariantCulture), expected.ToString(System.Globalization.CultureInfo.InvariantCulture)), (game.Stored("coins"), game.Stored("energy")));
    }
}
