using Quorlin.Engine;

namespace Quorlin.Services.Ads;

/// <summary>How the placeholder videos behave.</summary>
public sealed record PlaceholderAdOptions
{
    /// <summary>How long a video takes to load after start and after each show.</summary>
    public TimeSpan LoadDelay { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>The reward reported for a video watched to the end.</summary>
    public double Reward { get; init; } = 1;
}

/// <summary>An ad network with no network: a short placeholder video, shown by the game's own panel.</summary>
/// <remarks>
/// The presenter is that panel: it is called on the thread that asked to show, and answers whether the video
/// was watched to the end or closed early. Without one no video ever loads. Like a real network, every event is
/// raised on a thread-pool thread, one after another in the order they happened.
/// </remarks>
public sealed class PlaceholderAds : IAdNetwork, IDisposable
{
    readonly TimeProvider _clock;
    readonly Func<CancellationToken, Task<bool>>? _present;
    readonly PlaceholderAdOptions _options;
    readonly ILogSink _log;
    readonly CancellationTokenSource _life = new();
    readonly Lock _gate = new();
    Task _events = Task.CompletedTask;
    bool _started, _loading, _loaded, _showing;

    public PlaceholderAds(TimeProvider clock, Func<CancellationToken, Task<bool>>? presenter, PlaceholderAdOptions? options = null, ILogSink? log = null)
    {
        _clock = clock;
        _present = presenter;
        _options = options ?? new PlaceholderAdOptions();
        _log = log ?? new RunLogSink();
    }

    public event Action? Initialized;
    public event Action? RewardedVideoLoaded;
    public event Action? RewardedVideoShowFailed;
    public event Action<double>? RewardedVideoFinished;
    public event Action<bool>? RewardedVideoClosed;
    // A placeholder is never clicked through and never goes stale; the events are kept for the interface.
    public event Action? RewardedVideoExpired { add { } remove { } }
    public event Action? RewardedVideoClicked { add { } remove { } }

    // The placeholder answers any key; a key is a setting and never goes to the log.
    public void Start(string appKey, AdType types)
    {
        _log.Write(LogLevel.Info, $"Ad network started for {types}, with placeholder videos");
        Raise(() => Initialized?.Invoke(), nameof(Initialized));
        if (!types.HasFlag(AdType.RewardedVideo)) return;
        lock (_gate) _started = true;
        LoadNext();
    }

    public bool IsLoaded(AdType type)
    {
        lock (_gate) return type.HasFlag(AdType.RewardedVideo) && _loaded;
    }

    public bool CanShow(AdType type)
    {
        lock (_gate) return type.HasFlag(AdType.RewardedVideo) && _loaded && !_showing;
    }

    public bool Show(ShowStyle style)
    {
        bool ready;
        lock (_gate)
        {
            ready = style == ShowStyle.RewardedVideo && _loaded && !_showing;
            if (ready) (_loaded, _showing) = (false, true);
        }
        if (!ready)
        {
            Raise(() => RewardedVideoShowFailed?.Invoke(), nameof(RewardedVideoShowFailed));
            return false;
        }
        _ = PresentAsync(_present!);
        return true;
    }

    /// <summary>Stops loading and closes a video being shown, with no further events.</summary>
    // The source is only cancelled, never disposed: a late load or show may still read its token.
    public void Dispose() => _life.Cancel();

    void LoadNext()
    {
        if (_present is null) return;
        lock (_gate)
        {
            if (!_started || _loaded || _loading || _life.IsCancellationRequested) return;
            _loading = true;
        }
        _ = LoadAsync();
    }

    async Task LoadAsync()
    {
        try
        {
            await Task.Delay(_options.LoadDelay, _clock, _life.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        lock (_gate) (_loading, _loaded) = (false, true);
        Raise(() => RewardedVideoLoaded?.Invoke(), nameof(RewardedVideoLoaded));
    }

    async Task PresentAsync(Func<CancellationToken, Task<bool>> present)
    {
        bool watched;
        try
        {
            watched = await present(_life.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (_life.IsCancellationRequested)
        {
            return;
        }
        catch (Exception e)
        {
            _log.Write(LogLevel.Warning, "The placeholder video could not be shown", e);
            lock (_gate) _showing = false;
            Raise(() => RewardedVideoShowFailed?.Invoke(), nameof(RewardedVideoShowFailed));
            LoadNext();
            return;
        }
        lock (_gate) _showing = false;
        Raise(() =>
        {
            if (watched) RewardedVideoFinished?.Invoke(_options.Reward);
            RewardedVideoClosed?.Invoke(watched);
        }, "RewardedVideoFinished and RewardedVideoClosed");
        LoadNext();
    }

    void Raise(Action raise, string what)
    {
        // Chained, so that finished comes before closed however the pool schedules them. The chain captures
        // the caller's flow, so handlers see the run that started the network and can post to its main thread.
        lock (_gate)
            _events = _events.ContinueWith(_ => RaiseNow(raise, what), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    void RaiseNow(Action raise, string what)
    {
        try
        {
            raise();
        }
        catch (Exception e)
        {
            // Nobody waits on the network's thread to hear of it, and the events after this one must still come.
            _log.Write(LogLevel.Error, $"An ad-network handler of {what} failed", e);
        }
    }
}
