/*
 * Spins the fortune wheel in a driven game with the prize forced, then checks where the wheel
 * rests, what the balances become and which notice shows. Each spin test opens the wheel through
 * one helper, replaces the prize table so that a single sector carries the whole chance, starts a
 * spin and waits on game time. Spins differ in how they are paid for, and some are cut short by a
 * crash, repeated, or requested while another is under way. The last test needs no game and checks
 * the choice of sector from a roll alone.
 */
using Quorlin.Engine;

namespace Quorlin.Game.Tests.Store;

public sealed class WheelTests
{
    /// <summary>
    /// Hands the running game to the caller, who must dispose it; the tests do so with a using
    /// declaration right after the call.
    /// </summary>
    static (Playtest.GameDriver Game, FortuneWheelManager Wheel, FortuneWheelRewardSystem Prizes) OpenWheel()
    {
        var game = Play.Start();
        // The profile has to be there as well as the wheel, because the tests read the player's
        // balances as soon as this returns.
        Assert.True(game.Until(() => SceneObject.FindFirst<FortuneWheelManager>(includeInactive: true) is not null && Player.Existing?.HasProfile == true, TimeSpan.FromSeconds(30)));
        var wheel = SceneObject.FindFirst<FortuneWheelManager>(includeInactive: true)!;
        // The wheel's own prizes only: the achievements it steps pay crystals of their own.
        AchievmentSystem.Instance.achievments = [];
        wheel.Object.SetActive(true);
        game.Frames(2);
        // The prize system is searched for among active objects only, so this lookup has to come
        // after the wheel is switched on.
        return (game, wheel, SceneObject.FindFirst<FortuneWheelRewardSystem>()!);
    }

    /// <summary>
    /// Keeps the whole table and changes only the chances. For the third sector they run 0, 0, 100,
    /// 0 and so on, so the running total jumps from 0 to 100 exactly at the wanted sector.
    /// </summary>
    static FortuneWheelReward[] Only(FortuneWheelRewardSector sector) =>
        [.. WheelPrizes.Table().Select(r => new FortuneWheelReward { _sector = r.Sector, _type = r.RewardType, _count = r.Count, _chance = r.Sector == sector ? 100 : 0 })];

    // The picture puts sector k's middle at 45k − 22.5 degrees clockwise from the pointer.
    [Theory]
    [InlineData(FortuneWheelRewardSector.SECTOR45_COINS100, 100, 0, "Вы получили 100 Монет.")]
    [InlineData(FortuneWheelRewardSector.SECTOR90_COINS15, 15, 0, "Вы получили 15 Монет.")]
    [InlineData(FortuneWheelRewardSector.SECTOR135_CLOTH, 0, 0, "Вы получили Морской плащ для Мары")]
    [InlineData(FortuneWheelRewardSector.SECTOR180_ENERGY3, 0, 3, "Вы получили 3 Эликсирa")]
    [InlineData(FortuneWheelRewardSector.SECTOR225_COINS5, 5, 0, "Вы получили 5 Монет.")]
    [InlineData(FortuneWheelRewardSector.SECTOR270_NOTHING, 0, 0, null)]
    [InlineData(FortuneWheelRewardSector.SECTOR315_ENERGY1, 0, 1, "Вы получили 1 Эликсир")]
    [InlineData(FortuneWheelRewardSector.SECTOR360_HAIRCUT, 0, 0, "Вы получили Матросская коса для Мары")]
    public void The_wheel_stops_under_the_pointer_on_the_prize_it_gives(FortuneWheelRewardSector sector, int coins, int hearts, string? text)
    {
        var (game, wheel, prizes) = OpenWheel();
        using var _ = game;
        prizes.rewards = Only(sector);
        var (coinsBefore, heartsBefore) = (Player.Instance.Coins, Player.Instance.Energy);

        wheel.TurnWheelByCoins();
        // Long enough for the spin to finish; the angle and the notices mean nothing until the
        // wheel is at rest.
        game.Wait(TimeSpan.FromSeconds(4.5));

        // The remainder keeps the sign of the rotation in C#, so a full turn is added and the
        // remainder taken again: -67.5 becomes 292.5.
        var rest = ((wheel.Circle!.Transform.Rotation % 360) + 360) % 360;
        // Sector values are negative multiples of 45, so -90 gives k = 2.
        var k = -(int)sector / 45;
        // For k = 2 the middle lies at 67.5 degrees, and a wheel resting at 292.5 brings it to
        // 360, which is 0 under the pointer.
        var underPointer = (45 * k - 22.5f + rest) % 360;
        Assert.InRange(underPointer, -0.01f, 0.01f);
        Assert.Equal(coinsBefore - wheel.TurnCost + coins, Player.Instance.Coins);
        Assert.Equal(heartsBefore + hearts, Player.Instance.Energy);
        var notice = SceneObject.FindFirst<FortuneWheelRewardNotification>(includeInactive: true)!;
        // Exactly one of the two notices may show: the reward notice when a text is expected, the
        // empty-sector line when the text is null.
        Assert.Equal(text is not null, notice.Object.IsActiveInHierarchy);
        if (text is not null) Assert.Equal(text, notice.rewardText!.Text);
        Assert.Equal(text is null, prizes.emptyNotice!.Object.IsActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_killed_mid_spin_keeps_the_prize_with_what_paid_for_it(bool free)
    {
        var (game, wheel, prizes) = OpenWheel();
        using var _ = game;
        prizes.rewards = Only(FortuneWheelRewardSector.SECTOR45_COINS100);
        var coins = Player.Instance.Coins;
        // Searched below the wheel, so it is the wheel's own counter; Single fails the test if
        // there is none or more than one.
        var chip = wheel.Object.GetComponentsInChildren<CurrencyCounts>(includeInactive: true).Single();

        if (free) wheel.TurnWheelFree();
        else wheel.TurnWheelByCoins();
        Assert.True(game.Until(() => wheel.IsStarted, TimeSpan.FromSeconds(5)));
        // Two seconds into a spin is still before the stop, which is where the crash has to fall
        // for this test to mean anything.
        game.Wait(TimeSpan.FromSeconds(2));
        var paid = free ? coins : coins - wheel.TurnCost;
        // The counter beside the wheel waits for the wheel to stop.
        Assert.Equal(paid.ToString(), chip.coins!.Text);
        var nextSpin = Player.PlayerData.nextFreeSpin;
        game.Crash();

        game.Start();
        Assert.True(game.Until(() => Player.Existing?.HasProfile == true, TimeSpan.FromSeconds(30)));
        // The prize must already be stored when the game dies, although the counter still showed
        // the balance without it. With coins c and cost t that is c - t + 100 for a paid spin and
        // c + 100 for a free one.
        Assert.Equal(paid + 100, Player.Instance.Coins);
        if (free) Assert.Equal(nextSpin, Player.PlayerData.nextFreeSpin);
        // The free spin must stay used up after the crash; otherwise killing the game would give
        // both the prize and another free spin.
        if (free) Assert.True(Player.Instance.NextFreeSpin >= Clock.Now.AddHours(23));
    }

    [Fact]
    public void The_empty_sector_line_goes_with_the_next_spin_and_with_the_wheel()
    {
        var (game, wheel, prizes) = OpenWheel();
        using var _ = game;
        prizes.rewards = Only(FortuneWheelRewardSector.SECTOR270_NOTHING);
        var empty = prizes.emptyNotice!.Object;

        wheel.TurnWheelByCoins();
        game.Wait(TimeSpan.FromSeconds(4.5));
        Assert.True(empty.IsActiveInHierarchy);
        wheel.TurnWheelByCoins();
        game.Frames(1);
        // One frame after the second spin starts the line must be gone, long before that spin
        // ends.
        Assert.False(empty.IsActiveInHierarchy);

        game.Wait(TimeSpan.FromSeconds(4.5));
        // The second spin also lands on the empty sector, so closing and reopening the wheel has
        // something to clear.
        wheel.Object.SetActive(false);
        wheel.Object.SetActive(true);
        game.Frames(1);
        Assert.False(empty.IsActiveInHierarchy);
    }

    [Fact]
    public void A_duplicate_item_gives_a_chest_and_fifty_crystals()
    {
        var (game, wheel, prizes) = OpenWheel();
        using var _ = game;
        prizes.rewards = Only(FortuneWheelRewardSector.SECTOR135_CLOTH);
        var coins = Player.Instance.Coins;

        wheel.TurnWheelByCoins();
        game.Wait(TimeSpan.FromSeconds(4.5));
        wheel.TurnWheelByCoins();
        game.Wait(TimeSpan.FromSeconds(4.5));

        // The first spin gives the cloak and no crystals; the second lands on the same cloak and
        // gives 50 and a chest instead. Both spins are paid for.
        Assert.Equal(coins - 2 * wheel.TurnCost + 50, Player.Instance.Coins);
        Assert.Equal(1, Player.GetRewardChestCount(FortuneWheelChestType.CLOTH));
        var notice = SceneObject.FindFirst<FortuneWheelRewardNotification>()!;
        Assert.StartsWith("Вы уже получили  Морской плащ для Мары из этого цикла", notice.rewardText!.Text);
        Assert.EndsWith("50 монет.", notice.rewardText.Text);
        Assert.False(notice.previewImage!.Object.ActiveSelf);
    }

    [Fact]
    public void No_spin_starts_during_a_spin_or_a_free_spin_check_and_the_wheel_stays_open()
    {
        var (game, wheel, prizes) = OpenWheel();
        using var _ = game;
        prizes.rewards = Only(FortuneWheelRewardSector.SECTOR90_COINS15);
        var coins = Player.Instance.Coins;
        var close = SceneObject.FindFirst<WheelCloseButton>()!;

        wheel.TurnWheelFree();
        // Asked for before the free spin has begun turning, so it must be refused while the free
        // spin is still being checked.
        wheel.TurnWheelByCoins();
        Assert.True(game.Until(() => wheel.IsStarted, TimeSpan.FromSeconds(5)));
        game.Frames(2);
        Assert.False(close.button!.Interactable);
        Assert.All(SceneObject.FindAll<BaseRouletteButton>(), b => Assert.False(b.button!.Interactable));
        wheel.TurnWheelByCoins();
        wheel.TurnWheelFree();
        game.Wait(TimeSpan.FromSeconds(5));

        // Four requests lead to one free spin: 15 crystals come in and no turn cost goes out.
        Assert.Equal(coins + 15, Player.Instance.Coins);
        Assert.True(close.button.Interactable);
    }

    /// <summary>
    /// Chances 40, 30, 20, 10 add up to 40, 70, 90, 100: a roll of 35.2 stops at the first sector
    /// and 95 at the fourth. The last row adds up to only 90, so a roll of 97 passes every total
    /// and still gets the last sector.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 40, 30, 20, 10 }, 35.2f, 45)]
    [InlineData(new float[] { 40, 30, 20, 10 }, 95f, 180)]
    [InlineData(new float[] { 40, 30, 10, 10 }, 97f, 180)]
    public void A_roll_falls_on_the_first_sector_whose_running_chance_reaches_it(float[] chances, float roll, float angle)
    {
        var prizes = new FortuneWheelRewardSystem
        {
            rewards = [.. chances.Select((c, i) => new FortuneWheelReward { _chance = c, _sector = (FortuneWheelRewardSector)(-45 * (i + 1)) })],
        };
        Assert.Equal(angle, prizes.GetSector(roll));
    }
}
