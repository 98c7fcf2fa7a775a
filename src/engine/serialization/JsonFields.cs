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

    public static string ToJson(object value, bool pretty = false) =>
        JsonSerializer.Serialize(value, value.GetType(), pretty ? s_indented : s_compact);

    public static T FromJson<T>(string json) =>
        JsonSerializer.Deserialize<T>(json, s_compact) ?? throw new JsonException($"Expected a {typeof(T).Name}, found null.");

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

    static JsonSerializerOptions Options(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsInDeclarationOrder } },
        };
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

    // Base classes' fields come first, as they were declared first.
    static int Depth(Type? type)
    {
        var depth = 0;
        for (; type is not null; type = type.BaseType) depth++;
        return depth;
    }
}
