using System.Globalization;
using System.Text;
using System.Text.Json;
using Quorlin.Engine;

/// <summary>What belongs to the story of an episode scene: its items per wardrobe slot, the defaults every player owns, its clips and its aliases.</summary>
public sealed partial class StoryDB : Component
{
    public const string Tag = "STORY_DB";
    // A device preference read into a record that carries nothing; the key cannot be renamed, devices hold it.
    const string SaveGameKey = "SaveGame";
    const string AccessoryDefault = "0";

    static readonly RunLocal<Action<StoryDB>> s_onStoryStart = new(() => delegate { });

    public int storyID;
    // Default items as list positions joined by ";", such as "0;2". Accessories have no field: theirs is always position 0.
    public string defaultHair = "";
    public string defaultCloth = "";
    public string defaultType = "";
    public List<StoryAsset> typeAssets = [];
    public List<StoryAsset> hairAssets = [];
    public List<StoryAsset> clothAssets = [];
    public List<StoryAsset> accessoryAssets = [];
    public List<StoryAsset> unusableAssets = [];
    public List<StoryAsset> characterAssets = [];
    public List<StoryAsset> roomAssets = [];
    public List<AudioClip> music = [];
    public List<AudioClip> sfx = [];
    public List<StoryAsset> variableAliases = [];
    public List<StoryAsset> characterAliases = [];
    // The story's characters that have a wardrobe of their own; none when the story has none.
    public NPCCustomItems? npcCustomItems;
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

    public List<StoryAsset> GetListByType(EBodySlot slot) => slot switch
    {
        EBodySlot.CLOTH => clothAssets,
        EBodySlot.HAIR => hairAssets,
        EBodySlot.ACCESSORY => accessoryAssets,
        EBodySlot.ROOM => roomAssets,
        EBodySlot.CHARACTER => characterAssets,
        EBodySlot.TYPE => typeAssets,
        _ => unusableAssets,
    };

    /// <summary>The slot's asset that carries this number, or none.</summary>
    public StoryAsset? GetAsset(int id, EBodySlot slot) => GetListByType(slot).FirstOrDefault(a => a.id == id);

    /// <summary>The position of this very asset in the slot's list; −1 when it is not there.</summary>
    public int GetItemID(StoryAsset asset, EBodySlot slot) => GetListByType(slot).FindIndex(a => ReferenceEquals(a, asset));

    public int FindAssetID(StoryAsset asset, EBodySlot slot) => GetItemID(asset, slot);

    string GetDefaults(EBodySlot slot) => slot switch
    {
        EBodySlot.CLOTH => defaultCloth,
        EBodySlot.HAIR => defaultHair,
        EBodySlot.ACCESSORY => AccessoryDefault,
        EBodySlot.TYPE => defaultType,
        _ => "",
    };

    /// <summary>The slot's default assets, a new list; defaults name list positions, not item numbers.</summary>
    public List<StoryAsset> GetDefaultAssets(EBodySlot slot)
    {
        var list = GetListByType(slot);
        return [.. DefaultPositions(slot).Select(p => p >= 0 && p < list.Count
            ? list[p]
            : throw new InvalidOperationException($"{Object.Path}: default {slot} \"{GetDefaults(slot)}\" names position {p}, but the list has {list.Count} items; fix the default or add the item."))];
    }

    List<int> DefaultPositions(EBodySlot slot)
    {
        var text = GetDefaults(slot);
        if (string.IsNullOrEmpty(text)) return [];
        return [.. text.Split(';').Select(piece => int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var p)
            ? p
            : throw new InvalidOperationException($"{Object.Path}: default {slot} \"{text}\" holds \"{piece}\", which is not a list position; write positions as numbers joined by \";\"."))];
    }

    public List<StoryAsset> GetDefaultCloth() => GetDefaultAssets(EBodySlot.CLOTH);
    public List<StoryAsset> GetDefaultHair() => GetDefaultAssets(EBodySlot.HAIR);
    public List<StoryAsset> GetDefaultType() => GetDefaultAssets(EBodySlot.TYPE);

    public List<int> GetDefaultHairID() => DefaultPositions(EBodySlot.HAIR);
    public List<int> GetDefaultJewelryID() => [0];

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

    public Sprite? GetCurrentRaceSprite() => CurrentSprite(d => d.currentRace, EBodySlot.TYPE);
    public Sprite? GetCurrentClothSprite() => CurrentSprite(d => d.currentCloth, EBodySlot.CLOTH);
    public Sprite? GetCurrentHairSprite() => CurrentSprite(d => d.currentHair, EBodySlot.HAIR);
    public Sprite? GetJewelrySprite() => CurrentSprite(d => d.currentJewelry, EBodySlot.ACCESSORY);

    Sprite? CurrentSprite(Func<StoryData, int> current, EBodySlot slot)
    {
        Log.Info("currentSprite");
        var id = current(Story.GetStoryData());
        return (GetAsset(id, slot) ?? throw new InvalidOperationException($"{Object.Path}: the hero wears {slot} {id}, which no asset carries.")).sprite;
    }

    /// <summary>Takes the asset out of the list of its own slot; an asset of no wardrobe list is left alone.</summary>
    public void DeleteStoryAsset(StoryAsset asset)
    {
        if (asset.slot is < EBodySlot.UNUSABLE or > EBodySlot.TYPE) return;
        GetListByType(asset.slot).Remove(asset);
    }
}

/// <summary>What the "SaveGame" preference is read into; it carries no data.</summary>
public sealed class GGSprite { }

/// <summary>A later story database that episodes may carry; it has nothing to do yet.</summary>
public sealed class StoryDBv2 : Component { }
