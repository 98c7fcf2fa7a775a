using Quorlin.Engine;

/// <summary>Silences story music and ambience when a story is left.</summary>
public static class StoryMusic
{
    static readonly RunLocal<Action> s_stop = new(() => delegate { });

    /// <summary>The story's music service registers here while it plays.</summary>
    public static event Action Stopping { add => s_stop.Value += value; remove => s_stop.Value = (s_stop.Value - value)!; }

    public static void StopAll() => s_stop.Value();
}
