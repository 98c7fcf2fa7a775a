using System.Text.Json;
using Quorlin.Engine;

/// <summary>One story as the menu shows it: its scene keys, released episodes, names, wardrobe, cover and stats.</summary>
public sealed class Cover
{
    public string scenePrefix = "";
    public int storyID;
    public int releasedEpisodeCount;
    public string storyName = "";
    public string wardrobeID = "";
    public List<string> episodeNames = [];
    public List<string> storyDescription = [];
    public Sprite? sceneCover;
    public List<StoryAsset> variables = [];

    public string ScenePrefix => scenePrefix;
    public List<string> EpisodeName => episodeNames;
    public int StoryID => storyID;
    public int ReleasedEpisodes => releasedEpisodeCount;
    public Sprite? SceneCover => sceneCover;
    public List<string> StoryDescription => storyDescription;
    public string StoryName => storyName;
    public string WardrobeID => wardrobeID;
    public List<StoryAsset> Variables => variables;

    /// <summary>The phrase key of an episode's name or description; a list that falls short gives none, shown as empty.</summary>
    public static string At(List<string> keys, int index) => index >= 0 && index < keys.Count ? keys[index] : "";
}

/// <summary>The stories of the menu, in story-id order, so that entry i is the cover of story i.</summary>
public sealed class Covers : Component
{
    public List<Cover> covers = [];

    public int CoversCount => covers.Count;

    public Cover GetCover(int id) => covers[id];

    sealed record StoryStat(string AssetID, string? Sprite);

    sealed record CoverFile(string ScenePrefix, int StoryID, int ReleasedEpisodeCount, string StoryName, string? WardrobeID,
        List<string>? EpisodeNames, List<string>? StoryDescription, string? SceneCover, List<StoryStat>? Variables);

    static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <summary>Reads every "Covers/&lt;Story&gt;/Story" file of the content; a file that cannot be read is left out and logged.</summary>
    public static List<Cover> Load(Content? content)
    {
        var found = new List<Cover>();
        if (content is null) return found;
        foreach (var key in content.Catalog.KeysUnder("Covers").Where(k => k.EndsWith("/Story", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            CoverFile? file;
            try
            {
                file = JsonSerializer.Deserialize<CoverFile>(content.ReadText(key), Json);
            }
            catch (JsonException e)
            {
                Log.Error($"{key}: the story's cover cannot be read: {e.Message}");
                continue;
            }
            if (file is null || string.IsNullOrEmpty(file.ScenePrefix))
            {
                Log.Error($"{key}: the story's cover names no scene prefix");
                continue;
            }
            found.Add(new Cover
            {
                scenePrefix = file.ScenePrefix,
                storyID = file.StoryID,
                releasedEpisodeCount = file.ReleasedEpisodeCount,
                storyName = file.StoryName,
                wardrobeID = file.WardrobeID ?? "",
                episodeNames = file.EpisodeNames ?? [],
                storyDescription = file.StoryDescription ?? [],
                sceneCover = Picture(content, file.SceneCover),
                variables = [.. (file.Variables ?? []).Select(v => new StoryAsset { slot = EBodySlot.VARIABLE, assetID = v.AssetID, sprite = Picture(content, v.Sprite) })],
            });
        }
        found.Sort((a, b) => a.storyID.CompareTo(b.storyID));
        for (var i = 0; i < found.Count; i++)
            if (found[i].storyID != i) Log.Warning($"Cover \"{found[i].scenePrefix}\" has story id {found[i].storyID} at place {i}; story ids run from 0 without gaps");
        return found;
    }

    static Sprite? Picture(Content content, string? key) => key is not null && content.Exists(key) ? content.LoadSprite(key) : null;
}
