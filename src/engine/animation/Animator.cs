namespace Quorlin.Engine;

/// <summary>A named state of an animator: how long it lasts, what it starts, and where it goes when done.</summary>
public sealed record AnimatorState(string Name, float Length, Action<Animator>? Enter = null, string? Next = null);

/// <summary>A small state machine of timed, named states, moved on by triggers.</summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    readonly List<(string From, string Trigger, string To)> _transitions = [];
    readonly HashSet<string> _triggers = new(StringComparer.Ordinal);

    public string? EntryState { get; set; }
    /// <summary>Counts real time, so transitions play while the game is paused.</summary>
    public bool Unscaled { get; set; } = true;
    public AnimatorState? Current { get; private set; }
    public float StateTime { get; private set; }

    public string CurrentStateName => Current?.Name ?? "";
    public float CurrentStateLength => Current?.Length ?? 0;
    /// <summary>Time in the current state over its length; past 1 once it has played through.</summary>
    public float NormalizedTime => Current is { Length: > 0 } s ? StateTime / s.Length : 1;

    public Animator State(AnimatorState state)
    {
        _states[state.Name] = state;
        EntryState ??= state.Name;
        return this;
    }

    /// <summary>A trigger that moves from a state (or "*", any) to another.</summary>
    public Animator Transition(string from, string trigger, string to)
    {
        _transitions.Add((from, trigger, to));
        return this;
    }

    public void SetTrigger(string trigger) => _triggers.Add(trigger);

    public void ResetTrigger(string trigger) => _triggers.Remove(trigger);

    public void Play(string state)
    {
        if (!_states.TryGetValue(state, out var s))
        {
            Log.Warning($"Animator on {Object.Path} has no state \"{state}\"");
            return;
        }
        Current = s;
        StateTime = 0;
        s.Enter?.Invoke(this);
    }

    protected internal override void OnEnable()
    {
        if (Current is null && EntryState is not null) Play(EntryState);
    }

    protected internal override void OnFrame()
    {
        if (Current is null) return;
        foreach (var (from, trigger, to) in _transitions)
        {
            if ((from != "*" && from != Current.Name) || !_triggers.Remove(trigger)) continue;
            Play(to);
            return;
        }
        StateTime += Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (Current.Next is { } next && StateTime >= Current.Length) Play(next);
    }
}
