namespace Quorlin.Game.Tests.Store;

public sealed class AchievementTests
{
    [Fact]
    public void Steps_count_to_the_target_pay_once_and_are_kept_in_the_profile()
    {
        using var game = Play.Start();
        Assert.True(game.Until(() => Player.Existing?.HasProfile == true, TimeSpan.FromSeconds(30)));
        var system = AchievmentSystem.Instance;
        system.achievments = [new Achievment { achievTotalSteps = 3, achievReward = 5 }, new Achievment { achievTotalSteps = 1, achievReward = 2 }];
        var steps = new List<int>();
        var completed = new List<int>();
        AchievmentSystem.OnAchievmentStep += steps.Add;
        AchievmentSystem.OnAchievmentComplete += completed.Add;
        var coins = Player.Instance.Coins;

        for (var i = 0; i < 4; i++) system.AddStep(0);
        system.AddStep(1);
        game.Frames(2);

        Assert.Equal([0, 0], steps);
        Assert.Equal([0, 1], completed);
        Assert.Equal(coins + 7, Player.Instance.Coins);
        Assert.Equal("\"0,-1;1,-1\"", game.Stored("achievData"));
    }

    [Theory]
    [InlineData("0,2;1,-1", 2, -1)]
    [InlineData("0,x;1,-1", 0, -1)]
    [InlineData("nonsense", 0, 0)]
    [InlineData("", 0, 0)]
    public void Saved_progress_is_applied_and_a_bad_pair_is_skipped(string saved, int first, int second)
    {
        using var game = Play.Start();
        var system = AchievmentSystem.Instance;
        system.achievments = [new Achievment { achievTotalSteps = 3 }, new Achievment { achievTotalSteps = 1 }];
        system.Deserialize(saved);
        Assert.Equal((first, second), (system.achievments[0].achievCurrentSteps, system.achievments[1].achievCurrentSteps));
        Assert.Equal(second == -1 ? EAchievState.COMPLETED : EAchievState.NONE, system.achievments[1].eState);
    }
}
