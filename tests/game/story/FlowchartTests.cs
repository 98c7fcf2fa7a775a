using Quorlin.Engine;
using Tavrin;

namespace Quorlin.Game.Tests.Stories;

public sealed class FlowchartTests
{
    // Morning → trust + 2 → if trust ≥ 2 a smile, else a frown → a recorded fork to the harbour,
    // where a check of that fork leads on to the reunion.
    static Episode Harbour()
    {
        var e = Episode.Build();
        var trust = e.Integer("trust");
        var start = e.Block("Start");
        var harbour = e.Block("Harbour");
        var reunion = e.Block("Reunion");

        e.Line(start, "Morning");
        var add = e.Add(start, new SetVariable());
        add.LoadData(SetOperator.Add, trust, 2);
        e.Line(start, "Tea");
        e.Add(start, new If()).LoadData(new AnyVariableAndDataPair { variable = trust, data = { integerData = new(2) } }, CompareOperator.GreaterThanOrEquals);
        e.Line(start, "Ilya smiles");
        e.Add(start, new Else());
        e.Line(start, "Ilya frowns");
        e.Add(start, new End());
        e.Add(start, new CallForks { targetBlock = harbour });
        e.Line(start, "Never after a call that stops");

        e.Line(harbour, "Boats");
        e.Add(harbour, new Delay { duration = new(0.5f) });
        e.Add(harbour, new CheckChoiceCommand()).LoadData("Harbour", "Reunion");
        e.Line(harbour, "Alone");

        e.Line(reunion, "Reunited");
        return e;
    }

    static readonly string[] Straight = ["Morning", "Tea", "Ilya smiles", "Boats", "Reunited"];

    [Fact]
    public void An_episode_plays_through_and_resumes_at_every_line_with_the_rest_of_it()
    {
        using var game = Play.Start();
        Episode.Ready(game);
        global::Story.Instance.Bind(0);

        var e = Harbour();
        e.Flowchart.ExecuteBlock("Start");
        game.Frames(120);
        Assert.Equal(Straight, e.Transcript);
        var record = Player.GetPurchasedItems(0);
        Assert.Equal(["Harbour"], record.Forks[0].forks);
        var trust = Assert.Single(record.story.variables);
        Assert.Equal(("trust", "2", "Tavrin.IntegerVariable"), (trust.name, trust.value, trust.type));

        for (var line = 0; line < Straight.Length; line++)
        {
            // Play up to the line, then come back as a fresh scene does: saved variables first, then the saved block at the saved id.
            e.Remove();
            game.Frames(1);
            record.story.variables.Clear();
            e = Harbour();
            e.Flowchart.ExecuteBlock("Start");
            for (var frame = 0; frame < 120 && e.Transcript.Count <= line; frame++) game.Frames(1);
            var (block, id) = (record.story.savedBlock!, record.story.savedCommand);
            var saved = record.story.variables.Select(v => (v.name!, v.value!)).ToList();
            e.Remove();
            game.Frames(1);

            var resumed = Harbour();
            foreach (var (name, value) in saved) resumed.Flowchart.SetIntegerVariable(name, int.Parse(value));
            Assert.True(resumed.Flowchart.ExecuteBlock(resumed.Flowchart.FindBlock(block), id, null));
            game.Frames(120);
            Assert.Equal(Straight[line..], resumed.Transcript);
            e = resumed;
        }
        Assert.Single(record.Forks[0].forks);
    }

    // Ids 10, 11, 0 at positions 0, 1, 2: an index that is an id resumes there, any other is a position.
    [Theory]
    [InlineData(11, "B C")]
    [InlineData(0, "C")]
    [InlineData(1, "B C")]
    [InlineData(2, "C")]
    [InlineData(3, "")]
    [InlineData(10, "C")]   // later commands are compared with the index the earlier ones left: 10 → 0 → the command with id 0
    public void A_start_index_is_an_item_id_when_one_matches_and_else_a_list_position(int start, string expected)
    {
        using var game = Play.Start();
        Episode.Ready(game);
        var e = Episode.Build();
        var block = e.Block("Lines");
        e.Line(block, "A").ItemId = 10;
        e.Line(block, "B").ItemId = 11;
        e.Line(block, "C").ItemId = 0;
        var completed = 0;

        Assert.True(e.Flowchart.ExecuteBlock(block, start, () => completed++));
        game.Frames(10);

        Assert.Equal(expected, string.Join(" ", e.Transcript));
        Assert.Equal(1, completed);
        Assert.False(block.IsExecuting());
    }

    [Fact]
    public void A_block_runs_once_at_a_time_skips_notes_moves_one_step_per_continue_and_stops_once()
    {
        using var game = Play.Start();
        Episode.Ready(game);
        var e = Episode.Build();
        var block = e.Block("Scene");
        e.Add(block, new Comment { commentText = "opening" });
        e.Add(block, new Tavrin.Label { key = "top" });
        e.Add(block, new Line("Skipped", e.Transcript)).Enabled = false;
        e.Line(block, "First");
        e.Add(block, new ContinuesTwice());
        e.Line(block, "Second");
        e.Add(block, new Delay { duration = new(1) });
        e.Add(block, new Halt());
        e.Line(block, "Never");
        var completed = 0;

        Assert.True(e.Flowchart.ExecuteBlock(block, 0, () => completed++));
        Assert.False(e.Flowchart.ExecuteBlock(block, 0, null));
        Assert.True(game.Log.Contains(LogLevel.Warning, "Scene cannot be called/executed, it is already running."));
        game.Frames(120);

        Assert.Equal(["First", "Second"], e.Transcript);
        Assert.Equal(1, completed);
        Assert.Equal(1, block.GetExecutionCount());
        Assert.Equal(1, block.GetLabelIndex("top"));
    }

    [Theory]
    [InlineData(0, "low")]
    [InlineData(2, "middle")]
    [InlineData(5, "high")]
    public void If_else_if_and_else_take_one_branch_and_meet_after_the_end(int trust, string branch)
    {
        using var game = Play.Start();
        Episode.Ready(game);
        var e = Episode.Build();
        var v = e.Integer("trust", trust);
        var block = e.Block("Scene");
        AnyVariableAndDataPair AtLeast(int n) => new() { variable = v, data = { integerData = new(n) } };
        e.Add(block, new If()).LoadData(AtLeast(5), CompareOperator.GreaterThanOrEquals);
        e.Line(block, "high");
        e.Add(block, new ElseIf()).LoadData(AtLeast(2), CompareOperator.GreaterThanOrEquals);
        e.Line(block, "middle");
        e.Add(block, new Else());
        e.Line(block, "low");
        e.Add(block, new End());
        e.Line(block, "after");

        e.Flowchart.ExecuteBlock("Scene");
        game.Frames(30);

        Assert.Equal([branch, "after"], e.Transcript);
    }

    [Fact]
    public void A_condition_without_its_end_stops_the_block_and_says_where()
    {
        using var game = Play.Start();
        Episode.Ready(game);
        var e = Episode.Build();
        var block = e.Block("Scene");
        e.Add(block, new If()).LoadData(new AnyVariableAndDataPair { variable = e.Integer("trust"), data = { integerData = new(1) } }, CompareOperator.Equals);
        e.Line(block, "inside");
        var completed = 0;

        e.Flowchart.ExecuteBlock(block, 0, () => completed++);
        game.Frames(10);

        Assert.Empty(e.Transcript);
        Assert.Equal(1, completed);
        Assert.True(game.Log.Contains(LogLevel.Warning, "no End command found, stopping block. Flowchart:Scene:0 If"));
    }

    [Fact]
    public void Variables_are_found_by_key_and_kind_and_a_missing_one_is_reported()
    {
        using var game = Play.Start();
        var e = Episode.Build();
        e.Integer("trust", 3);
        e.Flowchart.variables.Add(new StringVariable { Key = "name", Value = "Ilya" });

        e.Flowchart.SetIntegerVariable("courage", 4);
        Assert.Equal(0, e.Flowchart.GetIntegerVariable("courage"));
        Assert.True(game.Log.Contains(LogLevel.Warning, "Variable courage not found."));
        Assert.False(e.Flowchart.GetBooleanVariable("name"));
        Assert.Equal("Ilya has 3 trust, {$nobody} none", e.Flowchart.SubstituteVariables("{$name} has {$trust} trust, {$nobody} none"));
        // A line in capitals says the name in capitals too; one capital letter alone is no shout.
        Assert.Equal("GOOD CYCLE, BOTANIST ILYA.", e.Flowchart.SubstituteVariables("GOOD CYCLE, BOTANIST {$name}."));
        Assert.Equal("<b>ПРИВЕТ, ILYA</b>", e.Flowchart.SubstituteVariables("<b>ПРИВЕТ, {$name}</b>"));
        Assert.Equal("I, Ilya", e.Flowchart.SubstituteVariables("I, {$name}"));
    }

    [Fact]
    public void New_blocks_get_free_names_and_ids_past_every_other()
    {
        using var game = Play.Start();
        var e = Episode.Build();
        var first = e.Block("New Block");
        e.Line(first, "A").ItemId = 40;
        var made = e.Flowchart.CreateBlock(default);
        Assert.Equal(("New Block1", 41), (made.BlockName, made.ItemId));
    }

    sealed class ContinuesTwice : Command
    {
        public override void OnEnter()
        {
            Continue();
            Continue();
        }
    }

    sealed class Halt : Command
    {
        public override void OnEnter() => StopParentBlock();
    }
}
