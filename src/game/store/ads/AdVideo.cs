using Quorlin.Engine;

/// <summary>Plays the placeholder video: a bar runs for a few seconds, and closing the panel answers whether it ran to the end.</summary>
public sealed class AdVideo : Component
{
    public const float Seconds = 5;

    /// <summary>The bar that runs: its right edge follows the time watched, so its round ends keep their shape.</summary>
    public Transform? progress;
    public LocalizedText? status;

    float _elapsed;
    TaskCompletionSource<bool>? _answer;

    public bool Watched => _elapsed >= Seconds;

    public void Play(TaskCompletionSource<bool> answer) => _answer = answer;

    // The video runs in real time, also while the game is paused.
    protected override void OnFrame()
    {
        if (Watched) return;
        _elapsed += Time.UnscaledDeltaTime;
        if (progress is not null) progress.AnchorMax = new System.Numerics.Vector2(Math.Clamp(_elapsed / Seconds, 0, 1), 1);
        if (Watched && status is not null) status.Term = "AdVideoDone";
    }

    public void Close()
    {
        _answer?.TrySetResult(Watched);
        SceneObject.Destroy(Object);
    }

    protected override void OnDestroy() => _answer?.TrySetResult(Watched);
}
