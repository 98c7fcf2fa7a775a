using System.Collections.Immutable;
using System.Numerics;

namespace Quorlin.Engine;

/// <summary>How a value of a declared type is stored in a scene file.</summary>
internal enum SceneValueKind { Text, Flag, Enum, Int, Long, Float, Double, Numbers, ObjectReference, ComponentReference, List, Array, Record, Unsupported }

/// <summary>What the reader and writer of scene files agree on about values.</summary>
internal static class SceneValues
{
    public static SceneValueKind KindOf(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string)) return SceneValueKind.Text;
        if (type == typeof(bool)) return SceneValueKind.Flag;
        if (type.IsEnum) return SceneValueKind.Enum;
        if (type == typeof(int)) return SceneValueKind.Int;
        if (type == typeof(long)) return SceneValueKind.Long;
        if (type == typeof(float)) return SceneValueKind.Float;
        if (type == typeof(double)) return SceneValueKind.Double;
        if (NumberCount(type) > 0) return SceneValueKind.Numbers;
        if (type == typeof(SceneObject)) return SceneValueKind.ObjectReference;
        if (typeof(Component).IsAssignableFrom(type)) return SceneValueKind.ComponentReference;
        if (type.IsArray && type.GetArrayRank() == 1) return SceneValueKind.Array;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return SceneValueKind.List;
        if (type.IsPrimitive || type.IsPointer || type.IsByRef || type == typeof(object) || type == typeof(Type)
            || type.Namespace is "System" || type.Namespace?.StartsWith("System.", StringComparison.Ordinal) == true) return SceneValueKind.Unsupported;
        return SceneValueKind.Record;
    }

    public static Type ElementOf(Type listOrArray) => listOrArray.IsArray ? listOrArray.GetElementType()! : listOrArray.GetGenericArguments()[0];

    /// <summary>Small engine values stored as a flat array of numbers: vectors, colours, rectangles.</summary>
    public static int NumberCount(Type type) =>
        type == typeof(Vector2) ? 2 : type == typeof(Color) || type == typeof(Rect) ? 4 : 0;

    public static float[] ToNumbers(object value) => value switch
    {
        Vector2 v => [v.X, v.Y],
        Color c => [c.R, c.G, c.B, c.A],
        Rect r => [r.X, r.Y, r.Width, r.Height],
        _ => throw new ArgumentException($"{value.GetType().Name} is not stored as numbers.", nameof(value)),
    };

    public static object FromNumbers(Type type, float[] n) =>
        type == typeof(Vector2) ? new Vector2(n[0], n[1])
        : type == typeof(Color) ? new Color(n[0], n[1], n[2], n[3])
        : new Rect(n[0], n[1], n[2], n[3]);

    /// <summary>Whether a record of this declared type must say which type it is.</summary>
    public static bool NeedsTypeName(Type declared, Type actual) => declared.IsAbstract || declared.IsInterface || actual != declared;

    /// <summary>A transform's stored members, and what each is when nothing is said.</summary>
    public static readonly ImmutableArray<TransformField> TransformVectors =
    [
        new("position", t => t.LocalPosition, (t, v) => t.LocalPosition = v, Vector2.Zero),
        new("scale", t => t.LocalScale, (t, v) => t.LocalScale = v, Vector2.One),
        new("anchorMin", t => t.AnchorMin, (t, v) => t.AnchorMin = v, new(0.5f, 0.5f)),
        new("anchorMax", t => t.AnchorMax, (t, v) => t.AnchorMax = v, new(0.5f, 0.5f)),
        new("pivot", t => t.Pivot, (t, v) => t.Pivot = v, new(0.5f, 0.5f)),
        new("size", t => t.SizeDelta, (t, v) => t.SizeDelta = v, Vector2.Zero),
    ];

    public const string Rotation = "rotation";
}

/// <summary>One vector of a transform as the file names it.</summary>
internal sealed record TransformField(string Key, Func<Transform, Vector2> Get, Action<Transform, Vector2> Set, Vector2 Default);
