using System.Reflection;
using Quorlin.Engine;
using Tavrin;

namespace Velnor;

/// <summary>Small operations the importer and its generators share.</summary>
public static class Utility
{
    static readonly string[] PictureExtensions = [".png", ".svg"];

    public static List<Type> FindAllDerivedTypes<T>() => FindAllDerivedTypes<T>(typeof(T).Assembly);

    /// <summary>Every concrete type of the assembly that is a <typeparamref name="T"/>, in the order they are declared.</summary>
    public static List<Type> FindAllDerivedTypes<T>(Assembly assembly) =>
        [.. assembly.GetTypes().Where(t => t != typeof(T) && typeof(T).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface).OrderBy(t => t.MetadataToken)];

    /// <summary>The pictures of a content folder, in natural order; a picture is named by its file without extension.</summary>
    /// <remarks>An SVG is built into the PNG of the same name, so a ".png" pattern takes both.</remarks>
    public static List<Sprite> LoadAllAssetsAtPathWithIO<T>(AssetFolders folders, string path, string pattern)
    {
        var full = folders.Full(path);
        Log.Info(full);
        if (!Directory.Exists(full))
        {
            Log.Warning("Path doesn't exist");
            return [];
        }
        var extensions = pattern == ".png" ? PictureExtensions : [pattern];
        return [.. Directory.EnumerateFiles(full)
            .Where(f => extensions.Any(e => f.EndsWith(e, StringComparison.OrdinalIgnoreCase)) && !Path.GetFileName(f).StartsWith('.'))
            .Select(Path.GetFileNameWithoutExtension).Distinct(StringComparer.Ordinal).Order(NaturalOrder.Instance)
            .Select(name => Sprite.Reference(AssetFolders.Key(path + "/" + name!)))];
    }

    /// <summary>The picture of that name in a content folder, or none.</summary>
    public static Sprite? GetSprite(AssetFolders folders, string path, string name) =>
        PictureExtensions.Any(e => File.Exists(Path.Combine(folders.Full(path), name + e))) ? Sprite.Reference(AssetFolders.Key(path + "/" + name)) : null;

    public static void AddCommandsToBlock(Block block, params Command[] commands)
    {
        foreach (var command in commands) block.GetFlowchart().AddCommand(block, command);
    }

    public static void DestroyChilds(SceneObject target) => DestroyChilds(target.Transform);

    // Authoring drops the objects there and then, so a lookup right after no longer finds them.
    public static void DestroyChilds(Transform target)
    {
        var children = target.Object.Children.ToList();
        foreach (var child in children) SceneObject.DestroyImmediate(child);
    }
}

/// <summary>Where the story folders are on disk, and the content keys of the files in them.</summary>
/// <param name="assets">The content's Assets folder, which content keys are relative to.</param>
public sealed class AssetFolders(string assets)
{
    public string Assets { get; } = Path.GetFullPath(assets);

    /// <summary>The folder on disk of a content path; the "Assets/" form of a path names the same folder.</summary>
    public string Full(string path)
    {
        if (path.StartsWith("Assets/", StringComparison.Ordinal)) path = path["Assets/".Length..];
        return Path.Combine(Assets, path.Replace('/', Path.DirectorySeparatorChar));
    }

    /// <summary>The content key of a path: the "Assets/" prefix and a picture's extension are not part of it.</summary>
    public static string Key(string path)
    {
        if (path.StartsWith("Assets/", StringComparison.Ordinal)) path = path["Assets/".Length..];
        var dot = path.LastIndexOf('.');
        return dot > path.LastIndexOf('/') ? path[..dot] : path;
    }
}

/// <summary>Compares names with their digits as numbers, so "2" comes before "10".</summary>
public sealed class NaturalOrder : IComparer<string?>
{
    public static readonly NaturalOrder Instance = new();

    public int Compare(string? x, string? y)
    {
        if (x is null || y is null) return string.CompareOrdinal(x, y);
        int i = 0, j = 0;
        while (i < x.Length && j < y.Length)
        {
            if (char.IsAsciiDigit(x[i]) && char.IsAsciiDigit(y[j]))
            {
                int si = i, sj = j;
                while (i < x.Length && char.IsAsciiDigit(x[i])) i++;
                while (j < y.Length && char.IsAsciiDigit(y[j])) j++;
                var a = x[si..i].TrimStart('0');
                var b = y[sj..j].TrimStart('0');
                var byLength = a.Length.CompareTo(b.Length);
                if (byLength != 0) return byLength;
                var byDigits = string.CompareOrdinal(a, b);
                if (byDigits != 0) return byDigits;
                continue;
            }
            var c = string.CompareOrdinal(x, i, y, j, 1);
            if (c != 0) return c;
            i++;
            j++;
        }
        var rest = (x.Length - i).CompareTo(y.Length - j);
        return rest != 0 ? rest : string.CompareOrdinal(x, y);
    }
}
