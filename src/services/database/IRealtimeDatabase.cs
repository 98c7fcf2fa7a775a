namespace Quorlin.Services.Database;

/// <summary>The realtime JSON tree that player records live in, holding just the calls the database gateway makes.</summary>
/// <remarks>
/// Every implementation keeps the same rules. Paths are keys joined by "/", and "" is the root. Nulls and empty
/// containers are never stored: writing one deletes the node. An object whose keys are all small non-negative
/// integers reads back as an array. A read sees every earlier write at once. Listeners hear of changes only through
/// the main-thread post the database was given. The writes made between two calls of <see cref="EndFrame"/> are
/// saved together or not at all, so a payment and what it bought are never torn apart.
/// </remarks>
public interface IRealtimeDatabase : IAsyncDisposable
{
    /// <summary>The value at the path as it is now, unsaved writes included.</summary>
    Task<DataSnapshot> GetAsync(string path);

    /// <summary>Replaces the node at the path by the value of the JSON text.</summary>
    /// <returns>A task that completes when the frame holding the write is saved, or faults with the reason it was not.</returns>
    Task SetRawJsonAsync(string path, string json);

    /// <summary>Replaces the node at the path by a string, a number, a boolean or <see cref="ServerValue.Timestamp"/>; null deletes it.</summary>
    Task SetValueAsync(string path, object? value);

    /// <summary>Reports the node's current value soon after attaching, then every change of it or of anything below it.</summary>
    /// <returns>Disposing it stops the reports, including any already posted but not yet run.</returns>
    IDisposable Listen(string path, Action<DataSnapshot> changed, Action<DatabaseError>? failed = null);

    void GoOnline();

    /// <summary>Holds writes back, in order, until <see cref="GoOnline"/> or <see cref="FlushAsync"/>; reads still see them.</summary>
    void GoOffline();

    /// <summary>Whether the client may keep its own cache on the device; an implementation that is itself a local file ignores it.</summary>
    void SetPersistenceEnabled(bool enabled);

    /// <summary>Hands the writes made since the last call over to be saved as one; the host calls it at the end of every frame.</summary>
    void EndFrame();

    /// <summary>Ends the current frame, then completes when every write handed over, offline ones included, is saved.</summary>
    Task FlushAsync();
}

/// <summary>The special nodes the database keeps about itself; they can be read and listened to, never written.</summary>
public static class InfoPaths
{
    /// <summary>True while the database is online.</summary>
    public const string Connected = ".info/connected";

    /// <summary>The server's clock minus the device's, in milliseconds.</summary>
    public const string ServerTimeOffset = ".info/serverTimeOffset";
}

/// <summary>Placeholders that the database replaces by values of its own when they are written.</summary>
public static class ServerValue
{
    /// <summary>Becomes the database's time, in milliseconds since 1970-01-01 00:00 UTC.</summary>
    public static readonly ServerTimestamp Timestamp = new();
}

/// <summary>The type of <see cref="ServerValue.Timestamp"/>.</summary>
public sealed class ServerTimestamp
{
    internal ServerTimestamp() { }

    public override string ToString() => "server timestamp";
}

/// <summary>Why a listener was refused or stopped.</summary>
public sealed record DatabaseError(string Message);

/// <summary>The database could not be opened, read or saved.</summary>
public sealed class DatabaseException : Exception
{
    /// <summary>The device has no room left for the database's file; the writes go again once there is.</summary>
    public bool DiskFull { get; init; }

    /// <summary>The database will not take or give this as it stands, for its rules or its token; asking again the same way will not help.</summary>
    public bool Refused { get; init; }

    public DatabaseException(string message) : base(message) { }

    public DatabaseException(string message, Exception inner) : base(message, inner) { }
}
