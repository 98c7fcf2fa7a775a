/*
 * Moves components through create, enable, start, disable and destroy, with the flags on each
 * component recording how far it has come. Activation and the Enabled setter both end in
 * UpdateEnabled, which queues newcomers for RunStarts. The frame loop calls RunStarts first, then
 * ForEachLive for the physics and frame callbacks, and FlushDestroyed near the end. Callbacks may
 * re-enter this class, so flags change before most callbacks and lists are copied before they are
 * walked.
 */
namespace Quorlin.Engine;

/// <summary>Calls the components' callbacks as objects come to life, change state and go.</summary>
internal sealed class Lifecycle
{
    readonly List<Component> _live = [];
    readonly List<Component> _toStart = [];
    readonly List<object> _toDestroy = [];
    /// <summary>
    /// Set when a component stops running. It stays in the list until the next ForEachLive begins,
    /// so disabling one in mid-pass doesn't shift the indices.
    /// </summary>
    bool _liveDirty;

    internal IEnumerable<Component> Live => _live;

    internal void ActivationChanged(SceneObject root, bool active, Component? only = null)
    {
        if (active) Activate(root, only);
        else Deactivate(root);
    }

    void Activate(SceneObject root, Component? only)
    {
        // Every object of the tree is created before any is enabled, so creation may rely on siblings' fields.
        var objects = only is not null ? [root] : ActiveTree(root).ToList();
        foreach (var o in objects)
            foreach (var c in only is not null ? [only] : o.Components.ToArray())
            {
                // Checked again for each component, since an earlier OnCreate may have destroyed
                // this one or deactivated its object.
                if (c.Created || c.IsDestroyed || !o.IsActiveInHierarchy) continue;
                c.Created = true;
                Guard.Run(c, static c => c.OnCreate(), "OnCreate");
            }
        foreach (var o in objects)
            foreach (var c in only is not null ? [only] : o.Components.ToArray())
                if (o.IsActiveInHierarchy) UpdateEnabled(c);
    }

    void Deactivate(SceneObject root)
    {
        foreach (var o in AllTree(root))
            foreach (var c in o.Components.ToArray())
                if (c.EnabledCalled) Disable(c);
    }

    internal void UpdateEnabled(Component c)
    {
        var shouldRun = c.IsActiveAndEnabled && c.Object.Lifecycle;
        if (shouldRun && !c.Created)
        {
            c.Created = true;
            Guard.Run(c, static c => c.OnCreate(), "OnCreate");
            // OnCreate may have disabled or destroyed the component, so the answer is worked out
            // afresh.
            shouldRun = c.IsActiveAndEnabled;
        }
        // EnabledCalled is the state last announced. Comparing with it keeps OnEnable and
        // OnDisable in pairs, even when OnCreate has already toggled Enabled and come through
        // here.
        if (shouldRun == c.EnabledCalled) return;
        if (shouldRun)
        {
            c.EnabledCalled = true;
            // A component disabled and enabled again before the list is swept is still in it;
            // InLive prevents a second entry, which would call it twice a frame.
            if (!c.InLive) { c.InLive = true; _live.Add(c); }
            Guard.Run(c, static c => c.OnEnable(), "OnEnable");
            if (!c.Started) _toStart.Add(c);
        }
        else Disable(c);
    }

    void Disable(Component c)
    {
        // Cleared before OnDisable runs, so a nested call sees the component as already disabled
        // and doesn't announce it twice.
        c.EnabledCalled = false;
        _liveDirty = true;
        c.Object.Run.Loop.Routines.StopAll(c);
        Guard.Run(c, static c => c.OnDisable(), "OnDisable");
    }

    static IEnumerable<SceneObject> ActiveTree(SceneObject root)
    {
        if (!root.IsActiveInHierarchy) yield break;
        yield return root;
        foreach (var child in root.Children.ToArray())
            foreach (var o in ActiveTree(child))
                yield return o;
    }

    static IEnumerable<SceneObject> AllTree(SceneObject root) => root.SelfAndDescendants();

    internal void RunStarts()
    {
        if (_toStart.Count == 0) return;
        // Components enabled by an OnStart go into the emptied list and start at the next call.
        var batch = _toStart.ToArray();
        _toStart.Clear();
        foreach (var c in batch)
        {
            // Toggling before the start can queue a component twice, and one may be disabled while
            // queued. The first is skipped here; the second is queued again when enabled.
            if (c.Started || !c.EnabledCalled) continue;
            c.Started = true;
            Guard.Run(c, static c => c.OnStart(), "OnStart");
        }
    }

    internal void ForEachLive(Action<Component> call)
    {
        if (_liveDirty)
        {
            _live.RemoveAll(c =>
            {
                if (c.EnabledCalled) return false;
                c.InLive = false;
                return true;
            });
            _liveDirty = false;
        }
        // Components enabled during this pass wait for the next frame, as they have not started yet.
        var count = _live.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _live[i];
            if (c.EnabledCalled && c.Started) call(c);
        }
    }

    internal void DestroyLater(object target)
    {
        if (!_toDestroy.Contains(target)) _toDestroy.Add(target);
    }

    internal void FlushDestroyed()
    {
        // An OnDestroy may queue further targets; the loop goes on until none are left, so they go
        // in the same frame.
        while (_toDestroy.Count > 0)
        {
            var batch = _toDestroy.ToArray();
            _toDestroy.Clear();
            foreach (var target in batch)
            {
                if (target is SceneObject o) DestroyNow(o);
                else if (target is Component c) DestroyComponent(c);
            }
        }
    }

    internal void DestroyNow(SceneObject root)
    {
        // An object queued along with its ancestor may already have gone with it.
        if (root.IsDestroyed) return;
        if (root.Lifecycle) Deactivate(root);
        foreach (var o in AllTree(root).Reverse())
        {
            foreach (var c in o.Components.ToArray())
            {
                // Only a component that had its OnCreate gets OnDestroy. IsDestroyed is set
                // afterwards, so the component still counts as alive inside the callback.
                if (c.Created) Guard.Run(c, static c => c.OnDestroy(), "OnDestroy");
                c.IsDestroyed = true;
                // Catches routines that OnDestroy itself started after Deactivate had stopped the
                // earlier ones.
                root.Run.Loop.Routines.StopAll(c);
            }
            o.IsDestroyed = true;
        }
        if (root.Parent is { } parent) parent.DetachChild(root);
        else root.Scene?.RemoveRoot(root);
        _liveDirty = true;
    }

    void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled) Disable(c);
        if (c.Created) Guard.Run(c, static c => c.OnDestroy(), "OnDestroy");
        c.IsDestroyed = true;
        c.Object.RemoveComponent(c);
        _liveDirty = true;
    }
}
