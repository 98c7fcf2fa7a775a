namespace Quorlin.Engine;

/// <summary>A scene file that was refused, with every place in it that is wrong.</summary>
public sealed class SceneFileException(IReadOnlyList<SceneFileError> errors) : Exception(string.Join('\n', errors))
{
    public IReadOnlyList<SceneFileError> Errors { get; } = errors;
}

/// <summary>One wrong place in a scene file, in the form editors jump to.</summary>
public sealed record SceneFileError(string File, int Line, string Message)
{
    public override string ToString() => $"{File}({Line}): error: {Message}";
}

/// <summary>Where a value sits in a scene, for messages: an object, and maybe a component's field within it.</summary>
internal readonly record struct ScenePlace(string ObjectPath, string Component = "", string Field = "")
{
    public ScenePlace Member(string name) => this with { Field = Field.Length == 0 ? name : $"{Field}.{name}" };

    public ScenePlace Item(int index) => this with { Field = $"{Field}[{index}]" };

    public override string ToString() =>
        Field.Length == 0 ? $"object \"{ObjectPath}\"" : $"field \"{Field}\" of {Component} in object \"{ObjectPath}\"";
}
