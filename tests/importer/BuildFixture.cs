/*
 * Sets up a small content tree in a temporary folder and runs the content builder on it for the
 * importer's tests. The constructor writes the starting files; a test may then add or replace
 * files through Write, which takes paths relative to the Assets folder, and call Build as often as
 * it needs. Sources and output lie under one root, which Dispose deletes, so results must be read
 * before the fixture is disposed.
 */
using SkiaSharp;

namespace Quorlin.Importer.Tests;

/// <summary>A tiny authored content tree in a temporary folder: an SVG, a PNG with empty borders, a phrase table and a scene.</summary>
public sealed class BuildFixture : IDisposable
{
    /// <summary>
    /// The rectangle covers 20 by 10 of a 40 by 30 canvas, so trimming leaves an offset of 10, 5.
    /// </summary>
    public const string Gem = """
        <svg xmlns="http://www.w3.org/2000/svg" width="40" height="30">
          <rect x="10" y="5" width="20" height="10" fill="#3a8"/>
        </svg>
        """;

    /// <summary>
    /// The quoted field holds a comma, and the text ends without a line break, so a row added to it
    /// must start with one.
    /// </summary>
    public const string Phrases = """
        key,English,Russian
        Play,Play,Играть
        Quit,"Quit, for now",Выйти
        """;

    public BuildFixture()
    {
        Root = Directory.CreateTempSubdirectory("quorlin-build-").FullName;
        Write("UI/Icons/gem.svg", Gem);
        // The block is given as left, top, right, bottom: 3, 2, 11, 8 makes it 8 wide and 6 high.
        Write("UI/Frames/frame.png", Framed(16, 12, new SKRectI(3, 2, 11, 8)));
        Write("Phrases/Menu.csv", Phrases);
        // Naming an icon from the UI folder makes the story's bundle depend on the UI bundle.
        Write("Stories/Harbor/Episode1.json", """{ "stage": "Dock", "props": [{ "icon": "UI/Icons/gem" }] }""");
    }

    public string Root { get; }
    public string Content => Path.Combine(Root, "content");
    public string Out => Path.Combine(Root, "out");

    public string PathOf(string relative) => Path.Combine(Content, "Assets", relative);

    public void Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public void Write(string relative, byte[] bytes)
    {
        var path = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// A new builder serves each call, so a later build can know of an earlier one through files on
    /// disk.
    /// </summary>
    public BuildResult Build(string? output = null) => new ContentBuilder(Content, output ?? Out, TextWriter.Null).Build();

    /// <summary>A PNG that is fully transparent outside one opaque block.</summary>
    public static byte[] Framed(int width, int height, SKRectI block)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(SKColors.Transparent);
        // The canvas is closed before the bitmap is encoded, so the drawing is finished by then.
        using (var canvas = new SKCanvas(bitmap)) canvas.DrawRect(block, new SKPaint { Color = SKColors.Crimson });
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Every file of a built folder but the build's own state, by relative path.</summary>
    public static SortedDictionary<string, byte[]> Files(string folder) =>
        new(Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f))
            .Where(f => !f.StartsWith(".state", StringComparison.Ordinal))
            .ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(folder, f))), StringComparer.Ordinal);

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
