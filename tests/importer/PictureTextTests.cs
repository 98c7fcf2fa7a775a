/*
 * Checks which font a build uses for text in an SVG by comparing the bytes of the built pictures.
 * Three titles differ only in their font family, so a difference in bytes comes from the font that
 * was chosen. The fonts are copied from the source tree into the fixture's own content, and the
 * pictures are read back from the build's output.
 */
using Quorlin.Engine;

namespace Quorlin.Importer.Tests;

public sealed class PictureTextTests
{
    static string Titled(string family) => $"""
        <svg xmlns="http://www.w3.org/2000/svg" width="480" height="120">
          <text x="20" y="84" font-family="{family}" font-weight="bold" font-size="64" fill="#fbf4e6">Ветра Зефа</text>
        </svg>
        """;

    [Fact]
    public void Svg_text_is_drawn_in_the_contents_fonts_and_an_unknown_family_in_the_fallback()
    {
        using var fixture = new BuildFixture();
        foreach (var font in new[] { "PlayfairDisplay-Bold.ttf", "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" })
            fixture.Write("Fonts/" + font, File.ReadAllBytes(Path.Combine(SourceTree(), "content", "Assets", "Fonts", font)));
        fixture.Write("UI/Titles/playfair.svg", Titled("'Playfair Display', serif"));
        fixture.Write("UI/Titles/dejavu.svg", Titled("DejaVu Sans"));
        fixture.Write("UI/Titles/unknown.svg", Titled("Nowhere Grotesk, sans-serif"));

        var result = fixture.Build();

        // A picture with nothing drawn fails the build, so success means every title has pixels.
        Assert.True(result.Succeeded, string.Join('\n', result.Diagnostics));
        using var content = Content.FromFolder(fixture.Out);
        var playfair = content.ReadBytes("UI/Titles/playfair");
        var dejaVu = content.ReadBytes("UI/Titles/dejavu");
        Assert.NotEqual(dejaVu, playfair);
        // Nowhere Grotesk is not among the copied fonts, and its title comes out byte for byte
        // like the DejaVu Sans one, which shows what the fallback is.
        Assert.Equal(dejaVu, content.ReadBytes("UI/Titles/unknown"));
    }

    static string SourceTree()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorlin.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The source tree was not found.");
    }
}
