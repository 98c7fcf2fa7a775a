using Quorlin.Engine;

namespace Tavrin;

/// <summary>Holds the story for some seconds, then until the player taps.</summary>
[CommandInfo("Narrative", "Wait Until Click", "Holds the story for some seconds, then until the player taps.")]
public sealed class WaitUntilMouseClickCommand : Command
{
    public int WaitForSeconds;

    public override void OnEnter()
    {
        if (WaitUntilMouseClick.instance is not { } waiter)
        {
            Log.Warning(GetLocationIdentifier() + ": no tap hint in the scene, so the story goes on");
            Continue();
            return;
        }
        waiter.WaitClickStart(WaitForSeconds, Continue);
    }

    public override string GetSummary() => WaitForSeconds + " s";
}

/// <summary>The "tap to go on" hint: shown after ten seconds without input, and while a wait for a tap is pending.</summary>
public sealed class WaitUntilMouseClick : Component
{
    static readonly RunLocal<WaitUntilMouseClick?> s_instance = new();

    public float idle_lim = 10;
    public float last_ui;
    public bool idle;
    public SceneObject? Content;
    Routine? _waiting;

    public static WaitUntilMouseClick? instance => s_instance.Value is { IsAlive: true } live ? live : null;

    protected override void OnCreate()
    {
        if (instance is not null)
        {
            SceneObject.Destroy(Object);
            return;
        }
        s_instance.Value = this;
        Content = Object.Children.Count > 0 ? Object.Child(0) : null;
        last_ui = Time.UnscaledElapsed;
    }

    protected override void OnFrame()
    {
        if (Input.AnyKeyDown)
        {
            if (idle) Content?.SetActive(false);
            idle = false;
            last_ui = Time.UnscaledElapsed;
        }
        if (!idle && Time.UnscaledElapsed - last_ui > idle_lim)
        {
            idle = true;
            Content?.SetActive(true);
        }
        // The hint says what a tap does, so it stands down while a card or panel over the story would take that tap.
        if (Content is { } hint && (idle || _asking)) hint.SetActive(TapReachesStory());
    }

    bool _asking;

    // A tap the hint speaks of goes to the story unless something drawn above the hint, such as a card, takes it first.
    bool TapReachesStory()
    {
        if (Content is null || Content.GetComponentInParent<Canvas>() is not { } own) return true;
        var hit = Object.Run.Loop.Events.HitTest(Object.Run.Loop.Layout.RectOf(Content).Center);
        return hit?.GetComponentInParent<Canvas>() is not { } above || above.SortOrder <= own.SortOrder;
    }

    public void WaitClickStart(int seconds, Action? onComplete)
    {
        Log.Warning("WaitClickStart");
        StopRoutine(_waiting);
        _waiting = StartRoutine(WaitClick(seconds, onComplete));
    }

    IEnumerator<object?> WaitClick(int seconds, Action? onComplete)
    {
        Log.Warning("WaitClick");
        yield return Wait.Seconds(seconds);
        _asking = true;
        Content?.SetActive(TapReachesStory());
        // The press that ended the seconds' wait, if any, is a frame behind us.
        yield return null;
        yield return Wait.Until(() => Input.AnyKeyDown);
        _asking = false;
        onComplete?.Invoke();
        Content?.SetActive(false);
    }
}
