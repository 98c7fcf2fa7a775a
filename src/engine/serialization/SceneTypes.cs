using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Quorlin.Engine;

/// <summary>The component and record types scene files may make, and how outside things such as pictures are named in them.</summary>
/// <remarks>
/// A file only ever names a type registered here; the reader never looks a type up by the text of a file.
/// One registry may be shared by content builds running side by side.
/// </remarks>
public sealed class SceneTypes
{
    readonly Dictionary<string, Registered> _byName = new(StringComparer.Ordinal);
    readonly Dictionary<Type, Registered> _byType = [];
    readonly List<LinkRule> _links = [];
    readonly ConcurrentDictionary<Type, SceneMember[]> _members = new();

    internal sealed record Registered(string Name, Type Type, Func<object> Make);

    internal sealed record LinkRule(string Marker, Type Type, Func<object, JsonObject> Write, Func<JsonElement, object?> Read);

    /// <summary>Lets files name a component type, or a record type that stands in a field of one of its bases.</summary>
    public SceneTypes Register<T>(string typeName) where T : class, new() => Add(typeName, typeof(T), static () => new T());

    /// <summary>The same for a type known only at run time; it needs a public parameterless constructor.</summary>
    public SceneTypes Register(Type type, string typeName)
    {
        if (type.IsAbstract || !type.IsClass || type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"{type.Name} cannot be made by a scene file: it is abstract or has no public parameterless constructor.", nameof(type));
        return Add(typeName, type, () => Activator.CreateInstance(type)!);
    }

    /// <summary>Whether a name is given already.</summary>
    public bool Names(string typeName) => _byName.ContainsKey(typeName);

    /// <summary>The type a scene file names, or none.</summary>
    public Type? TypeOf(string typeName) => _byName.GetValueOrDefault(typeName)?.Type;

    SceneTypes Add(string typeName, Type type, Func<object> make)
    {
        if (_byName.TryGetValue(typeName, out var taken))
            throw new ArgumentException($"\"{typeName}\" already names {taken.Type.Name}; give {type.Name} another name.", nameof(typeName));
        if (_byType.TryGetValue(type, out var named))
            throw new ArgumentException($"{type.Name} is already registered as \"{named.Name}\".", nameof(typeName));
        var entry = new Registered(typeName, type, make);
        _byName.Add(typeName, entry);
        _byType.Add(type, entry);
        return this;
    }

    /// <summary>
    /// Names things that live outside scene files, such as pictures by asset key or story items by id, as an object
    /// whose first key is the marker: <c>{"$asset": "Stories/Zeph/Harbour"}</c>. <paramref name="write"/> makes that
    /// object; <paramref name="read"/> gets it back and answers null for a name it does not know.
    /// </summary>
    public SceneTypes Link<T>(string marker, Func<T, JsonObject> write, Func<JsonElement, T?> read) where T : class
    {
        if (!marker.StartsWith('$') || marker is SceneFile.ReferenceKey or SceneFile.TypeKey)
            throw new ArgumentException($"A marker starts with $ and is neither {SceneFile.ReferenceKey} nor {SceneFile.TypeKey}; \"{marker}\" is not one.", nameof(marker));
        _links.Add(new LinkRule(marker, typeof(T), value => write((T)value), element => read(element)));
        return this;
    }

    internal Registered? Find(string typeName) => _byName.GetValueOrDefault(typeName);

    internal string? NameOf(Type type) => _byType.GetValueOrDefault(type)?.Name;

    internal LinkRule? LinkOf(Type valueType) => _links.FirstOrDefault(l => l.Type.IsAssignableFrom(valueType));

    internal LinkRule? LinkFor(string marker, Type declared) => _links.FirstOrDefault(l => l.Marker == marker && declared.IsAssignableFrom(l.Type));

    /// <summary>The marker a field of this type is written with, when only outside things can fill it.</summary>
    internal string? MarkerFor(Type declared) =>
        declared == typeof(object) ? null : _links.FirstOrDefault(l => declared.IsAssignableFrom(l.Type))?.Marker;

    /// <summary>The data of a component or record: public fields and public read-write properties, base class first.</summary>
    internal IReadOnlyList<SceneMember> MembersOf(Type type) => _members.GetOrAdd(type, Collect);

    static SceneMember[] Collect(Type type)
    {
        var chain = new List<Type>();
        // What the engine keeps on every component is written by the file format itself, not as fields.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            chain.Insert(0, t);
        var members = new List<SceneMember>();
        const BindingFlags declaredOnly = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(declaredOnly).OrderBy(f => f.MetadataToken))
                if (!f.IsInitOnly && IsData(f, f.FieldType)) Add(new(f.Name, f.FieldType, f.GetValue, f.SetValue));
            foreach (var p in t.GetProperties(declaredOnly).OrderBy(p => p.MetadataToken))
                if (p is { GetMethod.IsPublic: true, SetMethod.IsPublic: true } && p.GetIndexParameters().Length == 0 && IsData(p, p.PropertyType))
                    Add(new(p.Name, p.PropertyType, p.GetValue, p.SetValue));
        }
        return [.. members];

        // An override restates a member the base already gave.
        void Add(SceneMember member)
        {
            if (members.All(m => m.Name != member.Name)) members.Add(member);
        }
    }

    // Callbacks are wiring made by code, never data.
    static bool IsData(MemberInfo member, Type type) =>
        !typeof(Delegate).IsAssignableFrom(type) && member.GetCustomAttribute<JsonIgnoreAttribute>() is null;
}

/// <summary>One stored member of a component or record.</summary>
internal sealed record SceneMember(string Name, Type Type, Func<object, object?> Get, Action<object, object?> Set);
