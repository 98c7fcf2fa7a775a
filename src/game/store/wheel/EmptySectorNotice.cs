using Quorlin.Engine;

/// <summary>Tells the player the wheel stopped on its empty sector, until the next spin or until the wheel is closed.</summary>
public sealed class EmptySectorNotice : Component
{
    const float FadeSeconds = 0.3f;

    public FortuneWheelManager? wheel;
    public CanvasGroup? group;

    public void Show()
    {
        Object.SetActive(true);
        if (group is null) return;
        group.Alpha = 0;
        Tweens.Alpha(group, 1, FadeSeconds).SetEase(Ease.OutQuad);
    }

    protected override void OnFrame()
    {
        if (wheel?.IsBusy == true) Object.SetActive(false);
    }

    // Closing the wheel takes the notice with it, so that it does not greet the next visit.
    protected override void OnDisable() => Object.SetActive(false);
}
