namespace Quorlin.Services.StoreUpdate;

/// <summary>The store's in-app updates: what it offers, and the update that takes over the screen until done.</summary>
public interface IStoreUpdates
{
    /// <summary>Asks the store; throws <see cref="StoreUpdateException"/> when it cannot be asked.</summary>
    Task<AppUpdateInfo> RequestUpdateInfoAsync(CancellationToken cancel = default);

    /// <summary>Runs the immediate update flow and ends when it does.</summary>
    Task StartImmediateUpdateAsync(AppUpdateInfo info, bool allowAssetPackDeletion, CancellationToken cancel = default);
}

/// <summary>What the store knows of a newer version.</summary>
public sealed record AppUpdateInfo(bool UpdateAvailable, string AvailableVersion);

/// <summary>The store could not be asked or could not update.</summary>
public sealed class StoreUpdateException(string message) : Exception(message);

/// <summary>A platform with no store to update from: every request fails at once, and start-up goes on.</summary>
public sealed class NoStoreUpdates : IStoreUpdates
{
    const string Unavailable = "In-app updates are not available on this platform.";

    public Task<AppUpdateInfo> RequestUpdateInfoAsync(CancellationToken cancel = default) =>
        Task.FromException<AppUpdateInfo>(new StoreUpdateException(Unavailable));

    public Task StartImmediateUpdateAsync(AppUpdateInfo info, bool allowAssetPackDeletion, CancellationToken cancel = default) =>
        Task.FromException(new StoreUpdateException(Unavailable));
}
