namespace Quorlin.Playtest;

/// <summary>Finds the built content: beside the program, or in the source tree's build output.</summary>
public static class ContentLocator
{
    public static string Find()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var built = Path.Combine(dir.FullName, "content", ".build");
            if (Directory.Exists(built)) return built;
            var sources = Path.Combine(dir.FullName, "content", "Assets");
            if (Directory.Exists(sources)) return sources;
        }
        throw new DirectoryNotFoundException("No built content was found; build the game first (dotnet build).");
    }
}
