/*
 * Checks the currency bar, its shop tabs and the menu's crystal chime by changing Player.Instance
 * and reading what the components show. OpenBar comes first in the bar's tests, because it opens
 * the screen whose PlayerUI they read. Several checks depend on when they look: in the middle of a
 * count, or after a text or sound has had time to end.
 */
using Quorlin.Engine;
using Quorlin.Playtest;

namespace Quorlin.Game.Tests.Store;

public sealed class CurrencyBarTests
{
    [Fact]
    public void Coins_count_to_the_new_total_and_the_change_shows_for_a_second()
    {
        using var game = Play.Start();
        var bar = OpenBar(game);
        Player.Instance.Coins = 50;
        // Lets the count to 50 finish, so that the next change starts from a settled figure.
        game.Wait(TimeSpan.FromSeconds(1.2));

        Player.Instance.Coins = 55;
        game.Frames(2);
        Assert.Equal("+5", bar.CoinsDeltaText!.Text);
        // Two frames in, the figure must be on its way: 55 would mean it had jumped to the total.
        Assert.InRange(int.Parse(bar.CurrentCoinsText!.Text), 50, 54);
        game.Wait(TimeSpan.FromSeconds(0.4));
        // A loss during the count moves its target, and keeps its minus sign.
        Player.Instance.Coins = 45;
        // The change is taken from the last total, 45 - 55 = -10, not from the figure the count
        // had reached on screen.
        Assert.Equal("-10", bar.CoinsDeltaText.Text);
        // With the 0.4 s before, this is just over a second since the gain but only 0.7 s since
        // the loss. The second change therefore does not start the time over.
        game.Wait(TimeSpan.FromSeconds(0.7));
        Assert.Equal("45", bar.CurrentCoinsText.Text);
        Assert.False(bar.CoinsDeltaText.Object.ActiveSelf);
    }

    [Fact]
    public void Without_hearts_the_bar_shows_the_refill_countdown_and_stops_writing_it_once_one_is_back()
    {
        using var game = Play.Start();
        var bar = OpenBar(game);
        Player.Instance.Energy = 0;
        game.Wait(TimeSpan.FromSeconds(0.1));
        Assert.True(bar.EnergyRefillText!.Object.ActiveSelf);
        Assert.False(bar.CurrentEnergyText!.Object.ActiveSelf);
        Assert.Matches(@"^\d\d:\d\d:\d\d$", bar.EnergyRefillText.Text);

        Player.Instance.Energy = 1;
        // A countdown tick that arrives after a heart is back must leave the hidden text alone.
        bar.UpdateEnergyText("01:00:00");
        Assert.False(bar.EnergyRefillText.Object.ActiveSelf);
        Assert.Equal("1", bar.CurrentEnergyText.Text);
        Assert.NotEqual("01:00:00", bar.EnergyRefillText.Text);
    }

    /// <summary>
    /// The name is compared with its case, so "energy" does not open Energy and the bar ends up on
    /// Coins.
    /// </summary>
    [Theory]
    [InlineData("Energy", "Energy")]
    [InlineData("Coins", "Coins")]
    [InlineData("energy", "Coins")]
    public void A_tab_opens_by_its_exact_name(string asked, string shown)
    {
        using var game = Play.Start();
        var bar = OpenBar(game);
        bar.CheckShopToggle(asked);
        game.Frames(2);
        Assert.Equal([shown], bar.ShopToggle.Where(t => t.IsOn).Select(t => t.Object.Name));
    }

    [Fact]
    public void The_wheel_hides_the_bar_s_shop_button_and_the_achievements_its_panel()
    {
        using var game = Play.Start();
        var bar = OpenBar(game);
        var wheel = SceneObject.FindFirst<FortuneWheelManager>(includeInactive: true)!.Object;
        var achievements = SceneObject.FindFirst<AchievmentsUI>(includeInactive: true)!.Object;
        wheel.SetActive(true);
        achievements.SetActive(true);
        game.Frames(2);
        Assert.False(bar.ShopButton!.ActiveSelf);
        Assert.False(bar.UIPanel!.ActiveSelf);
        Assert.True(game.Log.Contains(LogLevel.Info, "ON_ACHIEV_UI_CHANGED_STATE"));

        wheel.SetActive(false);
        achievements.SetActive(false);
        game.Frames(2);
        Assert.True(bar.ShopButton.ActiveSelf && bar.UIPanel.ActiveSelf);
    }

    [Fact]
    public void The_menu_chimes_when_crystals_come_in_and_not_when_they_are_spent_or_the_sound_is_off()
    {
        using var game = Play.Start();
        Assert.True(game.Until(() => game.Look().Control("Crystals") is not null, TimeSpan.FromSeconds(30)));
        var counts = SceneObject.FindFirst<CurrencyCounts>()!;
        // The source must be playing and must hold the gain clip, so another sound from it does
        // not count.
        bool Chimed() => counts.source!.IsPlaying && counts.source.Clip == counts.gained;
        Assert.NotNull(counts.gained);

        Player.Instance.Coins += 5;
        game.Frames(1);
        Assert.True(Chimed());
        // The first chime has to end here, or it would still be heard after the spending below.
        game.Wait(TimeSpan.FromSeconds(2));
        Player.Instance.Coins -= 3;
        game.Frames(1);
        Assert.False(Chimed());
        LocalDataManager.SetSoundCondition(false);
        Player.Instance.Coins += 5;
        game.Frames(1);
        Assert.False(Chimed());
    }

    static PlayerUI OpenBar(GameDriver game)
    {
        Assert.True(game.Until(() => game.Look().Control("Crystals") is not null, TimeSpan.FromSeconds(30)));
        game.TapAt(game.Look().Control("Crystals")!.Rect.Center);
        game.Frames(3);
        return PlayerUI.instance!;
    }
}
