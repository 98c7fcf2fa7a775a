using System.Text.Json;
using Quorlin.Engine;

/// <summary>Reads each story's loading cover from its content: the picture, bar, title and tips.</summary>
public static class StoryCovers
{
    sealed record CoverFile(string ScenePrefix, List<string>? LoadingTips, string? Cover, string? BarEmpty, string? BarFull);

    static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public static IEnumerable<LoadCover> LoadCovers(Content? content)
    {
        if (content is null) yield break;
        foreach (var key in content.Catalog.Assets.Keys.Where(k => k.StartsWith("Stories/", StringComparison.Ordinal) && k.EndsWith("/LoadCover", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            CoverFile? file;
            try
            {
                file = JsonSerializer.Deserialize<CoverFile>(content.ReadText(key), Json);
            }
            catch (JsonException e)
            {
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

    static Sprite? Picture(Content content, string? key) => key is not null && content.Exists(key) ? content.LoadSprite(key) : null;
}
