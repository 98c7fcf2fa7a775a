namespace Quorlin.Importer.Tests;

/// <summary>The outline of a script in its story's folder is the build's; a bare script's says once that its art is not looked for.</summary>
public sealed class OutlineTests
{
    static string Shipped(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorlin.slnx"))) return Path.Combine(dir.FullName, "content", "Assets", relative);
        throw new DirectoryNotFoundException("The source tree was not found.");
    }

    [Fact]
    public void A_shipped_script_outlines_with_its_storys_art_and_aliases_and_the_same_script_bare_only_notes_the_art_it_lacks()
    {
        var path = Shipped("Stories/Zeph/Episodes/Episode1/script.json");
        var script = File.ReadAllText(path);

        var inStory = Outline.Make(path, script, aliases: null);
        Assert.Empty(inStory.Problems);
        Assert.Contains("block Ferry\n", inStory.Listing, StringComparison.Ordinal);

        var bare = Outline.Make("script.json", script, File.ReadAllText(Shipped("Stories/Zeph/aliases.txt")));
        static IEnumerable<string> Blocks(string listing) => listing.Split('\n').Where(l => l.StartsWith("block ", StringComparison.Ordinal));
        // The story's adds its entry block, which starts the episode.
        Assert.Equal(Blocks(inStory.Listing).Except(["block Start"]), Blocks(bare.Listing));
        var note = Assert.Single(bare.Problems);
        Assert.Equal((Severity.Note, "QA134"), (note.Severity, note.Code));
    }
}
