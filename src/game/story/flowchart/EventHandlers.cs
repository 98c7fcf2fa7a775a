using Quorlin.Engine;

namespace Tavrin;

/// <summary>Starts its block when something happens; it sits on the flowchart's object beside the block.</summary>
public abstract class EventHandler : Component
{
    public Block? parentBlock;

    public virtual Block? ParentBlock { get => parentBlock; set => parentBlock = value; }

    /// <summary>Starts the block from its first command; a block already running is left alone.</summary>
    public virtual bool ExecuteBlock()
    {
        if (parentBlock is null) return false;
        return parentBlock.GetFlowchart().ExecuteBlock(parentBlock);
    }
}

/// <summary>Starts its block once the scene is running: an episode's entry block carries one.</summary>
public sealed class GameStarted : EventHandler
{
    public bool waitForFrame = true;

    protected override void OnStart() => StartRoutine(Begin());

    IEnumerator<object?> Begin()
    {
        // One frame lets every component of the scene start before the story does.
        if (waitForFrame) yield return null;
        ExecuteBlock();
    }
}
