using System.Globalization;
using System.Text;
using System.Text.Json;
using Quorlin.Engine;

/// <summary>What belongs to the story of an episode scene: its wardrobe, its other items, its clips and its aliases.</summary>
public sealed partial class StoryDB : WardrobeItems
{
    public const string Tag = "STORY_DB";
    // A device preference read into a record that carries nothing; the key cannot be renamed, devices hold it.
    const string SaveGameKey = "SaveGame";

    static readonly RunLocal<Action<StoryDB>> s_onStoryStart = new(() => delegate { });

    public List<StoryAsset> unusableAssets = [];
    public List<StoryAsset> characterAssets = [];
    public List<StoryAsset> roomAssets = [];
    public List<AudioClip> music = [];
    public List<AudioClip> sfx = [];
    public List<StoryAsset> variableAliases = [];
    public List<StoryAsset> characterAliases = [];
    public GGSprite? GGSprite;

    /// <summary>Raised as an episode's story database starts, before its story's record is made; the portrait animation forgets the last speaker here.</summary>
    public static event Action<StoryDB> onStoryStart { add => s_onStoryStart.Value += value; remove => s_onStoryStart.Value = (s_onStoryStart.Value - value)!; }

    protected override void OnStart()
    {
        GGSprite = ReadSaveGame();
        s_onStoryStart.Value(this);
        Player.GetPurchasedItems(storyID);
    }

    static GGSprite? ReadSaveGame()
    {
        if (!Preferences.HasKey(SaveGameKey)) return null;
        try
        {
            var json = Encoding.UTF8.GetString(Convert.FromBase64String(Preferences.GetString(SaveGameKey)));
            return JsonSerializer.Deserialize<GGSprite>(json);
        }
        catch (Exception e) when (e is FormatException or JsonException or DecoderFallbackException)
        {
            // Nothing reads the record, so a damaged preference costs nothing and must not stop the episode.
            Log.Warning($"The \"{SaveGameKey}\" preference cannot be read and is ignored: {e.Message}");
            return null;
        }
    }

    public override List<StoryAsset> GetListByType(EBodySlot slot) => slot switch
    {
        EBodySlot.CLOTH or EBodySlot.HAIR or EBodySlot.ACCESSORY or EBodySlot.TYPE => base.GetListByType(slot),
        EBodySlot.ROOM => roomAssets,
        EBodySlot.CHARACTER => characterAssets,
        _ => unusableAssets,
    };

    public AudioClip? GetMusic(string id) => music.FirstOrDefault(c => c.Name == id);
    public AudioClip? GetSound(string id) => sfx.FirstOrDefault(c => c.Name == id);
    public AudioClip? GetAudioClip(string name) => GetMusic(name);

    public StoryAsset? GetVariableAlias(string key) => variableAliases.FirstOrDefault(a => a.assetID == key);

    /// <summary>The same lookup as <see cref="GetVariableAlias"/>, by the name the script importer holds.</summary>
    public StoryAsset? GetVariableAliasByAlias(string alias) => GetVariableAlias(alias);

    public bool GotAlias(string key) => GetVariableAlias(key) is not null;

    public string GetAlias(string key) =>
        GetVariableAlias(key)?.assetID ?? throw new InvalidOperationException($"{Object.Path}: no variable alias \"{key}\"; add one to the variable aliases.");

    public int GetAliasID(string key) => variableAliases.FindIndex(a => a.assetID == key);

    public List<StoryAsset> GetAliases() => variableAliases ?? [];

    public StoryAsset? GetCharacterAlias(string key) => characterAliases.FirstOrDefault(a => a.assetID == key);

    public bool GotCharacterAlias(string key) => GetCharacterAlias(key) is not null;
}

/// <summary>What the "SaveGame" preference is read into; it carries no data.</summary>
public sealed class GGSprite { }

/// <summary>A later story database that episodes may carry; it has nothing to do yet.</summary>
public sealed class StoryDBv2 : Component { }
