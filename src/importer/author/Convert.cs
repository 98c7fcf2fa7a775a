using System.Text.Json;
using System.Text.Json.Nodes;
using Quorlin.Engine;
using Quorlin.Game.Shell;
using Tavrin;
using Velnor;

namespace Quorlin.Importer;

/// <summary>The two converters, on a scene file: carousel options onto the story's items, and older side views to where the camera now looks.</summary>
public static class SceneConvert
{
    public sealed record Result(string Scene, IReadOnlyList<string> Unmatched, IReadOnlyList<string> Manual);

    public static Result Run(string fileName, string text, string assets)
    {
        return OwnThread.Run(() => RunHere(fileName, text, assets));
    }

    static Result RunHere(string fileName, string text, string assets)
    {
        using var run = new ValidationRun();
        var folders = new AssetFolders(assets);
        var types = SceneContent.ReferenceTypes(key => Directory.Exists(folders.Full(key)) || Directory.EnumerateFiles(Path.GetDirectoryName(folders.Full(key)) ?? ".", Path.GetFileName(key) + ".*").Any());
        var file = SceneFile.Read(fileName, text, types);
        var roots = file.BuildRoots();
        var everything = roots.SelectMany(r => r.SelfAndDescendants()).ToList();
        var unmatched = new List<string>();
        if (everything.Select(o => o.GetComponent<StoryDB>()).FirstOrDefault(d => d is not null) is { } db)
            foreach (var flowchart in everything.Where(o => o.GetComponent<Flowchart>() is not null))
                unmatched.AddRange(ChoiceConverter.ConvertChoices(db, flowchart).Select(c => $"{c.asset?.assetID} ({c.ChoiceSprite?.Key ?? "no picture"})"));
        var manual = new List<string>();
        foreach (var place in everything.Where(o => o.GetComponent<BackgroundView>() is not null))
        {
            var update = place.Add(new BGUpdate());
            update.Upgrade();
            manual.AddRange(update.manual.Select(v => v.Object.Path));
            SceneObject.DestroyImmediate(update);
        }
        // The stage is set into the file again when it is read; only the file's own objects are written back,
        // those it hangs under the stage among them, and the stage's fields it sets stay as they were.
        if (file.Template is null) return new Result(SceneFile.Write(roots, types), unmatched, manual);
        var stage = roots[0];
        var standard = Templates.Find(file.Template)?.Make().SelfAndDescendants().Select(o => o.Path).ToHashSet(StringComparer.Ordinal) ?? [];
        var hung = stage.SelfAndDescendants().Where(o => o.Parent is { } parent && standard.Contains(parent.Path) && !standard.Contains(o.Path));
        var written = JsonNode.Parse(SceneFile.Write([.. roots.Skip(1), .. hung], types, file.Template))!.AsObject();
        if (JsonNode.Parse(text)?["overrides"] is JsonArray overrides) written["overrides"] = overrides.DeepClone();
        return new Result(written.ToJsonString(new JsonSerializerOptions { WriteIndented = true, IndentSize = 2, NewLine = "\n", Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n", unmatched, manual);
    }
}
