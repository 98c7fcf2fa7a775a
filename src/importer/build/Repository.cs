namespace Quorlin.Importer;

/// <summary>Finds the repository the tool is run in, for the default content folder.</summary>
static class Repository
{
    const string Marker = "Quorlin.slnx";

    /// <summary>content/ of the repository above the current folder, or above the tool itself.</summary>
    public static string? DefaultContent()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
                if (File.Exists(Path.Combine(folder.FullName, Marker)))
                    return Path.Combine(folder.FullName, "content");
        return null;
    }
}
