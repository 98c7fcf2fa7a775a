using Quorlin.Engine;

namespace Tavrin;

/// <summary>One step of a block: it does its work when entered and hands control back by continuing.</summary>
public abstract class Command : Component
{
    // -1 until the flowchart hands out an id; the id is stored in saves, the list position is not.
    public int itemId = -1;
    public int indentLevel;
    public string errorMessage = "";

    public virtual int ItemId { get => itemId; set => itemId = value; }
    public virtual string ErrorMessage => errorMessage;
    public virtual int IndentLevel { get => indentLevel; set => indentLevel = value; }
    public virtual int CommandIndex { get; set; }
    public virtual bool IsExecuting { get; set; }
    public virtual float ExecutingIconTimer { get; set; }
    public virtual Block? ParentBlock { get; set; }

    /// <summary>Fills the command from the importer's loose arguments; most commands take typed ones instead.</summary>
    public virtual void LoadData(object[] args) { }

    public virtual Flowchart GetFlowchart() =>
        GetComponent<Flowchart>() ?? throw new InvalidOperationException($"{this} is not on a flowchart's object.");

    /// <summary>Enters the command. A command that throws leaves its block waiting, as one that never continues would.</summary>
    public virtual void Execute()
    {
        try
        {
            OnEnter();
        }
        catch (Exception e)
        {
            Log.Error(GetLocationIdentifier() + " failed when entered", e);
        }
    }

    /// <summary>Moves on to the next command; a late call, after the command stopped, does nothing.</summary>
    public virtual void Continue()
    {
        if (IsExecuting) Continue(CommandIndex + 1);
    }

    /// <summary>Moves on to a list position of the block, picked up on the block's next frame.</summary>
    public virtual void Continue(int nextCommandIndex)
    {
        OnExit();
        if (ParentBlock is { } block) block.JumpToCommandIndex = nextCommandIndex;
    }

    public virtual void StopParentBlock()
    {
        OnExit();
        ParentBlock?.Stop();
    }

    /// <summary>Told when the block is stopped while this command runs.</summary>
    public virtual void OnStopExecuting() { }

    public virtual void OnCommandAdded(Block parentBlock) { }
    public virtual void OnCommandRemoved(Block parentBlock) { }
    public virtual void OnEnter() { }
    public virtual void OnExit() { }
    public virtual void OnReset() { }

    /// <summary>Adds the blocks this command may start, for the block map.</summary>
    public virtual void GetConnectedBlocks(List<Block> connectedBlocks) { }

    public virtual bool HasReference(Variable variable) => false;

    /// <summary>Where the command sits, for messages an author can follow: flowchart, block, position and id.</summary>
    public virtual string GetLocationIdentifier()
    {
        var flowchart = IsAttached ? Object.Name : "?";
        var block = ParentBlock?.BlockName ?? "?";
        return $"{flowchart}:{block}:{CommandIndex} {GetType().Name} #{ItemId}";
    }

    public virtual string GetSummary() => "";
    public virtual string GetSearchableContent() => GetSummary();

    /// <summary>Whether the commands after this one sit one indent deeper, as after a condition.</summary>
    public virtual bool OpenBlock() => false;

    /// <summary>Whether this command closes an indent, as an end or an else does.</summary>
    public virtual bool CloseBlock() => false;

    public virtual Color GetButtonColor() => new(1, 1, 1);

    /// <summary>What the authoring tools say of this kind of command.</summary>
    public virtual string GetHelpText() => CommandInfoAttribute.Of(GetType())?.HelpText ?? "";

    public virtual string GetFlowchartLocalizationId() => IsAttached && GetComponent<Flowchart>() is { } f ? f.localizationId : "";
}
