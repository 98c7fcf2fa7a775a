using System.Globalization;
using System.Text.Json;

namespace Quorlin.Engine;

/// <summary>A scene stored as JSON, as episodes and wardrobes are: a stage template, then objects with their components and fields.</summary>
/// <remarks>
/// <code>
/// { "format": 1, "template": "Stage", "objects": [
///   { "name": "Story", "parent": "Stage/Canvas", "tag": "Story", "active": false,
///     "transform": { "position": [0, 0], "size": [1080, 1920] },
///     "components": [ { "type": "Flowchart", "fields": { "Start": { "$ref": "Story/Blocks/Start" } } } ],
///     "children": [ … ] },
///   { "name": "Choice", "template": "ChoiceButton",
///     "overrides": [ { "path": "Label", "component": "Label", "fields": { "Text": "Row out" } } ] } ] }
/// </code>
/// Objects nest through "children"; only a top-level object names a parent, by path, inside the stage or an earlier
/// object; a root "overrides" list sets fields of the stage's own objects, as an instance's overrides do. Omitted keys keep
/// what the object, component or template already has. A field refers to an object by
/// path, to a component by its object's path (with "component" and "index" when the field's type does not pick
/// it), and to outside things through the markers of <see cref="SceneTypes.Link{T}"/>.
/// </remarks>
public sealed class SceneFile : ISceneSource
{
    public const int FormatVersion = 1;
    internal const string ReferenceKey = "$ref";
    internal const string TypeKey = "$type";

    readonly JsonText _text;
    readonly SceneTypes _types;

    SceneFile(string fileName, JsonText text, SceneTypes types)
    {
        FileName = fileName;
        _text = text;
        _types = types;
        Template = text.Root["template"]?.Text;
    }

    public string FileName { get; }

    /// <summary>The stage template the file's objects are set into, if it names one.</summary>
    public string? Template { get; }

    /// <summary>Parses a file and checks its format; what it holds is checked as it is built.</summary>
    /// <exception cref="SceneFileException">The text is not JSON, or is of a format newer than this reader.</exception>
    public static SceneFile Read(string fileName, string json, SceneTypes types)
    {
        JsonText text;
        try
        {
            text = JsonText.Parse(json);
        }
        catch (JsonException e)
        {
            throw Refuse(fileName, (int)(e.LineNumber ?? 0) + 1, $"the JSON is malformed: {Reason(e)}");
        }
        var root = text.Root;
        if (root.Kind != JsonValueKind.Object) throw Refuse(fileName, text.LineOf(root.Start), "a scene file is a JSON object");
        var format = root["format"];
        if (format is null) throw Refuse(fileName, text.LineOf(root.Start), "missing key \"format\" in the file");
        if (format.Kind != JsonValueKind.Number || !int.TryParse(format.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var version) || version < 1)
            throw Refuse(fileName, text.LineOf(format.Start), $"the format is a whole number from 1, not {text.RawOf(format)}");
        if (version > FormatVersion)
            throw Refuse(fileName, text.LineOf(format.Start), $"format {version} is newer than this game reads ({FormatVersion}); update the game");
        foreach (var (key, value) in root.Members)
            if (key is not ("format" or "template" or "overrides" or "objects"))
                throw Refuse(fileName, text.LineOf(value.Start), $"unknown key \"{key}\" in the file");
        return new SceneFile(fileName, text, types);
    }

    /// <summary>Makes the file's objects as roots that belong to no scene, every field and reference already set.</summary>
    /// <exception cref="SceneFileException">Anything in the file is wrong; every fault is listed, and nothing is kept.</exception>
    public IReadOnlyList<SceneObject> BuildRoots() => new SceneReader(FileName, _text, _types).Build();

    /// <summary>Adds the file's objects to the scene, only once all of them are made and set.</summary>
    public void Build(Scene scene)
    {
        foreach (var root in BuildRoots()) scene.Add(root);
    }

    /// <summary>Writes objects with all their children. A listed object whose parent is not listed is placed by the parent's path.</summary>
    /// <param name="template">The stage template the objects are set into when read; its objects are not written.</param>
    /// <exception cref="InvalidOperationException">A value cannot be written so that it reads back the same.</exception>
    public static string Write(IReadOnlyList<SceneObject> objects, SceneTypes types, string? template = null) =>
        new SceneWriter(types).Write(objects, template);

    public static string Write(Scene scene, SceneTypes types, string? template = null) => Write(scene.Roots, types, template);

    static SceneFileException Refuse(string fileName, int line, string message) => new([new SceneFileError(fileName, line, message)]);

    // The reader's own position suffix repeats what the error's line already says.
    static string Reason(JsonException e)
    {
        var message = e.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut < 0 ? message : message[..cut]).TrimEnd('.', ' ');
    }
}
