/*
 * Builds the example episode that the writing guide prints, so the guide and the importer cannot
 * drift apart unnoticed. The test pulls the JSON examples out of the guide's Markdown, picks the
 * script and the episode settings, adds the aliases, story file and pictures to go with them, and
 * runs a build.
 */
using System.Text.RegularExpressions;

namespace Quorlin.Importer.Tests;

/// <summary>The author's guide's example episode, taken from the guide itself, builds as it says.</summary>
public sealed partial class GuideTests
{
    static string Guide()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorlin.slnx"))) return File.ReadAllText(Path.Combine(dir.FullName, "docs", "writing-a-story.md"));
        throw new DirectoryNotFoundException("The source tree was not found.");
    }

    [Fact]
    public void The_guides_script_and_episode_settings_build_with_no_error_or_warning()
    {
        var examples = Json().Matches(Guide()).Select(m => m.Groups[1].Value).ToList();
        // The examples are told apart by content: the script is the first that opens with a
        // bracket, the settings the first that mentions "scene". An earlier example of either
        // shape in the guide would be picked instead.
        var script = examples.First(e => e.TrimStart().StartsWith('['));
        var settings = examples.First(e => e.Contains("\"scene\"", StringComparison.Ordinal));

        using var fixture = new BuildFixture();
        fixture.Write("Stories/Kavi/aliases.txt", "Narrator:AUTHOR\nHeroName:GG\nJuno:Juno\n");
        fixture.Write("Stories/Kavi/story.json", """{ "database": { "storyID": 1 } }""");
        foreach (var picture in new[] { "Characters/Juno/Portraits/Body", "Characters/Juno/Emotions/1/1", "Characters/Juno/Emotions/1/2", "Characters/Juno/Emotions/1/3", "Backgrounds/Dome" })
            fixture.Write("Stories/Kavi/Episodes/Episode3/Sprites/" + picture + ".svg", BuildFixture.Gem);
        fixture.Write("Stories/Kavi/Episodes/Episode3/script.json", script);
        fixture.Write("Stories/Kavi/Episodes/Episode3/episode.json", settings);

        var result = fixture.Build();
        // The count covers every severity, so even a note fails the test.
        Assert.True(result.Diagnostics.Count == 0, string.Join("\n", result.Diagnostics));
    }

    [GeneratedRegex("```json\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex Json();
}
