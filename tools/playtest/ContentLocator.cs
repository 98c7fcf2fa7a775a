namespace Quorlin.Playtest;

/// <summary>Finds the built content: beside the program, or in the source tree's build output.</summary>
public static class ContentLocator
{
    public static string Find()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (File.Exists(Path.Combine(beside, "catalog.json"))) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var built = Path.Combine(dir.FullName, "content", ".build");
            if (File.Exists(Path.Combine(built, "catalog.json"))) return built;
        }
        throw new DirectoryNotFoundException("No built content was found; build the game first (dotnet build).");
    }
}
