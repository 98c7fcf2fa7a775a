using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Quorlin.Engine;

/// <summary>Makes the objects of one scene file, detached from any scene, with every field and reference set.</summary>
/// <remarks>
/// Objects and components are all made first and fields are read after, so that a field may refer to anything
/// in the file or its templates, wherever it stands. Every fault is gathered before the file is refused.
/// </remarks>
internal sealed class SceneReader(string fileName, JsonText text, SceneTypes types)
{
    readonly List<SceneFileError> _errors = [];
    readonly List<SceneObject> _roots = [];
    readonly List<(object Target, JsonAt Fields, ScenePlace At)> _fills = [];
    readonly List<(SceneObject Instance, JsonAt Override)> _overrides = [];

    public IReadOnlyList<SceneObject> Build()
    {
        var root = text.Root;
        if (root["template"] is { } stage && Text(stage, "the stage template") is { } stageName && Instantiate(stage, stageName) is { } made)
        {
            _roots.Add(made);
            // A story sets what its stage leaves to it, such as the key of its wardrobe on the bar over the story.
            if (root["overrides"] is { } overrides && Is(overrides, JsonValueKind.Array, "a list of overrides", "the file"))
                foreach (var o in overrides.Items) _overrides.Add((made, o));
        }
        else if (root["overrides"] is { } loose) Error(loose, "overrides in a file without a stage template have nothing to override");
        if (Required(root, "objects", "the file") is { } objects && Is(objects, JsonValueKind.Array, "a list of objects", "the file"))
            foreach (var o in objects.Items) MakeObject(o, parent: null);
        foreach (var (target, fields, at) in _fills) ReadMembers(target, fields, at);
        foreach (var (instance, o) in _overrides) Override(instance, o);
        if (_errors.Count > 0) throw new SceneFileException(_errors);
        return _roots;
    }

    void MakeObject(JsonAt node, SceneObject? parent)
    {
        var topLevel = parent is null;
        var under = parent is null ? "the file" : $"object \"{parent.Path}\"";
        if (!Is(node, JsonValueKind.Object, "an object", under)) return;
        var name = Required(node, "name", $"an object in {under}") is { } n ? Text(n, $"a name in {under}") ?? "?" : "?";

        var made = node["template"] is { } t && Text(t, $"the template of \"{name}\"") is { } templateName && Instantiate(t, templateName) is { } instance
            ? instance
            : new SceneObject();
        made.Name = name;
        if (topLevel && node["parent"] is { } p && Text(p, $"the parent of \"{name}\"") is { Length: > 0 } parentPath)
        {
            parent = FindObject(parentPath);
            if (parent is null) Error(p, $"no object \"{parentPath}\" to hold \"{name}\"");
        }
        if (parent is null) _roots.Add(made);
        else made.SetParent(parent);

        var at = new ScenePlace(made.Path);
        foreach (var (key, value) in node.Members)
        {
            switch (key)
            {
                case "name" or "template":
                    break;
                case "parent" when topLevel:
                    break;
                case "tag":
                    made.Tag = Text(value, $"the tag of {at}") ?? made.Tag;
                    break;
                case "active":
                    if (Flag(value, $"the activity of {at}") is { } active) made.SetActive(active);
                    break;
                case "transform":
                    ReadTransform(value, made.Transform, at);
                    break;
                case "components":
                    MakeComponents(value, made, at);
                    break;
                case "overrides" when node["template"] is not null:
                    if (Is(value, JsonValueKind.Array, "a list of overrides", at.ToString()))
                        foreach (var o in value.Items) _overrides.Add((made, o));
                    break;
                case "children":
                    if (Is(value, JsonValueKind.Array, "a list of objects", at.ToString()))
                        foreach (var child in value.Items) MakeObject(child, made);
                    break;
                default:
                    Error(value, $"unknown key \"{key}\" in {at}");
                    break;
            }
        }
    }

    SceneObject? Instantiate(JsonAt node, string name)
    {
        if (Templates.Find(name) is { } template) return template.Make();
        Error(node, $"no template \"{name}\"");
        return null;
    }

    void ReadTransform(JsonAt node, Transform transform, ScenePlace of)
    {
        if (!Is(node, JsonValueKind.Object, "a transform", of.ToString())) return;
        var at = of with { Component = "Transform" };
        foreach (var (key, value) in node.Members)
        {
            if (key == SceneValues.Rotation)
            {
                if (TryRead(value, typeof(float), at.Member(key), out var degrees)) transform.Rotation = (float)degrees!;
                continue;
            }
            var field = SceneValues.TransformVectors.FirstOrDefault(f => f.Key == key);
            if (field is null) Error(value, $"unknown key \"{key}\" in the transform of {of}");
            else if (TryRead(value, typeof(Vector2), at.Member(key), out var vector)) field.Set(transform, (Vector2)vector!);
        }
    }

    void MakeComponents(JsonAt list, SceneObject owner, ScenePlace at)
    {
        if (!Is(list, JsonValueKind.Array, "a list of components", at.ToString())) return;
        foreach (var node in list.Items)
        {
            var where = $"a component of {at}";
            if (!Is(node, JsonValueKind.Object, "a component", at.ToString())) continue;
            foreach (var (key, value) in node.Members)
                if (key is not ("type" or "enabled" or "fields")) Error(value, $"unknown key \"{key}\" in {where}");
            if (Required(node, "type", where) is not { } typeNode || Text(typeNode, $"the type of {where}") is not { } typeName) continue;
            if (ComponentType(typeNode, typeName, at) is not { } registered) continue;
            var component = (Component)registered.Make();
            if (node["enabled"] is { } e && Flag(e, $"whether {typeName} in {at} is enabled") is { } enabled) component.Enabled = enabled;
            owner.Add(component);
            if (node["fields"] is { } fields) _fills.Add((component, fields, at with { Component = typeName }));
        }
    }

    SceneTypes.Registered? ComponentType(JsonAt node, string typeName, ScenePlace at)
    {
        var registered = types.Find(typeName);
        if (registered is null) Error(node, $"unknown component type \"{typeName}\" in {at}");
        else if (!typeof(Component).IsAssignableFrom(registered.Type)) Error(node, $"\"{typeName}\" is not a component, in {at}");
        else return registered;
        return null;
    }

    void Override(SceneObject instance, JsonAt node)
    {
        var of = new ScenePlace(instance.Path);
        var where = $"an override in {of}";
        if (!Is(node, JsonValueKind.Object, "an override", of.ToString())) return;
        foreach (var (key, value) in node.Members)
            if (key is not ("path" or "component" or "index" or "fields")) Error(value, $"unknown key \"{key}\" in {where}");
        var path = node["path"] is { } p ? Text(p, $"the path of {where}") ?? "" : "";
        var target = path.Length == 0 ? instance : instance.Find(path);
        if (target is null)
        {
            Error(node["path"]!, $"no object \"{path}\" in the template made as {of}");
            return;
        }
        if (Required(node, "component", where) is null || Required(node, "fields", where) is not { } fields) return;
        if (FindComponent(target, node, typeof(Component), new ScenePlace(target.Path)) is not { } component) return;
        ReadMembers(component, fields, new ScenePlace(target.Path, types.NameOf(component.GetType()) ?? component.GetType().Name));
    }

    void ReadMembers(object target, JsonAt fields, ScenePlace at)
    {
        var owner = at.Field.Length == 0 ? $"{at.Component} in object \"{at.ObjectPath}\"" : $"{target.GetType().Name} in {at}";
        if (!Is(fields, JsonValueKind.Object, "an object of fields", owner)) return;
        var members = types.MembersOf(target.GetType());
        foreach (var (key, value) in fields.Members)
        {
            if (key == SceneFile.TypeKey && at.Field.Length > 0) continue;
            var member = members.FirstOrDefault(m => m.Name == key);
            if (member is null)
            {
                Error(value, $"{owner} has no field \"{key}\"");
                continue;
            }
            if (!TryRead(value, member.Type, at.Member(key), out var read)) continue;
            try
            {
                member.Set(target, read);
            }
            catch (TargetInvocationException e)
            {
                Error(value, $"{at.Member(key)} refused the value: {e.InnerException?.Message}");
            }
        }
    }

    bool TryRead(JsonAt node, Type type, ScenePlace at, out object? value)
    {
        value = null;
        var nullable = Nullable.GetUnderlyingType(type);
        if (node.Kind == JsonValueKind.Null)
        {
            if (!type.IsValueType || nullable is not null) return true;
            return Fail(node, $"{at} cannot be null");
        }
        type = nullable ?? type;
        switch (SceneValues.KindOf(type))
        {
            case SceneValueKind.Text:
                value = node.Text;
                return node.Kind == JsonValueKind.String || Expected(node, "a string", at);
            case SceneValueKind.Flag:
                value = node.Kind == JsonValueKind.True;
                return node.Kind is JsonValueKind.True or JsonValueKind.False || Expected(node, "true or false", at);
            case SceneValueKind.Enum:
                // Authors write a kind by its name; written files keep the number.
                if (node.Kind == JsonValueKind.String && node.Text is { } name && Enum.GetNames(type).Contains(name, StringComparer.Ordinal))
                {
                    value = Enum.Parse(type, name);
                    return true;
                }
                if (!Whole(node, out long number)) return Expected(node, $"a whole number or one of {string.Join(", ", Enum.GetNames(type))}", at);
                value = Enum.ToObject(type, number);
                return true;
            case SceneValueKind.Int:
                if (!Whole(node, out int i)) return Expected(node, "a whole number", at);
                value = i;
                return true;
            case SceneValueKind.Long:
                if (!Whole(node, out long l)) return Expected(node, "a whole number", at);
                value = l;
                return true;
            case SceneValueKind.Float:
                if (!Real(node, out float f)) return Expected(node, "a number", at);
                value = f;
                return true;
            case SceneValueKind.Double:
                if (!Real(node, out double d)) return Expected(node, "a number", at);
                value = d;
                return true;
            case SceneValueKind.Numbers:
                return TryReadNumbers(node, type, at, out value);
            case SceneValueKind.ObjectReference or SceneValueKind.ComponentReference:
                return TryReadReference(node, type, at, out value);
            case SceneValueKind.List or SceneValueKind.Array:
                return TryReadList(node, type, at, out value);
            case SceneValueKind.Record:
                return TryReadRecord(node, type, at, out value);
            default:
                return Fail(node, $"{at} has a type scene files cannot hold: {type.Name}");
        }
    }

    bool TryReadNumbers(JsonAt node, Type type, ScenePlace at, out object? value)
    {
        value = null;
        var count = SceneValues.NumberCount(type);
        var what = $"a list of {count} numbers";
        if (node.Kind != JsonValueKind.Array || node.Items.Count != count) return Expected(node, what, at);
        var numbers = new float[count];
        for (var i = 0; i < count; i++)
            if (!Real(node.Items[i], out numbers[i])) return Expected(node, what, at);
        value = SceneValues.FromNumbers(type, numbers);
        return true;
    }

    bool TryReadList(JsonAt node, Type type, ScenePlace at, out object? value)
    {
        value = null;
        if (node.Kind != JsonValueKind.Array) return Expected(node, "a list", at);
        var element = SceneValues.ElementOf(type);
        var items = new List<object?>();
        var whole = true;
        for (var i = 0; i < node.Items.Count; i++)
        {
            if (TryRead(node.Items[i], element, at.Item(i), out var item)) items.Add(item);
            else whole = false;
        }
        if (!whole) return false;
        if (type.IsArray)
        {
            var array = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            value = array;
        }
        else
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            value = list;
        }
        return true;
    }

    bool TryReadReference(JsonAt node, Type type, ScenePlace at, out object? value)
    {
        value = null;
        if (node.Kind != JsonValueKind.Object) return Expected(node, $"{{\"{SceneFile.ReferenceKey}\": path}}", at);
        foreach (var (key, member) in node.Members)
            if (key is not (SceneFile.ReferenceKey or "component" or "index")) Error(member, $"unknown key \"{key}\" in the reference of {at}");
        if (Required(node, SceneFile.ReferenceKey, $"the reference of {at}") is not { } pathNode || Text(pathNode, $"the path of {at}") is not { } path) return false;
        var target = FindObject(path);
        if (target is null) return Fail(pathNode, $"no object \"{path}\" for {at}");
        value = type == typeof(SceneObject) ? target : FindComponent(target, node, type, at);
        return value is not null;
    }

    /// <summary>The component a reference names: of a named type and index, or else the first that fits the field.</summary>
    Component? FindComponent(SceneObject target, JsonAt node, Type declared, ScenePlace at)
    {
        if (node["component"] is not { } typeNode)
        {
            var first = target.Components.FirstOrDefault(declared.IsInstanceOfType);
            if (first is null) Error(node, $"object \"{target.Path}\" has no {declared.Name} for {at}");
            return first;
        }
        if (Text(typeNode, $"the component type of {at}") is not { } typeName || ComponentType(typeNode, typeName, at) is not { } registered) return null;
        var index = 0;
        if (node["index"] is { } indexNode && (!Whole(indexNode, out index) || index < 0))
        {
            Expected(indexNode, "a whole number from 0", at);
            return null;
        }
        var candidates = target.Components.Where(c => c.GetType() == registered.Type).ToList();
        if (index >= candidates.Count)
        {
            Error(node, $"object \"{target.Path}\" has {candidates.Count} {typeName}, so none at index {index}, for {at}");
            return null;
        }
        if (!declared.IsInstanceOfType(candidates[index]))
        {
            Error(typeNode, $"a {typeName} cannot stand in {at}, which holds {declared.Name}");
            return null;
        }
        return candidates[index];
    }

    bool TryReadRecord(JsonAt node, Type declared, ScenePlace at, out object? value)
    {
        value = null;
        if (node.Kind != JsonValueKind.Object) return Expected(node, "an object", at);
        if (node.Members is [var (marker, _), ..] && marker.StartsWith('$') && marker != SceneFile.TypeKey)
            return TryReadLink(node, marker, declared, at, out value);
        if (types.MarkerFor(declared) is { } expected) return Expected(node, $"{{\"{expected}\": …}}", at);

        object instance;
        if (node[SceneFile.TypeKey] is { } typeNode)
        {
            if (Text(typeNode, $"the type of {at}") is not { } typeName) return false;
            var registered = types.Find(typeName);
            if (registered is null || typeof(Component).IsAssignableFrom(registered.Type)) return Fail(typeNode, $"unknown type \"{typeName}\" in {at}");
            if (!declared.IsAssignableFrom(registered.Type)) return Fail(typeNode, $"a {typeName} cannot stand in {at}, which holds {declared.Name}");
            instance = registered.Make();
        }
        else if (declared.IsAbstract || declared.IsInterface)
            return Fail(node, $"{at} needs a \"{SceneFile.TypeKey}\" to say which {declared.Name} it is");
        else if (!declared.IsValueType && declared.GetConstructor(Type.EmptyTypes) is null)
            return Fail(node, $"{at} holds a {declared.Name}, which scene files cannot make");
        else
            instance = Activator.CreateInstance(declared)!;

        var before = _errors.Count;
        ReadMembers(instance, node, at);
        value = instance;
        return _errors.Count == before;
    }

    bool TryReadLink(JsonAt node, string marker, Type declared, ScenePlace at, out object? value)
    {
        value = null;
        var link = types.LinkFor(marker, declared);
        if (link is null) return Fail(node, $"{marker} cannot stand in {at}, which holds {declared.Name}");
        try
        {
            value = link.Read(text.ElementOf(node));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The caller's resolver is outside this file's control; its fault becomes a refusal at this line.
            return Fail(node, $"{text.RawOf(node)} could not be read for {at}: {e.Message}");
        }
        return value is not null || Fail(node, $"nothing is known by {text.RawOf(node)}, for {at}");
    }

    SceneObject? FindObject(string path)
    {
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        var root = _roots.FirstOrDefault(r => r.Name == first);
        return root is null || slash < 0 ? root : root.Find(path[(slash + 1)..]);
    }

    static bool Whole<T>(JsonAt node, out T value) where T : struct, IBinaryInteger<T>
    {
        value = default;
        return node.Kind == JsonValueKind.Number && T.TryParse(node.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    static bool Real<T>(JsonAt node, out T value) where T : struct, IFloatingPoint<T>
    {
        value = default;
        return node.Kind == JsonValueKind.Number && T.TryParse(node.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && T.IsFinite(value);
    }

    JsonAt? Required(JsonAt node, string key, string where)
    {
        if (node[key] is { } value) return value;
        Error(node, $"missing key \"{key}\" in {where}");
        return null;
    }

    string? Text(JsonAt node, string what)
    {
        if (node.Kind == JsonValueKind.String) return node.Text;
        Error(node, $"expected a string for {what}, found {Describe(node)}");
        return null;
    }

    bool? Flag(JsonAt node, string what)
    {
        if (node.Kind is JsonValueKind.True or JsonValueKind.False) return node.Kind == JsonValueKind.True;
        Error(node, $"expected true or false for {what}, found {Describe(node)}");
        return null;
    }

    bool Is(JsonAt node, JsonValueKind kind, string what, string where)
    {
        if (node.Kind == kind) return true;
        Error(node, $"expected {what} in {where}, found {Describe(node)}");
        return false;
    }

    bool Expected(JsonAt node, string what, ScenePlace at) => Fail(node, $"expected {what} for {at}, found {Describe(node)}");

    bool Fail(JsonAt node, string message)
    {
        Error(node, message);
        return false;
    }

    void Error(JsonAt node, string message) => _errors.Add(new SceneFileError(fileName, text.LineOf(node.Start), message));

    static string Describe(JsonAt node) => node.Kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"\"{node.Text}\"",
        JsonValueKind.Number => node.Text!,
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };
}
