namespace Quorlin.Services.Database;

/// <summary>The listeners of one database, and what each was last told.</summary>
/// <remarks>
/// Callers hold the database's lock across a change and its <see cref="Changed"/>, so reports are posted in the order
/// of the writes. A report never runs here: it goes through the post, which runs it on the main thread.
/// </remarks>
internal sealed class Listeners(Action<Action> post)
{
    readonly Action<Action> _post = post;
    readonly Lock _lock = new();
    readonly List<Subscription> _all = [];

    public IDisposable Add(DatabasePath path, TreeNode? current, Action<DataSnapshot> changed)
    {
        var subscription = new Subscription(this, path, changed, current);
        lock (_lock) _all.Add(subscription);
        subscription.Report(current);
        return subscription;
    }

    /// <summary>A listener whose node is not known yet: the first <see cref="Changed"/> that reaches it reports, whatever the value.</summary>
    public IDisposable AddUnheard(DatabasePath path, Action<DataSnapshot> changed, Action<DatabaseError>? failed)
    {
        var subscription = new Subscription(this, path, changed, null) { Failed = failed };
        lock (_lock) _all.Add(subscription);
        return subscription;
    }

    /// <summary>Tells a listener added unheard the node's value, unless a change has told it that value already.</summary>
    public void Offer(IDisposable listener, TreeNode? value) => ((Subscription)listener).Offer(value);

    /// <summary>Tells the listeners at or below the path that they were stopped, and drops them.</summary>
    public void Refused(string[] keys, DatabaseError error)
    {
        foreach (var subscription in Related(s => !s.Path.IsInfo && DatabasePath.IsUnder(s.Path.Keys, keys)))
        {
            subscription.Fail(error);
            Remove(subscription);
        }
    }

    /// <summary>Whether a listener wants the node at or below the keys.</summary>
    public bool AnyUnder(string[] keys) => Related(s => !s.Path.IsInfo && DatabasePath.IsUnder(s.Path.Keys, keys)).Count > 0;

    /// <summary>The paths listened to, the special nodes left out.</summary>
    public List<string[]> Paths() => [.. Related(s => !s.Path.IsInfo).Select(s => s.Path.Keys)];

    /// <summary>Tells every listener at, above or below the written path whose value is now different.</summary>
    /// <param name="known">Leaves out the listeners whose node is not known yet; without it, every node is.</param>
    public void Changed(string[] written, TreeNode? root, Func<string[], bool>? known = null)
    {
        foreach (var subscription in Related(s => !s.Path.IsInfo && (DatabasePath.IsUnder(written, s.Path.Keys) || DatabasePath.IsUnder(s.Path.Keys, written)) && (known is null || known(s.Path.Keys))))
            subscription.Offer(Tree.Get(root, subscription.Path.Keys));
    }

    public void InfoChanged(string path, TreeNode value)
    {
        foreach (var subscription in Related(s => s.Path.IsInfo && s.Path.Text == path))
            subscription.Offer(value);
    }

    List<Subscription> Related(Func<Subscription, bool> related)
    {
        lock (_lock) return [.. _all.Where(related)];
    }

    void Remove(Subscription subscription)
    {
        lock (_lock) _all.Remove(subscription);
    }

    sealed class Subscription(Listeners owner, DatabasePath path, Action<DataSnapshot> changed, TreeNode? last) : IDisposable
    {
        volatile bool _disposed;
        bool _told;

        public DatabasePath Path { get; } = path;

        public Action<DatabaseError>? Failed { get; init; }

        public void Offer(TreeNode? value)
        {
            if (_told && Tree.Same(last, value)) return;
            last = value;
            Report(value);
        }

        public void Report(TreeNode? value)
        {
            _told = true;
            var snapshot = new DataSnapshot(Path.Text, value);
            owner._post(() =>
            {
                if (!_disposed) changed(snapshot);
            });
        }

        public void Fail(DatabaseError error)
        {
            if (Failed is not { } failed) return;
            owner._post(() =>
            {
                if (!_disposed) failed(error);
            });
        }

        public void Dispose()
        {
            _disposed = true;
            owner.Remove(this);
        }
    }
}
