using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Quorlin.Engine;

/// <summary>Reads and writes plain records as JSON of their public fields, keyed by the fields' names exactly.</summary>
/// <remarks>
/// Stored records carry keys such as <c>Forks</c> beside <c>forks</c>, so there is no naming policy and
/// matching is case-sensitive. Properties are not data here: only fields are written, in declaration order.
/// </remarks>
public static class JsonFields
{
    static readonly JsonSerializerOptions s_compact = Options(indented: false);
    static readonly JsonSerializerOptions s_indented = Options(indented: true);
    static readonly JsonSerializerOptions s_stored = Options(indented: false, stored: true);

    /// <summary>The options behind the field form, for code that streams it.</summary>
    public static JsonSerializerOptions FieldOptions => s_compact;

    /// <summary>
    /// The form a stored record takes: private fields marked <see cref="StoredAttribute"/> are kept too, and
    /// nothing is null: a missing text is empty, a missing list is empty, a missing record has empty fields.
    /// </summary>
    public static string ToStoredJson(object value) => JsonSerializer.Serialize(value, value.GetType(), s_stored);

    /// <summary>Reads the stored form; a key that is missing keeps what the record's constructor gave it.</summary>
    public static T FromStoredJson<T>(string json) =>
        JsonSerializer.Deserialize<T>(json, s_stored) ?? throw new JsonException($"Expected a {typeof(T).Name}, found null.");

    public static string ToJson(object value, bool pretty = false) =>
        JsonSerializer.Serialize(value, value.GetType(), pretty ? s_indented : s_compact);

    public static T FromJson<T>(string json) =>
        JsonSerializer.Deserialize<T>(json, s_compact) ?? throw new JsonException($"Expected a {typeof(T).Name}, found null.");

    /// <summary>
    /// Works out on a worker thread how a record and everything it holds are read and written in the stored form, so
    /// that the first read and write of it, on the main thread, find that done.
    /// </summary>
    public static Task PrepareStored(Type type) => Task.Run(() =>
    {
        var seen = new HashSet<Type>();
        var next = new Stack<Type>([type]);
        while (next.TryPop(out var t))
        {
            if (!seen.Add(t)) continue;
            var info = s_stored.GetTypeInfo(t);
            if (info.ElementType is { } element) next.Push(element);
            // Stored lists have a converter of their own, which hides what they hold.
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) next.Push(t.GetGenericArguments()[0]);
            if (info.KeyType is { } key) next.Push(key);
            foreach (var property in info.Properties) next.Push(property.PropertyType);
            // Writing an empty one once takes the first-time costs of the writing code too; no constructor runs for it.
            if (info.Kind == JsonTypeInfoKind.Object && !t.IsAbstract && !t.IsInterface)
                ToStoredJson(System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(t));
        }
    });

    /// <summary>Sets the fields the JSON names and leaves the others as they are, nested records included.</summary>
    public static void Overwrite(string json, object target)
    {
        using var document = JsonDocument.Parse(json);
        Overwrite(document.RootElement, target);
    }

    /// <summary>A deep copy, made through the same JSON that would be stored.</summary>
    public static T Clone<T>(T value) where T : notnull =>
        (T)JsonSerializer.Deserialize(ToJson(value), value.GetType(), s_compact)!;

    static void Overwrite(JsonElement json, object target)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw new JsonException($"Expected a JSON object for {target.GetType().Name}, found {json.ValueKind}.");
        var info = s_compact.GetTypeInfo(target.GetType());
        foreach (var entry in json.EnumerateObject())
        {
            var field = info.Properties.FirstOrDefault(p => p.Name == entry.Name);
            if (field?.Set is null) continue;
            var current = field.Get?.Invoke(target);
            if (entry.Value.ValueKind == JsonValueKind.Object && current is not null && s_compact.GetTypeInfo(current.GetType()).Kind == JsonTypeInfoKind.Object)
            {
                // A struct comes back boxed, so it is filled and then set again.
                Overwrite(entry.Value, current);
                field.Set(target, current);
                continue;
            }
            field.Set(target, entry.Value.Deserialize(field.PropertyType, s_compact));
        }
    }

    static JsonSerializerOptions Options(bool indented, bool stored = false)
    {
        var resolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsInDeclarationOrder } };
        if (stored) resolver.Modifiers.Add(StoredForm);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            TypeInfoResolver = resolver,
            NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
        };
        if (stored) options.Converters.Add(new StoredListConverter());
        options.MakeReadOnly();
        return options;
    }

    static void FieldsInDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var fields = info.Properties
            .Where(p => p.AttributeProvider is FieldInfo)
            .OrderBy(p => Depth(((FieldInfo)p.AttributeProvider!).DeclaringType))
            .ThenBy(p => ((FieldInfo)p.AttributeProvider!).MetadataToken)
            .ToList();
        info.Properties.Clear();
        foreach (var field in fields) info.Properties.Add(field);
    }

    static void StoredForm(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var type = info.Type;
        var order = 0;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.GetCustomAttribute<StoredAttribute>() is null) continue;
                var property = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
                property.Get = field.GetValue;
                property.Set = field.SetValue;
                property.AttributeProvider = field;
                info.Properties.Insert(Math.Min(order++, info.Properties.Count), property);
            }
        foreach (var property in info.Properties)
        {
            var get = property.Get;
            var propertyType = property.PropertyType;
            if (get is null || propertyType.IsValueType) continue;
            property.Get = target => get(target) ?? Empty(propertyType);
        }
        FieldsInDeclarationOrder(info);
    }

    static object? Empty(Type type)
    {
        if (type == typeof(string)) return "";
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 0);
        if (type.IsAbstract || type.IsInterface) return null;
        if (typeof(System.Collections.IEnumerable).IsAssignableFrom(type)) return Activator.CreateInstance(type);
        // A missing record is written as one whose fields are all empty, not as its constructor would fill it.
        return System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
    }

    // Base classes' fields come first, as they were declared first.
    static int Depth(Type? type)
    {
        var depth = 0;
        for (; type is not null; type = type.BaseType) depth++;
        return depth;
    }
}

/// <summary>Marks a private field that the stored form of its record keeps.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StoredAttribute : Attribute;
