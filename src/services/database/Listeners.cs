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

    /// <summary>Tells every listener at, above or below the written path whose value is now different.</summary>
    public void Changed(string[] written, TreeNode? root)
    {
        foreach (var subscription in Related(s => !s.Path.IsInfo && (DatabasePath.IsUnder(written, s.Path.Keys) || DatabasePath.IsUnder(s.Path.Keys, written))))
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

        public DatabasePath Path { get; } = path;

        public void Offer(TreeNode? value)
        {
            if (Tree.Same(last, value)) return;
            last = value;
            Report(value);
        }

        public void Report(TreeNode? value)
        {
            var snapshot = new DataSnapshot(Path.Text, value);
            owner._post(() =>
            {
                if (!_disposed) changed(snapshot);
            });
        }

        public void Dispose()
        {
            _disposed = true;
            owner.Remove(this);
        }
    }
}
