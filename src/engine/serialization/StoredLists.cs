using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorlin.Engine;

/// <summary>Marks a record whose place in a stored list carries meaning: a missing entry stands for an empty one.</summary>
/// <remarks>The database keeps no empty records, so an empty entry comes back as a hole or not at all.</remarks>
[AttributeUsage(AttributeTargets.Class)]
public sealed class KeepsPositionAttribute : Attribute;

/// <summary>
/// Reads a stored list in every form the database gives back: an array, an array with nulls where entries were
/// empty, an object keyed by positions when fewer than half were kept, or null. Holes are dropped, or filled with
/// empty entries for records marked <see cref="KeepsPositionAttribute"/>.
/// </summary>
sealed class StoredListConverter : JsonConverterFactory
{
    // Far more episodes than any story has, and few enough that a damaged key cannot ask for the whole memory.
    const int MaxPosition = 1 << 16;

    public override bool CanConvert(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    public override JsonConverter CreateConverter(Type type, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(ListOf<>).MakeGenericType(type.GetGenericArguments()[0]))!;

    sealed class ListOf<T> : JsonConverter<List<T>>
    {
        static readonly bool s_keepsPosition = typeof(T).IsDefined(typeof(KeepsPositionAttribute), inherit: false);

        public override bool HandleNull => true;

        public override List<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var found = new SortedDictionary<int, T>();
            switch (reader.TokenType)
            {
                case JsonTokenType.Null:
                    return [];
                case JsonTokenType.StartArray:
                    for (var at = 0; reader.Read() && reader.TokenType != JsonTokenType.EndArray; at++)
                        if (reader.TokenType != JsonTokenType.Null) found[at] = Item(ref reader, options);
                    break;
                case JsonTokenType.StartObject:
                    while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                    {
                        var key = reader.GetString()!;
                        if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var at) || at > MaxPosition)
                            throw new JsonException($"A list of {typeof(T).Name} holds the key \"{key}\", which is no position.");
                        reader.Read();
                        if (reader.TokenType != JsonTokenType.Null) found[at] = Item(ref reader, options);
                    }
                    break;
                default:
                    throw new JsonException($"Expected a list of {typeof(T).Name}, found {reader.TokenType}.");
            }
            if (!s_keepsPosition || found.Count == 0) return [.. found.Values];
            var list = new List<T>(found.Keys.Max() + 1);
            for (var at = 0; at < list.Capacity; at++) list.Add(found.TryGetValue(at, out var item) ? item : Activator.CreateInstance<T>());
            return list;
        }

        static T Item(ref Utf8JsonReader reader, JsonSerializerOptions options) =>
            JsonSerializer.Deserialize<T>(ref reader, options) ?? throw new JsonException($"A list of {typeof(T).Name} holds an empty entry.");

        public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var item in value ?? []) JsonSerializer.Serialize(writer, item, options);
            writer.WriteEndArray();
        }
    }
}
