namespace Quorlin.Engine;

/// <summary>A recipe for an object tree, made anew each time it is used.</summary>
public sealed class Template(string name, Func<SceneObject> build)
{
    public string Name { get; } = name;

    /// <summary>What a template made from content was made of, such as a picture's key, so that a file can name it again.</summary>
    public string? Source { get; init; }

    /// <summary>Makes a copy that belongs to no scene yet; its life begins once it is placed in one.</summary>
    public SceneObject Make() => build();

    /// <summary>Makes a copy under a parent (or as a root of the active scene); its life begins when it lands there.</summary>
    public SceneObject Instantiate(SceneObject? parent = null)
    {
        var made = build();
        if (parent is not null) made.SetParent(parent);
        else SceneManager.ActiveScene?.Add(made);
        return made;
    }

    /// <summary>Makes a copy and returns its first component of a type.</summary>
    public T Instantiate<T>(SceneObject? parent = null) where T : class =>
        Instantiate(parent).GetComponentInChildren<T>(includeInactive: true)
        ?? throw new InvalidOperationException($"Template {Name} has no {typeof(T).Name}.");

    public override string ToString() => Name;
}

/// <summary>Templates by name, as the game's resource paths name them.</summary>
public static class Templates
{
    static readonly RunLocal<Dictionary<string, Template>> s_byName = new(() => new(StringComparer.Ordinal));

    public static void Register(string path, Template template) => s_byName.Value[path] = template;

    public static Template? Find(string path) => s_byName.Value.GetValueOrDefault(path);
}
