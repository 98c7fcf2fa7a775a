namespace Quorlin.Engine;

/// <summary>A list of listeners that a control calls, which callers can add to and clear.</summary>
public sealed class UiEvent
{
    readonly List<Action> _listeners = [];

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int Count => _listeners.Count;

    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray()) Guard.Run(listener, "listener");
    }
}

/// <summary>A list of listeners called with a value.</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> _listeners = [];

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in _listeners.ToArray()) Guard.Run(() => listener(value), "listener");
    }
}
