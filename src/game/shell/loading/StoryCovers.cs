/*
 * Turns the catalog's loading-cover entries into LoadCover objects, one at a time as the caller
 * enumerates. Each matching key is read as JSON and its picture keys are resolved to sprites; an
 * entry that cannot be parsed is logged and skipped, so the rest still load.
 */
using System.Text.Json;
using Quorlin.Engine;

/// <summary>Reads each story's loading cover, kept with the menu's covers so that it shows before the story is downloaded.</summary>
public static class StoryCovers
{
    sealed record CoverFile(string ScenePrefix, List<string>? LoadingTips, string? Cover, string? BarEmpty, string? BarFull);

    static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public static IEnumerable<LoadCover> LoadCovers(Content? content)
    {
        if (content is null) yield break;
        // Ordinal sorting keeps the order independent of the player's language; a key such as
        // Covers/abc/LoadCover matches.
        foreach (var key in content.Catalog.Assets.Keys.Where(k => k.StartsWith("Covers/", StringComparison.Ordinal) && k.EndsWith("/LoadCover", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            CoverFile? file;
            try
            {
                file = JsonSerializer.Deserialize<CoverFile>(content.ReadText(key), Json);
            }
            catch (JsonException e)
            {
                // Only a JSON error is skipped; another exception from the read ends the
                // enumeration.
                Log.Error($"{key}: the loading cover cannot be read: {e.Message}");
                continue;
            }
            if (file is null) continue;
            yield return new LoadCover
            {
                scenePrefix = file.ScenePrefix,
                loadingTips = file.LoadingTips ?? [],
                loadingScreenCover = Picture(content, file.Cover),
                loadingBarEmpty = Picture(content, file.BarEmpty),
                loadingBarFull = Picture(content, file.BarFull),
            };
        }
    }

    /// <summary>
    /// A null or unknown key gives null, and the loading screen then keeps the sprite it has.
    /// </summary>
    static Sprite? Picture(Content content, string? key) => key is not null && content.Exists(key) ? content.LoadSprite(key) : null;
}
