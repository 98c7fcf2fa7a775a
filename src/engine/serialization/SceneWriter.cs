/*
 * Turns a list of scene objects into indented JSON text, failing with an exception that says
 * where, rather than writing something that could not be read back. Write picks the top-level
 * objects, and WriteObject then goes down the tree, putting out transform, components and
 * children. Component members come from SceneTypes and go through WriteValue, which recurses
 * through lists and records; references become paths checked by PathOf. A ScenePlace is passed
 * down so that Fault can name the spot. The instance holds state for the run: _top has to be set
 * before any path is checked, and _openRecords holds the records now being written.
 */
using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quorlin.Engine;

/// <summary>Writes objects as a scene file: the same objects always give the same bytes.</summary>
internal sealed class SceneWriter(SceneTypes types)
{
    /// <summary>
    /// An object with this tag gets no "tag" key.
    /// </summary>
    const string DefaultTag = "Untagged";

    // Story text is read by people in the files too, so letters stay letters rather than escapes.
    static JavaScriptEncoder Encoder => JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    /// <summary>
    /// Compared by reference, so a record nested in another with equal contents is not mistaken for
    /// a cycle.
    /// </summary>
    readonly HashSet<object> _openRecords = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Stands in as the sibling list in PathOf for root objects that belong to no scene.
    /// </summary>
    IReadOnlyList<SceneObject> _top = [];

    public string Write(IReadOnlyList<SceneObject> objects, string? template)
    {
        // An object listed with one of its ancestors is already written as that ancestor's child.
        var listed = objects.ToHashSet();
        // Given Panel and its grandchild Icon, only Panel stays, since Icon is written inside it.
        // The order of the list is kept.
        _top = [.. objects.Where(o => !Ancestors(o).Any(listed.Contains))];

        var buffer = new ArrayBufferWriter<byte>();
        // The using block must end before the buffer is read, because disposing the writer flushes
        // what it still holds. The fixed newline keeps the bytes the same on all platforms.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, IndentSize = 2, NewLine = "\n", Encoder = Encoder }))
        {
            json.WriteStartObject();
            json.WriteNumber("format", SceneFile.FormatVersion);
            if (template is not null) json.WriteString("template", template);
            json.WriteStartArray("objects");
            foreach (var o in _top) WriteObject(json, o, topLevel: true);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan) + "\n";
    }

    void WriteObject(Utf8JsonWriter json, SceneObject o, bool topLevel)
    {
        var at = new ScenePlace(o.Path);
        if (o.Name.Contains('/')) throw Fault(at, "its name holds a \"/\", which would break every path through it");
        json.WriteStartObject();
        json.WriteString("name", o.Name);
        // Only a top-level object needs its parent named; a nested one shows it by its position.
        // The path goes through PathOf, so an ambiguous parent stops the write.
        if (topLevel && o.Parent is { } parent) json.WriteString("parent", PathOf(parent, at));
        if (o.Tag != DefaultTag) json.WriteString("tag", o.Tag);
        if (!o.ActiveSelf) json.WriteBoolean("active", false);
        WriteTransform(json, o.Transform);

        // Destroyed components are dropped before the count is taken, so an object with none left
        // gets no "components" key. Children are handled the same way.
        var components = o.Components.Where(c => !c.IsDestroyed).ToList();
        if (components.Count > 0)
        {
            json.WriteStartArray("components");
            foreach (var c in components) WriteComponent(json, c, at);
            json.WriteEndArray();
        }
        var children = o.Children.Where(c => !c.IsDestroyed).ToList();
        if (children.Count > 0)
        {
            json.WriteStartArray("children");
            foreach (var child in children) WriteObject(json, child, topLevel: false);
            json.WriteEndArray();
        }
        json.WriteEndObject();
    }

    static void WriteTransform(Utf8JsonWriter json, Transform transform)
    {
        // Only vectors that differ from their default are written, in table order, with rotation
        // last. An object moved to (3, 4) and otherwise untouched gives just "position": [3, 4];
        // one with all defaults gives no "transform" key.
        var vectors = SceneValues.TransformVectors.Where(f => f.Get(transform) != f.Default).ToList();
        if (vectors.Count == 0 && transform.Rotation == 0) return;
        json.WriteStartObject("transform");
        foreach (var f in vectors)
        {
            json.WritePropertyName(f.Key);
            json.WriteRawValue(Numbers(SceneValues.ToNumbers(f.Get(transform))), skipInputValidation: true);
        }
        if (transform.Rotation != 0) json.WriteNumber(SceneValues.Rotation, transform.Rotation);
        json.WriteEndObject();
    }

    void WriteComponent(Utf8JsonWriter json, Component c, ScenePlace of)
    {
        // The lookup is by exact runtime type, so a subclass of a registered component needs its
        // own registration.
        var name = types.NameOf(c.GetType()) ?? throw Fault(of, $"{c.GetType().Name} is not registered as a component type");
        json.WriteStartObject();
        json.WriteString("type", name);
        if (!c.Enabled) json.WriteBoolean("enabled", false);
        var members = types.MembersOf(c.GetType());
        if (members.Count > 0)
        {
            var at = of with { Component = name };
            json.WriteStartObject("fields");
            foreach (var m in members)
            {
                // Unlike a transform, a component has its members written even when they hold
                // default values or null.
                json.WritePropertyName(m.Name);
                WriteValue(json, Get(m, c, at.Member(m.Name)), m.Type, at.Member(m.Name));
            }
            json.WriteEndObject();
        }
        json.WriteEndObject();
    }

    /// <summary>
    /// The declared type, not the runtime type, chooses the form. Null is handled first, so a null
    /// member passes even if its type is one scene files cannot hold.
    /// </summary>
    void WriteValue(Utf8JsonWriter json, object? value, Type declared, ScenePlace at)
    {
        if (value is null)
        {
            json.WriteNullValue();
            return;
        }
        var type = Nullable.GetUnderlyingType(declared) ?? declared;
        switch (SceneValues.KindOf(type))
        {
            case SceneValueKind.Text:
                json.WriteStringValue((string)value);
                break;
            case SceneValueKind.Flag:
                json.WriteBooleanValue((bool)value);
                break;
            case SceneValueKind.Enum:
                // Enums are stored by number: renaming a member leaves files valid, but
                // renumbering changes what they mean.
                json.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case SceneValueKind.Int:
                json.WriteNumberValue((int)value);
                break;
            case SceneValueKind.Long:
                json.WriteNumberValue((long)value);
                break;
            case SceneValueKind.Float:
                json.WriteNumberValue(Finite((float)value, at));
                break;
            case SceneValueKind.Double:
                json.WriteNumberValue(Finite((double)value, at));
                break;
            case SceneValueKind.Numbers:
                var numbers = SceneValues.ToNumbers(value);
                // This check must come before the raw write, which skips validation and would put
                // NaN into the file as it stands.
                foreach (var n in numbers) Finite(n, at);
                json.WriteRawValue(Numbers(numbers), skipInputValidation: true);
                break;
            case SceneValueKind.ObjectReference:
                json.WriteRawValue(Inline([(SceneFile.ReferenceKey, Quote(PathOf((SceneObject)value, at)))]), skipInputValidation: true);
                break;
            case SceneValueKind.ComponentReference:
                json.WriteRawValue(ComponentReference((Component)value, type, at), skipInputValidation: true);
                break;
            case SceneValueKind.List or SceneValueKind.Array:
                var element = SceneValues.ElementOf(type);
                // For a List<int[]> the outer list fails this test and goes item by item, while
                // each inner array passes it and lands on one line.
                if (IsPlainNumber(element))
                {
                    json.WriteRawValue(PlainNumbers((IEnumerable)value, at), skipInputValidation: true);
                    break;
                }
                var index = 0;
                json.WriteStartArray();
                foreach (var item in (IEnumerable)value) WriteValue(json, item, element, at.Item(index++));
                json.WriteEndArray();
                break;
            case SceneValueKind.Record:
                WriteRecord(json, value, type, at);
                break;
            default:
                throw Fault(at, $"it has a type scene files cannot hold: {type.Name}");
        }
    }

    void WriteRecord(Utf8JsonWriter json, object value, Type declared, ScenePlace at)
    {
        var actual = value.GetType();
        // Links are tried before the type checks, so a linked type needs neither a registered name
        // nor a parameterless constructor.
        if (types.LinkOf(actual) is { } link)
        {
            json.WriteRawValue(Linked(link, value, at), skipInputValidation: true);
            return;
        }
        string? typeName = null;
        // With a field declared as abstract Shape holding a Circle, the name Circle is registered
        // under is written. When declared and actual types match, no name is needed, but the class
        // must be constructible; registration already ensures that for named types, and structs
        // need no constructor.
        if (SceneValues.NeedsTypeName(declared, actual))
            typeName = types.NameOf(actual) ?? throw Fault(at, $"it holds a {actual.Name}, which is not registered, so the file could not say what it is");
        else if (!actual.IsValueType && actual.GetConstructor(Type.EmptyTypes) is null)
            throw Fault(at, $"a {actual.Name} has no constructor without arguments, so it could not be read back");
        // Add returns false if this same instance is already open further up, as when a record's
        // field leads back to it. Without the check the recursion would not end by itself.
        if (!_openRecords.Add(value)) throw Fault(at, "the record holds itself");

        json.WriteStartObject();
        if (typeName is not null) json.WriteString(SceneFile.TypeKey, typeName);
        foreach (var m in types.MembersOf(actual))
        {
            json.WritePropertyName(m.Name);
            WriteValue(json, Get(m, value, at.Member(m.Name)), m.Type, at.Member(m.Name));
        }
        json.WriteEndObject();
        // Closing the record lets the same instance appear again elsewhere; two fields sharing one
        // record each get a full copy.
        _openRecords.Remove(value);
    }

    /// <summary>A component by its object's path; by type and index only when the field's type does not already pick it.</summary>
    string ComponentReference(Component target, Type declared, ScenePlace at)
    {
        if (target.IsDestroyed) throw Fault(at, $"it refers to a destroyed {target.GetType().Name}");
        var owner = target.Object;
        var path = Quote(PathOf(owner, at));
        var live = owner.Components.Where(c => !c.IsDestroyed).ToList();
        // The path alone is enough if the target is the first live component that fits the field.
        // With components Image, Label, a Label field needs only the path, but a field declared as
        // Component would match Image first, so the type is added.
        if (live.FirstOrDefault(declared.IsInstanceOfType) == target) return Inline([(SceneFile.ReferenceKey, path)]);

        var typeName = types.NameOf(target.GetType()) ?? throw Fault(at, $"it refers to a {target.GetType().Name}, which is not registered");
        // Counts only live components of exactly the target's type: in Image, Label, Label the
        // last one has index 1. Index 0 is left out.
        var index = live.Where(c => c.GetType() == target.GetType()).ToList().IndexOf(target);
        return index == 0
            ? Inline([(SceneFile.ReferenceKey, path), ("component", Quote(typeName))])
            : Inline([(SceneFile.ReferenceKey, path), ("component", Quote(typeName)), ("index", index.ToString(CultureInfo.InvariantCulture))]);
    }

    string Linked(SceneTypes.LinkRule link, object value, ScenePlace at)
    {
        var named = link.Write(value);
        if (!named.ContainsKey(link.Marker)) throw Fault(at, $"the name given for a {value.GetType().Name} lacks its marker \"{link.Marker}\"");
        // The marker is moved to the front wherever link.Write put it; the other keys follow in
        // their own order.
        var members = new List<(string, string)> { (link.Marker, Compact(named[link.Marker])) };
        foreach (var (key, node) in named)
            if (key != link.Marker) members.Add((key, Compact(node)));
        return Inline(members);
    }

    /// <summary>The path the reader will find the object by; refused when an earlier object would answer to it instead.</summary>
    string PathOf(SceneObject target, ScenePlace at)
    {
        if (target.IsDestroyed) throw Fault(at, $"it refers to the destroyed object \"{target.Path}\"");
        // Each level up to the root is checked, because a duplicate ancestor misleads too: with
        // two roots named A, a path A/B into the second is refused.
        for (var o = target; o is not null; o = o.Parent)
        {
            var siblings = o.Parent?.Children ?? o.Scene?.Roots ?? _top;
            if (siblings.FirstOrDefault(s => s.Name == o.Name && !s.IsDestroyed) is { } first && first != o)
                throw Fault(at, $"it refers to \"{target.Path}\", but an earlier object has that path; give them distinct names");
        }
        return target.Path;
    }

    static object? Get(SceneMember member, object owner, ScenePlace at)
    {
        try
        {
            return member.Get(owner);
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps an exception thrown by a property getter, so the inner message is
            // the useful one. Other exceptions pass through unchanged.
            throw Fault(at, $"reading it failed: {e.InnerException?.Message}");
        }
    }

    /// <summary>
    /// Runs from the nearest parent upwards, without the object itself; empty for a root.
    /// </summary>
    static IEnumerable<SceneObject> Ancestors(SceneObject o)
    {
        for (var p = o.Parent; p is not null; p = p.Parent) yield return p;
    }

    /// <summary>
    /// Built by hand to stay on one line, which the indented writer would not do. Keys are quoted
    /// here, but Raw must already be JSON.
    /// </summary>
    static string Inline(IEnumerable<(string Key, string Raw)> members) =>
        $"{{ {string.Join(", ", members.Select(m => $"{Quote(m.Key)}: {m.Raw}"))} }}";

    // Lists of numbers, such as ids, read best on one line, as vectors do.
    static bool IsPlainNumber(Type element) =>
        SceneValues.KindOf(element) is SceneValueKind.Int or SceneValueKind.Long or SceneValueKind.Float or SceneValueKind.Double or SceneValueKind.Enum
        && Nullable.GetUnderlyingType(element) is null;

    static string PlainNumbers(IEnumerable values, ScenePlace at)
    {
        var texts = new List<string>();
        foreach (var value in values)
        {
            if (value is float f) Finite(f, at);
            if (value is double d) Finite(d, at);
            // An enum's own ToString would give its name, hence the conversion. The invariant
            // culture matters: with a decimal comma, 1.5 would read as two items, 1 and 5.
            texts.Add(value is Enum e ? Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture) : ((IFormattable)value).ToString(null, CultureInfo.InvariantCulture));
        }
        return $"[{string.Join(", ", texts)}]";
    }

    static string Numbers(float[] numbers) => $"[{string.Join(", ", numbers.Select(n => n.ToString(CultureInfo.InvariantCulture)))}]";

    /// <summary>
    /// Uses the writer's encoder, so raw pieces are escaped like the rest. The encoded value comes
    /// without quotes, which are added here.
    /// </summary>
    static string Quote(string text) => $"\"{JsonEncodedText.Encode(text, Encoder).Value}\"";

    /// <summary>
    /// A JSON null inside a JsonObject appears as a null node, so it is spelled out here.
    /// </summary>
    static string Compact(JsonNode? node)
    {
        if (node is null) return "null";
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = Encoder })) node.WriteTo(json);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// JSON has no form for NaN or infinity. The value is returned so that the check can sit inside
    /// an expression.
    /// </summary>
    static T Finite<T>(T value, ScenePlace at) where T : IFloatingPoint<T> =>
        T.IsFinite(value) ? value : throw Fault(at, $"{value} is not a finite number");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "?? throw Fault(...)". It
    /// adds the closing full stop, so messages are passed without one.
    /// </summary>
    static InvalidOperationException Fault(ScenePlace at, string message) => new($"Cannot write {at}: {message}.");
}
