using Quorlin.Services.Database;

namespace Quorlin.Playtest;

/// <summary>A database that hands every call to another; a tool or test overrides the calls it watches or bends.</summary>
/// <remarks>It does not own the database it wraps: disposing it leaves that one open, unless an override says otherwise.</remarks>
public abstract class PassThroughDatabase(IRealtimeDatabase inner) : IRealtimeDatabase
{
    protected IRealtimeDatabase Inner => inner;

    public virtual Task<DataSnapshot> GetAsync(string path) => inner.GetAsync(path);
    public virtual Task SetRawJsonAsync(string path, string json) => inner.SetRawJsonAsync(path, json);
    public virtual Task SetValueAsync(string path, object? value) => inner.SetValueAsync(path, value);
    public virtual IDisposable Listen(string path, Action<DataSnapshot> changed, Action<DatabaseError>? failed = null) => inner.Listen(path, changed, failed);
    public virtual void GoOnline() => inner.GoOnline();
    public virtual void GoOffline() => inner.GoOffline();
    public virtual void SetPersistenceEnabled(bool enabled) => inner.SetPersistenceEnabled(enabled);
    public virtual void EndFrame() => inner.EndFrame();
    public virtual Task FlushAsync() => inner.FlushAsync();
    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
