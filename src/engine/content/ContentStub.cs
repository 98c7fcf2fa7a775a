/*
 * Treats an asset key as a path below the folder with its extension left off, and serves the
 * matching file as bytes or a sprite.
 */
namespace Quorlin.Engine;

/// <summary>Assets by key, read from a folder; the bundle-backed content system replaces this file.</summary>
public sealed class Content(string folder)
{
    internal void SceneUnloaded(string sceneName) { }

    /// <summary>
    /// Key "UI/star" matches "star.*" in "UI"; with no match, First throws.
    /// </summary>
    string PathOf(string key) => Directory.EnumerateFiles(Path.Combine(folder, Path.GetDirectoryName(key) ?? ""), Path.GetFileName(key) + ".*").First();

    /// <summary>
    /// The folder is checked first because enumerating a missing one throws.
    /// </summary>
    public bool Exists(string key) => Directory.Exists(Path.Combine(folder, Path.GetDirectoryName(key) ?? "")) &&
        Directory.EnumerateFiles(Path.Combine(folder, Path.GetDirectoryName(key) ?? ""), Path.GetFileName(key) + ".*").Any();

    public byte[] ReadBytes(string key) => File.ReadAllBytes(PathOf(key));

    public Sprite LoadSprite(string key)
    {
        var bytes = ReadBytes(key);
        using var codec = SkiaSharp.SKCodec.Create(new MemoryStream(bytes));
        // Only the size is read here; decoding sits in the callback, which keeps the encoded bytes
        // alive.
        return new Sprite(Path.GetFileName(key), new Texture(key, codec.Info.Width, codec.Info.Height, () => SkiaSharp.SKImage.FromEncodedData(bytes)));
    }
}
