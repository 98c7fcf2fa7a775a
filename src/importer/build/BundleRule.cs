namespace Quorlin.Importer;

/// <summary>Which bundle an asset goes into, decided by where it sits under the assets folder.</summary>
public static class BundleRule
{
    const string Stories = "Stories";

    /// <summary>
    /// The bundle key for a path under the assets folder ("UI/Icons/crystal.svg" goes to "UI", "Stories/Harbor/…" to
    /// "Stories/Harbor"), or null for a file that lies outside every bundle.
    /// </summary>
    public static string? BundleOf(string relativePath)
    {
        var parts = relativePath.Split('/');
        if (parts.Length < 2) return null;
        if (parts[0] != Stories) return parts[0];
        return parts.Length < 3 ? null : $"{Stories}/{parts[1]}";
    }

    /// <summary>Where a bundle's file lies within the built content.</summary>
    public static string FileOf(string bundleKey) => $"bundles/{bundleKey}.zip";
}
