using Quorlin.Engine;

/// <summary>What resuming a saved story needs of the flowchart on the scene's "Flowchart" object.</summary>
public interface IResumableFlowchart
{
    /// <summary>Runs a block from a start index, matched against the commands' item ids first; false when there is no such block.</summary>
    bool ExecuteBlock(string blockName, int startIndex, Action onComplete);
}

/// <summary>Fades the main camera to a view object of the scene.</summary>
public interface IViewFader
{
    void FadeToView(SceneObject view, float duration, bool fadeOut, Ease ease, Action onComplete);
}
