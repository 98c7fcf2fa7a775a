using Quorlin.Engine;

namespace Quorlin.Services.Push;

/// <summary>Registration for push notifications.</summary>
public interface IPushNotifications
{
    /// <summary>Registers the game, known to the push service by its application id.</summary>
    void Start(string appId);

    /// <summary>Asks the player to allow notifications; when refused before, may send them to the system settings.</summary>
    Task<bool> RequestPermissionAsync(bool fallbackToSettings, CancellationToken cancel = default);
}

/// <summary>Push notifications on a desktop, where there are none to register for: each call is a log line.</summary>
public sealed class LoggedPushNotifications(ILogSink? log = null) : IPushNotifications
{
    readonly ILogSink _log = log ?? new RunLogSink();

    public void Start(string appId) => _log.Write(LogLevel.Info, "Push notifications started; this platform delivers none");

    public Task<bool> RequestPermissionAsync(bool fallbackToSettings, CancellationToken cancel = default)
    {
        if (cancel.IsCancellationRequested) return Task.FromCanceled<bool>(cancel);
        _log.Write(LogLevel.Info, "Push notification permission asked; granted, as there is nothing to allow here");
        return Task.FromResult(true);
    }
}
