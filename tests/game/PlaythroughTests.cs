/*
 * Turns step files into theory cases named by their path from the playthroughs folder, then plays
 * each on a new driver and requires that the driver recorded no faults.
 */
using Quorlin.Playtest;

namespace Quorlin.Game.Tests;

/// <summary>Plays every step file under tests/playthroughs, and those the README's pictures are made from, each on a fresh data folder.</summary>
public sealed class PlaythroughTests
{
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Folder(), "*.steps").Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(file));
        // A relative path lets Plays_through combine both groups with Folder() alike: a picture's
        // file becomes "../../docs/pictures/x.steps".
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Root(), "docs", "pictures"), "*.steps").Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(Folder(), file));
        return data;
    }

    static string Folder() => Path.Combine(Root(), "tests", "playthroughs");

    static string Root()
    {
        // Climbs from the test binaries to the folder with the solution file, so the depth of the
        // build output does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorlin.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The source tree was not found.");
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Plays_through(string file)
    {
        using var driver = new GameDriver();
        StepFile.Play(driver, StepFile.Parse(Path.Combine(Folder(), file)));
        Assert.Empty(driver.Faults);
    }
}
