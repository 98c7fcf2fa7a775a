using Quorlin.Engine;

namespace Tavrin;

/// <summary>What the calling block does once it has started the target.</summary>
public enum CallMode { Stop = 0, Continue = 1, WaitUntilFinished = 2, StopThenCall = 3 }

/// <summary>Starts another block, by default handing the story over to it.</summary>
[CommandInfo("Flow", "Call", "Starts another block, by default handing the story over to it.")]
public class Call : Command
{
    public Flowchart? targetFlowchart;
    public Block? targetBlock;
    public StringData startLabel = new();
    public int startIndex;
    public CallMode callMode;

    public override void LoadData(object[] args) => targetBlock = args.Length > 0 ? args[0] as Block : null;

    public void LoadData(Block target, int index)
    {
        targetBlock = target;
        startIndex = index;
    }

    public virtual bool MayCallBlock(Block block) => block == targetBlock;

    /// <summary>Told of the target just before it is started.</summary>
    protected virtual void OnCalling(Block target) { }

    public override void OnEnter()
    {
        if (targetBlock is { } target)
        {
            OnCalling(target);
            if (target == ParentBlock)
            {
                Continue(0);
                return;
            }
            if (target.IsExecuting())
            {
                Log.Warning(target.BlockName + " cannot be called/executed, it is already running.");
                Continue();
                return;
            }
            Action? onComplete = callMode == CallMode.WaitUntilFinished ? Continue : null;
            var start = startIndex;
            if (startLabel.Value.Length > 0 && target.GetLabelIndex(startLabel.Value) is var label and >= 0) start = label;

            var own = GetFlowchart();
            if (callMode == CallMode.StopThenCall) StopParentBlock();
            if (targetFlowchart is null || targetFlowchart == own) StartRoutine(target.Execute(start, onComplete));
            else targetFlowchart.ExecuteBlock(target, start, onComplete);
        }

        switch (callMode)
        {
            case CallMode.Stop: StopParentBlock(); break;
            case CallMode.Continue: Continue(); break;
        }
    }

    public override void GetConnectedBlocks(List<Block> connectedBlocks)
    {
        if (targetBlock is not null) connectedBlocks.Add(targetBlock);
    }

    public override bool HasReference(Variable variable) => startLabel.stringRef == variable;

    public override string GetSummary() => (targetBlock?.BlockName ?? "<None>") + " : " + callMode;
}

/// <summary>A call that also records its target as a branch the player took in this episode.</summary>
[CommandInfo("Flow", "Call Forks", "A call that also records its target as a branch the player took in this episode.")]
public sealed class CallForks : Call
{
    // The fork belongs to the story of the scene's database, as the menu's forks do.
    protected override void OnCalling(Block target) =>
        Player.GetPurchasedItems(Story.GetStoryDB()?.storyID ?? Story.Instance.storyID).AddFork(target.BlockName);

    public override Color GetButtonColor() => new(0.92156863f, 0.7490196f, 0.8509804f, 1);
}
