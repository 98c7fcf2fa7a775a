using Quorlin.Engine;
using Quorlin.Playtest;
using Tavrin;

namespace Quorlin.Game.Tests.Stories;

/// <summary>A flowchart built in code on the menu scene of a running game, with the transcript of the lines it entered.</summary>
public sealed class Episode
{
    public List<string> Transcript { get; } = [];
    public Flowchart Flowchart { get; }

    Episode(Flowchart flowchart) => Flowchart = flowchart;

    /// <summary>Waits for the profile, so that forks and saves have a record to go to.</summary>
    public static void Ready(GameDriver game) =>
        Assert.True(game.Until(() => SceneManager.ActiveScene?.Name == "menuNew" && Player.Existing?.HasProfile == true, TimeSpan.FromSeconds(30)));

    public static Episode Build()
    {
        var o = SceneManager.ActiveScene!.Add(new SceneObject("Flowchart"));
        return new Episode(o.Add(new Flowchart()));
    }

    public Block Block(string name)
    {
        var block = Flowchart.CreateBlock(default);
        block.BlockName = name;
        return block;
    }

    public T Add<T>(Block block, T command) where T : Command
    {
        Flowchart.AddCommand(block, command);
        block.UpdateIndentLevels();
        return command;
    }

    public Line Line(Block block, string text) => Add(block, new Line(text, Transcript));

    public IntegerVariable Integer(string key, int value = 0)
    {
        var v = new IntegerVariable { Key = key, Value = value };
        Flowchart.variables.Add(v);
        return v;
    }

    public void Remove() => SceneObject.Destroy(Flowchart.Object);
}

/// <summary>A story line for tests: it writes its text down and, as a shown line does, records itself as the resume point.</summary>
public sealed class Line(string text, List<string> transcript) : Command
{
    public string Text => text;

    public override void OnEnter()
    {
        transcript.Add(text);
        var story = global::Story.GetStoryData();
        if (!ChoiceMenu.HoldsResumePoint(ParentBlock!.BlockName, ItemId))
            (story.savedBlock, story.savedCommand) = (ParentBlock.BlockName, ItemId);
        Continue();
    }
}
