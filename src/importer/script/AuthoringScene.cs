/*
 * Keeps root objects in the order they were added and walks their subtrees afresh for each search,
 * so an earlier root wins when several match.
 */
using Quorlin.Engine;

namespace Velnor;

/// <summary>The objects an import works on: the stage, the episode's own objects and the tool's, searched as one scene.</summary>
public sealed class AuthoringScene
{
    readonly List<SceneObject> _roots = [];

    public IReadOnlyList<SceneObject> Roots => _roots;

    public SceneObject Add(SceneObject root)
    {
        _roots.Add(root);
        return root;
    }

    /// <summary>
    /// Runs lazily over the live list, so adding a root in mid-loop makes the enumeration throw;
    /// copy the results first.
    /// </summary>
    public IEnumerable<SceneObject> Everything(bool includeInactive) =>
        _roots.SelectMany(r => r.SelfAndDescendants()).Where(o => !o.IsDestroyed && (includeInactive || o.IsActiveInHierarchy));

    public T? FindFirst<T>(bool includeInactive = false) where T : class =>
        Everything(includeInactive).Select(o => o.GetComponent<T>()).FirstOrDefault(c => c is not null);

    public IEnumerable<T> FindAll<T>(bool includeInactive = false) where T : class =>
        Everything(includeInactive).SelectMany(o => o.GetComponents<T>());

    /// <summary>
    /// Null can also mean that the named object is inactive or destroyed.
    /// </summary>
    public SceneObject? FindByName(string name) => Everything(includeInactive: false).FirstOrDefault(o => o.Name == name);
}
