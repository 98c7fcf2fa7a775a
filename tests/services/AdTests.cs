/*
 * Runs PlaceholderAds through loading, showing and reporting a rewarded video, with a manual clock
 * in place of real delays. Network subscribes to the events and records what was raised, in order,
 * and whether it came on a pool thread. Because the events come from another thread, tests await
 * _loaded and _over before they compare what was heard.
 */
using System.Collections.Concurrent;
using Quorlin.Engine;
using Quorlin.Services.Ads;

namespace Quorlin.Services.Tests;

public sealed class AdTests
{
    readonly ManualClock _clock = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
    readonly ConcurrentQueue<string> _heard = new();
    readonly ConcurrentBag<bool> _onPool = [];
    /// <summary>
    /// Without asynchronous continuations the awaiting test could resume inside the event handler
    /// and run its assertions in the middle of the raise.
    /// </summary>
    readonly TaskCompletionSource _loaded = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly TaskCompletionSource _over = new(TaskCreationOptions.RunContinuationsAsynchronously);

    PlaceholderAds Network(Func<CancellationToken, Task<bool>>? presenter)
    {
        var ads = new PlaceholderAds(_clock, presenter, new PlaceholderAdOptions { LoadDelay = TimeSpan.FromSeconds(2), Reward = 5 }, new MemoryLogSink());
        void Heard(string what)
        {
            _onPool.Add(Thread.CurrentThread.IsThreadPoolThread);
            _heard.Enqueue(what);
        }
        ads.Initialized += () => Heard("initialized");
        // The event is recorded before the source completes, so a test that wakes up finds it in
        // the queue already.
        ads.RewardedVideoLoaded += () => { Heard("loaded"); _loaded.TrySetResult(); };
        ads.RewardedVideoFinished += amount => Heard($"finished {amount}");
        ads.RewardedVideoClosed += watched => { Heard($"closed {watched}"); _over.TrySetResult(); };
        ads.RewardedVideoShowFailed += () => { Heard("failed"); _over.TrySetResult(); };
        return ads;
    }

    [Theory(Timeout = 10_000)]
    [InlineData("watched", "initialized loaded finished 5 closed True")]
    [InlineData("closed early", "initialized loaded closed False")]
    [InlineData("panel broke", "initialized loaded failed")]
    public async Task A_video_is_loaded_shown_and_reported_from_another_thread(string viewer, string expected)
    {
        var presentedOn = 0;
        using var ads = Network(_ =>
        {
            presentedOn = Environment.CurrentManagedThreadId;
            return viewer == "panel broke" ? throw new InvalidOperationException("no panel") : Task.FromResult(viewer == "watched");
        });

        ads.Start("", AdType.RewardedVideo);
        Assert.False(ads.IsLoaded(AdType.RewardedVideo));
        _clock.Advance(TimeSpan.FromSeconds(2));
        await _loaded.Task;
        Assert.True(ads.CanShow(AdType.RewardedVideo));

        // Taken after the await, as the test may have resumed on another thread. Show must call
        // the presenter on this very thread for the two ids to match.
        var caller = Environment.CurrentManagedThreadId;
        Assert.True(ads.Show(ShowStyle.RewardedVideo));
        await _over.Task;

        Assert.Equal(caller, presentedOn);
        Assert.Equal(expected, string.Join(" ", _heard));
        Assert.All(_onPool, Assert.True);
        // A show uses up the video whatever its outcome, and the next one needs the full 2 s load
        // delay again.
        Assert.False(ads.IsLoaded(AdType.RewardedVideo));
        _clock.Advance(TimeSpan.FromSeconds(2));
        Assert.True(ads.IsLoaded(AdType.RewardedVideo));
    }

    [Fact(Timeout = 10_000)]
    public async Task Without_a_panel_to_show_it_no_video_loads()
    {
        using var ads = Network(presenter: null);
        ads.Start("", AdType.RewardedVideo);
        // A minute is thirty load delays, so a missing video is not merely late.
        _clock.Advance(TimeSpan.FromMinutes(1));

        Assert.False(ads.IsLoaded(AdType.RewardedVideo));
        Assert.False(ads.Show(ShowStyle.RewardedVideo));
        await _over.Task;
        Assert.Equal("initialized failed", string.Join(" ", _heard));
    }
}
