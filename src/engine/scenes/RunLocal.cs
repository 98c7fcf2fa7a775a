namespace Quorlin.Engine;

/// <summary>A static value that belongs to one run of the game, so that runs in one process share nothing.</summary>
/// <remarks>
/// Hold every piece of mutable static state in one of these. The value lives in <see cref="Run.Current"/>;
/// the field that holds a <see cref="RunLocal{T}"/> itself never changes.
/// </remarks>
public sealed class RunLocal<T>
{
    readonly Func<T> _initial;

    public RunLocal() : this(static () => default!) { }

    public RunLocal(Func<T> initial) => _initial = initial;

    public T Value
    {
        get => Run.Current.Locals.Get(this, _initial);
        set => Run.Current.Locals.Set(this, value);
    }

    /// <summary>The value when a run is bound to this thread, otherwise the fallback.</summary>
    public T ValueOr(T fallback) => Run.TryCurrent is { } run ? run.Locals.Get(this, _initial) : fallback;
}

/// <summary>The store behind every <see cref="RunLocal{T}"/> of one run.</summary>
public sealed class RunLocals
{
    // Background continuations of outside services may read the gateway's statics, so the store is concurrent.
    readonly System.Collections.Concurrent.ConcurrentDictionary<object, object?> _values = new(ReferenceEqualityComparer.Instance);

    internal T Get<T>(RunLocal<T> key, Func<T> initial) => (T)_values.GetOrAdd(key, _ => initial())!;

    internal void Set<T>(RunLocal<T> key, T value) => _values[key] = value;
}
