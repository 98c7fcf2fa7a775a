using Quorlin.Engine;

/// <summary>Retries a lost database connection at once and then every 15 seconds, up to the limit; the player sees nothing.</summary>
public sealed class UserDisconnectUI : Component
{
    static readonly RunLocal<UserDisconnectUI?> s_instance = new();

    protected override void OnStart()
    {
        // One for the whole run: a second, from the start-up scene opened again, would retry every drop twice.
        if (!KeptSingleton.Claim(s_instance, this)) return;
        Time.TargetFrameRate = 60;
        DBProcessor.OnUserConnectionChange += UserConnectionChanged;
        DBProcessor.OnReconnectFailed += OnReconnectFailed;
        DBProcessor.OnReconnectSucceded += OnReconnectSucceded;
    }

    protected override void OnDestroy()
    {
        DBProcessor.OnUserConnectionChange -= UserConnectionChanged;
        DBProcessor.OnReconnectFailed -= OnReconnectFailed;
        DBProcessor.OnReconnectSucceded -= OnReconnectSucceded;
    }

    public IEnumerator<object?> TryGoOnline()
    {
        while (!DBProcessor.ConnectionState && DBProcessor.GetReconnectCount <= DBProcessor.RECONNECT_COUNT_MAX)
        {
            Log.Info(DBProcessor.GetReconnectCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
            DBProcessor.GoOnline();
            yield return Wait.Seconds(DBProcessor.RECONNECT_WAIT_TIME);
        }
        if (DBProcessor.GetReconnectCount >= DBProcessor.RECONNECT_COUNT_MAX) Log.Info("TryGoOnline finished , connection was'nt established");
    }

    public void Exit() => Device.Quit();

    void UserConnectionChanged(bool val) => Log.Info("Connection changed to" + (val ? "True" : "False"));

    void OnReconnectFailed(int reconnectCount)
    {
        if (IsActiveAndEnabled) StartRoutine(TryGoOnline());
    }

    void OnReconnectSucceded() { }

    protected override void OnPause(bool paused) => Log.Info(paused ? "Paused" : "Unpaused");
}
