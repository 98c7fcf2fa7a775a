using Quorlin.Engine;
using Tavrin;

namespace Quorlin.Game.Tests.Stories;

public sealed class ForkTests
{
    static Episode Open(Playtest.GameDriver game)
    {
        Episode.Ready(game);
        global::Story.Instance.Bind(0);
        return Episode.Build();
    }

    [Fact]
    public void A_fork_call_records_its_target_once_per_episode_and_saves_only_the_first_time()
    {
        using var game = Play.Start();
        var e = Open(game);
        var record = Player.GetPurchasedItems(0);
        record.storyProgress = 1;
        var cave = e.Block("Cave");
        e.Line(cave, "Dark");
        var gate = e.Block("Gate");
        e.Add(gate, new CallForks { targetBlock = cave, callMode = CallMode.WaitUntilFinished });
        e.Add(gate, new CallForks { targetBlock = cave, callMode = CallMode.WaitUntilFinished });

        e.Flowchart.ExecuteBlock("Gate");
        game.Frames(30);

        Assert.Equal(["Dark", "Dark"], e.Transcript);
        Assert.Equal([[], ["Cave"]], record.Forks.Select(f => f.forks));
        Assert.Single(game.Log.Lines, l => l.Message == "ADDED fork Cave");
        Assert.Equal("[\"Cave\"]", game.Stored("purchasedItems/0/Forks/1/forks"));
    }

    [Theory]
    [InlineData(CallMode.Stop, "call | target | waited")]
    [InlineData(CallMode.StopThenCall, "call | target | waited")]
    [InlineData(CallMode.Continue, "call | target | after | waited")]
    [InlineData(CallMode.WaitUntilFinished, "call | target | waited | after")]
    public void A_call_hands_over_goes_on_or_waits_by_its_mode(CallMode mode, string expected)
    {
        using var game = Play.Start();
        var e = Open(game);
        var target = e.Block("Target");
        e.Line(target, "target");
        e.Add(target, new Delay { duration = new(0.2f) });
        e.Line(target, "waited");
        var caller = e.Block("Caller");
        e.Line(caller, "call");
        e.Add(caller, new Call { targetBlock = target, callMode = mode });
        e.Line(caller, "after");

        e.Flowchart.ExecuteBlock("Caller");
        game.Frames(60);

        Assert.Equal(expected, string.Join(" | ", e.Transcript));
    }

    [Fact]
    public void A_call_to_its_own_block_starts_it_again_and_a_busy_target_is_refused()
    {
        using var game = Play.Start();
        var e = Open(game);
        var laps = e.Integer("laps");
        var busy = e.Block("Busy");
        e.Add(busy, new Delay { duration = new(5) });
        var track = e.Block("Track");
        e.Line(track, "lap");
        e.Add(track, new SetVariable { anyVar = { variable = laps, data = { integerData = new(1) } }, setOperator = SetOperator.Add });
        e.Add(track, new If()).LoadData(new AnyVariableAndDataPair { variable = laps, data = { integerData = new(3) } }, CompareOperator.LessThan);
        e.Add(track, new Call { targetBlock = track });
        e.Add(track, new End());
        e.Add(track, new Call { targetBlock = busy, callMode = CallMode.Stop });
        e.Line(track, "finish");

        e.Flowchart.ExecuteBlock("Busy");
        e.Flowchart.ExecuteBlock("Track");
        game.Frames(60);

        Assert.Equal(["lap", "lap", "lap", "finish"], e.Transcript);
        Assert.Equal(1, track.GetExecutionCount());
        Assert.True(game.Log.Contains(LogLevel.Warning, "Busy cannot be called/executed, it is already running."));
        var loose = new Call();
        loose.LoadData(["not a block"]);
        Assert.Null(loose.targetBlock);
    }

    [Theory]
    [InlineData(0, 0, "jumped")]
    [InlineData(1, 0, "stayed")]
    [InlineData(1, 1, "jumped")]
    public void A_fork_check_jumps_when_the_fork_was_taken_in_the_episode_it_reads(int recordedIn, int progress, string expected)
    {
        using var game = Play.Start();
        var e = Open(game);
        Player.GetPurchasedItems(0).AddFork("Cave", recordedIn);
        var check = e.Block("Check");
        e.Add(check, new CheckChoiceCommand { progress = progress }).LoadData("Cave", "Jump");
        e.Line(check, "stayed");
        e.Line(e.Block("Jump"), "jumped");

        e.Flowchart.ExecuteBlock("Check");
        game.Frames(10);

        Assert.Equal([expected], e.Transcript);
    }

    [Fact]
    public void The_menu_check_and_the_body_type_check_read_this_episode_and_the_story_look()
    {
        using var game = Play.Start();
        var e = Open(game);
        var record = Player.GetPurchasedItems(0);
        record.storyProgress = 2;
        record.AddFork("Sea", 1);
        record.story.currentRace = 3;
        var check = new BooleanVariable { Key = "check", Value = true };
        e.Flowchart.variables.Add(check);
        var block = e.Block("Check");
        e.Add(block, new CheckMenuChoiceCommand()).LoadData("Sea");
        e.Add(block, new CheckChoiceType { choice = 2, BlockName = "Slim" });
        e.Add(block, new CheckChoiceType { choice = 3, BlockName = "Strong" });
        e.Line(block, "never");
        e.Line(e.Block("Slim"), "slim");
        e.Line(e.Block("Strong"), "strong");

        e.Flowchart.ExecuteBlock("Check");
        game.Frames(10);

        Assert.False(check.Value);
        Assert.Equal(["strong"], e.Transcript);
    }

    [Fact]
    public void Old_flat_forks_move_into_their_episodes_with_the_first_table_winning_at_a_choice()
    {
        using var game = Play.Start();
        Episode.Ready(game);
        var record = Player.GetPurchasedItems(0);
        record.forks = ["a", "d", "x"];
        record.Forks = [new Forks()];

        var migration = new DistributionForks
        {
            Forks1 = [new Forks { forks = ["a;b", "e"] }],
            Forks2 = [new Forks { forks = ["c;d", "f"] }],
            Forks3 = [new Forks { forks = ["g;h"] }],
        };
        SceneManager.ActiveScene!.Add(new SceneObject("Forks").With(migration));

        Assert.Equal(["a", "d"], record.Forks[0].forks);
        Assert.Equal(["x"], record.forks);
        Assert.Same(migration, DistributionForks.Instance);
    }
}
