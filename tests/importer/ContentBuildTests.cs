/*
 * Runs the content builder on the fixture's small tree and checks its output the way the game
 * would load it. The tests cover bundling by folder, trimmed and half-size pictures, repeatable
 * and incremental builds, and the reporting of bad sources. Result.Built names the bundles made in
 * that run, while Result.Bundles is checked against the complete set.
 */
using Quorlin.Engine;
using SkiaSharp;

namespace Quorlin.Importer.Tests;

public sealed class ContentBuildTests
{
    [Fact]
    public void A_build_gives_bundles_by_folder_that_the_game_loads_with_their_trim()
    {
        using var fixture = new BuildFixture();

        var result = fixture.Build();

        Assert.True(result.Succeeded, string.Join('\n', result.Diagnostics));
        Assert.Equal(["Phrases", "Stories/Harbor", "UI"], result.Bundles);
        using var content = Content.FromFolder(fixture.Out);
        // The dependency follows from the UI icon that the Harbor scene names.
        Assert.Equal(["UI"], content.Catalog.Bundle("Stories/Harbor")!.Dependencies);
        Assert.Equal("UI", content.Catalog.BundleOf("UI/Frames/frame")!.Key);

        var gem = content.LoadSprite("UI/Icons/gem");
        // Width and height stay those of the full picture, 40 by 30, while the texture below holds
        // just the trimmed 20 by 10 pixels.
        Assert.Equal((40f, 30f, 10f, 5f), (gem.Width, gem.Height, gem.TrimX, gem.TrimY));
        Assert.Equal((20, 10), (gem.Texture.Image.Width, gem.Texture.Image.Height));
        var frame = content.LoadAtlas("UI").GetSprite("frame")!;
        Assert.Equal((16f, 12f, 3f, 2f), (frame.Width, frame.Height, frame.TrimX, frame.TrimY));
        Assert.Equal((8, 6), (frame.Texture.Image.Width, frame.Texture.Image.Height));

        Assert.Equal(BuildFixture.Phrases, content.ReadText("Phrases/Menu"));
    }

    [Fact]
    public void A_large_picture_carries_a_half_size_copy_and_a_small_one_none()
    {
        using var fixture = new BuildFixture();
        // The block starts at x = 1, so one transparent column is there to be trimmed from the
        // left.
        fixture.Write("UI/Backdrops/wide.png", BuildFixture.Framed(1203, 1001, new SKRectI(1, 0, 1203, 1001)));

        Assert.True(fixture.Build().Succeeded);

        using var bundle = BundleArchive.Open(Path.Combine(fixture.Out, BundleRule.FileOf("UI")), "UI");
        var wide = bundle.Asset("UI/Backdrops/wide")!;
        using var half = SKBitmap.Decode(bundle.Read(wide.Half!));
        // Trimmed to 1202 by 1001, then halved as the game rounds a picture decoded at half its detail.
        Assert.Equal((601, 500), (half.Width, half.Height));
        Assert.Equal(SKColors.Crimson, half.GetPixel(300, 250));
        Assert.Null(bundle.Asset("UI/Icons/gem")!.Half);
    }

    [Fact]
    public void The_same_sources_give_the_same_bytes_and_a_second_build_does_nothing()
    {
        using var fixture = new BuildFixture();
        // A second output folder has no earlier state, so this compares two full builds, not a
        // build with its own leftovers.
        var other = Path.Combine(fixture.Root, "other");

        fixture.Build();
        fixture.Build(other);
        var again = fixture.Build();

        // The build's own state is left out of the comparison by Files.
        Assert.Equal(BuildFixture.Files(fixture.Out), BuildFixture.Files(other));
        Assert.Empty(again.Built);
    }

    [Fact]
    public void A_changed_file_rebuilds_only_its_bundle()
    {
        using var fixture = new BuildFixture();
        fixture.Build();
        var before = BuildFixture.Files(fixture.Out);
        // The write time is kept as well as the bytes, since a bundle rewritten with equal content
        // would pass a comparison of bytes alone.
        var untouched = File.GetLastWriteTimeUtc(Path.Combine(fixture.Out, "bundles/UI.zip"));

        fixture.Write("Phrases/Menu.csv", BuildFixture.Phrases + "\nBack,Back,Назад\n");
        var result = fixture.Build();

        Assert.Equal(["Phrases"], result.Built);
        var after = BuildFixture.Files(fixture.Out);
        // The files come in ordinal order, which puts "bundles/" before "catalog.json". The
        // catalog changes along with the rebuilt bundle.
        Assert.Equal(["bundles/Phrases.zip", "catalog.json"], after.Keys.Where(k => !after[k].SequenceEqual(before[k])));
        Assert.Equal(untouched, File.GetLastWriteTimeUtc(Path.Combine(fixture.Out, "bundles/UI.zip")));
    }

    public static TheoryData<string, string[]> BadTables => new()
    {
        {
            "key,English,Russian\nPlay,Play,Играть\nQuit,Quit\n,Back,Назад\nPlay,Again,Снова\nShop,,Магазин\n",
            [
                "Menu.csv(3): error QA001: the row has 2 fields",
                "Menu.csv(4): error QA001: the row has no key",
                "Menu.csv(5): error QA001: the key \"Play\" is already given on line 2",
                "Menu.csv(6): error QA001: \"Shop\" has no English text",
            ]
        },
        { "key,English\nPlay,Play\n", ["Menu.csv(1): error QA001: the header must be \"key,English,Russian\""] },
        { "key,English,Russian\nSay,\"He said \"hi\"\",Он\n", ["Menu.csv(2): error QA001: the row has a stray or unclosed quote"] },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void Bad_phrase_rows_are_reported_by_line_together_and_fail_the_build(string table, string[] expected)
    {
        using var fixture = new BuildFixture();
        fixture.Write("Phrases/Menu.csv", table);
        fixture.Write("UI/broken.json", "{ \"a\": 1,\n  oops }");

        var result = fixture.Build();

        Assert.False(result.Succeeded);
        var errors = result.Diagnostics.Where(d => d.Severity == Severity.Error).Select(d => d.ToString()).ToList();
        // The extra one is the JSON error. The count is checked first because Zip stops at the
        // shorter list and would let a missing message pass.
        Assert.Equal(expected.Length + 1, errors.Count);
        foreach (var (error, text) in errors.Where(e => e.Contains("QA001")).Zip(expected))
        {
            Assert.StartsWith(fixture.PathOf("Phrases/"), error);
            Assert.Contains(text, error);
        }
        Assert.Contains(errors, e => e.StartsWith(fixture.PathOf("UI/broken.json") + "(2): error QA006"));
        // No build has succeeded in this folder, so there must be no catalog for a game to load.
        Assert.False(File.Exists(Path.Combine(fixture.Out, ContentCatalog.FileName)));
    }
}
