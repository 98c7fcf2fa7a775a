using Quorlin.Engine;

namespace Tavrin;

/// <summary>Whether a block is running its commands.</summary>
public enum ExecutionState { Idle = 0, Executing = 1 }

/// <summary>A box on the flowchart's map: where it sits and how it is tinted.</summary>
public abstract class Node : Component
{
    public Rect nodeRect;
    public Color tint = new(1, 1, 1);
    public bool useCustomTint;

    public virtual Rect _NodeRect { get => nodeRect; set => nodeRect = value; }
    public virtual Color Tint { get => tint; set => tint = value; }
    public virtual bool UseCustomTint { get => useCustomTint; set => useCustomTint = value; }
}

/// <summary>A named list of commands, run in order as a frame-stepped routine, one execution at a time.</summary>
public class Block : Node
{
    // Position past any list: a stopped block's routine wakes, finds nothing there and ends.
    const int PastTheEnd = int.MaxValue;
    const float ExecutingIconSeconds = 0.5f;
    const string BlockTextTag = "BlockText";

    public int itemId = -1;
    public string blockName = "New Block";
    public string description = "";
    public EventHandler? eventHandler;
    public List<Command> commandList = [];
    public ExecutionState executionState;
    public Command? activeCommand;
    public Action? lastOnCompleteAction;
    public int previousActiveCommandIndex = -1;
    public int jumpToCommandIndex = -1;
    public int executionCount;
    public bool executionInfoSet;

    public virtual ExecutionState State => executionState;
    public virtual int ItemId { get => itemId; set => itemId = value; }
    public virtual string BlockName { get => blockName; set => blockName = value; }
    public virtual string Description => description;
    public virtual EventHandler? _EventHandler { get => eventHandler; set => eventHandler = value; }
    public virtual Command? ActiveCommand => activeCommand;
    public virtual float ExecutingIconTimer { get; set; }
    public virtual List<Command> CommandList => commandList;
    public virtual int JumpToCommandIndex { set => jumpToCommandIndex = value; get => jumpToCommandIndex; }

    protected override void OnCreate() => SetExecutionInfo();

    /// <summary>Tells each command its list position and its block.</summary>
    public virtual void SetExecutionInfo()
    {
        // Commands may be added after the block was created (the importer does), so the positions are taken again each run.
        for (var i = 0; i < commandList.Count; i++)
        {
            commandList[i].CommandIndex = i;
            commandList[i].ParentBlock = this;
        }
        executionInfoSet = true;
    }

    public virtual Flowchart GetFlowchart() =>
        GetComponent<Flowchart>() ?? throw new InvalidOperationException($"{this} is not on a flowchart's object.");

    public virtual bool IsExecuting() => executionState == ExecutionState.Executing;

    public virtual int GetExecutionCount() => executionCount;

    public virtual void StartExecution(int index) => StartRoutine(Execute(index, null));

    /// <summary>Runs the commands from a start index: a command's item id resumes at that command, any other value is a list position.</summary>
    public virtual IEnumerator<object?> Execute(int commandIndex = 0, Action? onComplete = null)
    {
        if (executionState != ExecutionState.Idle)
        {
            Log.Warning(BlockName + " cannot be executed, it is already running.");
            yield break;
        }
        SetExecutionInfo();
        // Every command is compared, each with the index as the earlier ones left it.
        foreach (var command in commandList)
            if (command.ItemId == commandIndex) commandIndex = command.CommandIndex;

        if (SceneObject.FindWithTag(BlockTextTag)?.GetComponent<Quorlin.Engine.Label>() is { } label) label.Text = blockName;

        lastOnCompleteAction = onComplete;
        executionCount++;
        var startCount = executionCount;
        executionState = ExecutionState.Executing;
        BlockSignals.RaiseBlockStart(this);

        jumpToCommandIndex = commandIndex;
        var i = 0;
        while (true)
        {
            if (jumpToCommandIndex > -1)
            {
                i = jumpToCommandIndex;
                jumpToCommandIndex = -1;
            }
            while (i < commandList.Count && Skipped(commandList[i])) i = commandList[i].CommandIndex + 1;
            if (i >= commandList.Count) break;

            previousActiveCommandIndex = activeCommand?.CommandIndex ?? -1;
            var command = commandList[i];
            activeCommand = command;
            command.IsExecuting = true;
            command.ExecutingIconTimer = Quorlin.Engine.Time.UnscaledElapsed + ExecutingIconSeconds;
            BlockSignals.RaiseCommandExecute(this, command, i, commandList.Count);
            command.Execute();

            // The next command comes a frame later at the earliest, so a chain of commands that continue at once never stalls a frame.
            do
            {
                yield return null;
                // Stopped and started again meanwhile: that newer run owns the block.
                if (executionCount != startCount) yield break;
            }
            while (jumpToCommandIndex == -1);
            command.IsExecuting = false;
        }

        if (executionState == ExecutionState.Executing && executionCount == startCount) ReturnToIdle();
    }

    static bool Skipped(Command command) => !command.Enabled || command is Comment or Label;

    public virtual void Stop()
    {
        if (activeCommand is { } active)
        {
            active.IsExecuting = false;
            active.OnStopExecuting();
        }
        jumpToCommandIndex = PastTheEnd;
        ReturnToIdle();
    }

    public void ReturnToIdle()
    {
        executionState = ExecutionState.Idle;
        activeCommand = null;
        BlockSignals.RaiseBlockEnd(this);
        // Cleared before it runs: the action may start this block again.
        var done = lastOnCompleteAction;
        lastOnCompleteAction = null;
        done?.Invoke();
    }

    /// <summary>The blocks that this block's commands may start.</summary>
    public virtual List<Block> GetConnectedBlocks()
    {
        var connected = new List<Block>();
        GetConnectedBlocks(connected);
        return connected;
    }

    public virtual void GetConnectedBlocks(List<Block> connectedBlocks)
    {
        foreach (var command in commandList) command.GetConnectedBlocks(connectedBlocks);
    }

    public virtual Type? GetPreviousActiveCommandType() => GetPreviousActiveCommand()?.GetType();

    public virtual int GetPreviousActiveCommandIndent() => GetPreviousActiveCommand()?.IndentLevel ?? -1;

    public virtual Command? GetPreviousActiveCommand() =>
        previousActiveCommandIndex >= 0 && previousActiveCommandIndex < commandList.Count ? commandList[previousActiveCommandIndex] : null;

    /// <summary>Sets each command's indent from the conditions that open and close around it.</summary>
    public virtual void UpdateIndentLevels()
    {
        var indent = 0;
        foreach (var command in commandList)
        {
            if (command.CloseBlock()) indent = Math.Max(0, indent - 1);
            command.IndentLevel = indent;
            if (command.OpenBlock()) indent++;
        }
    }

    public virtual int GetLabelIndex(string labelKey)
    {
        if (string.IsNullOrEmpty(labelKey)) return -1;
        for (var i = 0; i < commandList.Count; i++)
            if (commandList[i] is Label label && string.Equals(label.key, labelKey, StringComparison.Ordinal)) return i;
        return -1;
    }

    public override string ToString() => $"Block {blockName}";
}

/// <summary>The signals a block raises as it runs, for the debugger and the story overlay.</summary>
public static class BlockSignals
{
    static readonly RunLocal<Action<Block>> s_blockStart = new(() => delegate { });
    static readonly RunLocal<Action<Block>> s_blockEnd = new(() => delegate { });
    static readonly RunLocal<Action<Block, Command, int, int>> s_commandExecute = new(() => delegate { });

    public static event Action<Block> OnBlockStart { add => s_blockStart.Value += value; remove => s_blockStart.Value = (s_blockStart.Value - value)!; }
    public static event Action<Block> OnBlockEnd { add => s_blockEnd.Value += value; remove => s_blockEnd.Value = (s_blockEnd.Value - value)!; }

    /// <summary>A command is entered: its block, the command, its list position and the list's length.</summary>
    public static event Action<Block, Command, int, int> OnCommandExecute { add => s_commandExecute.Value += value; remove => s_commandExecute.Value = (s_commandExecute.Value - value)!; }

    internal static void RaiseBlockStart(Block block) => s_blockStart.Value(block);
    internal static void RaiseBlockEnd(Block block) => s_blockEnd.Value(block);
    internal static void RaiseCommandExecute(Block block, Command command, int index, int count) => s_commandExecute.Value(block, command, index, count);
}
