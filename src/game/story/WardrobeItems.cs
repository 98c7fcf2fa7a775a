using System.Globalization;
using Quorlin.Engine;

/// <summary>A story's hero items per slot and the defaults every player owns: the shared part of the story and wardrobe databases.</summary>
public abstract class WardrobeItems : Component
{
    const string AccessoryDefault = "0";

    public int storyID;
    // Default items as list positions joined by ";", such as "0;2". Accessories have no field: theirs is always position 0.
    public string defaultHair = "";
    public string defaultCloth = "";
    public string defaultType = "";
    public List<StoryAsset> typeAssets = [];
    public List<StoryAsset> hairAssets = [];
    public List<StoryAsset> clothAssets = [];
    public List<StoryAsset> accessoryAssets = [];
    // The story's characters that have a wardrobe of their own; none when the story has none.
    public NPCCustomItems? npcCustomItems;
    public string m_extension = ".asset";
    public string m_assets = "Assets/";
    // Where the authoring tools keep the story folders.
    public string assetsFolder = "content/Assets";

    // Its items' pictures may be all that held some of them; whatever no loaded scene uses goes with the database.
    protected override void OnDestroy() => SceneManager.UnloadUnusedAssets();

    /// <summary>The slot's list; a slot of no list gives a new empty one.</summary>
    public virtual List<StoryAsset> GetListByType(EBodySlot slot) => slot switch
    {
        EBodySlot.CLOTH => clothAssets,
        EBodySlot.HAIR => hairAssets,
        EBodySlot.ACCESSORY => accessoryAssets,
        EBodySlot.TYPE => typeAssets,
        _ => [],
    };

    /// <summary>The slot's asset that carries this number, or none.</summary>
    public StoryAsset? GetAsset(int id, EBodySlot slot) => GetListByType(slot).FirstOrDefault(a => a.id == id);

    /// <summary>The position of this very asset in the slot's list; −1 when it is not there.</summary>
    public int GetItemID(StoryAsset asset, EBodySlot slot) => GetListByType(slot).FindIndex(a => ReferenceEquals(a, asset));

    public int FindAssetID(StoryAsset asset, EBodySlot slot) => GetItemID(asset, slot);

    /// <summary>This database's own asset for one that a scene file holds a copy of: the same slot, number and key.</summary>
    public StoryAsset? Shared(StoryAsset copy)
    {
        var list = GetListByType(copy.slot);
        if (copy.id >= 0 && copy.id < list.Count && list[copy.id].assetID == copy.assetID) return list[copy.id];
        return list.FirstOrDefault(a => a.assetID == copy.assetID && a.id == copy.id);
    }

    public string GetDefaults(EBodySlot slot) => slot switch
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

    public Sprite? GetCurrentRaceSprite() => CurrentSprite(d => d.currentRace, EBodySlot.TYPE);
    public Sprite? GetCurrentClothSprite() => CurrentSprite(d => d.currentCloth, EBodySlot.CLOTH);
    public Sprite? GetCurrentHairSprite() => CurrentSprite(d => d.currentHair, EBodySlot.HAIR);
    public Sprite? GetJewelrySprite() => CurrentSprite(d => d.currentJewelry, EBodySlot.ACCESSORY);

    Sprite? CurrentSprite(Func<StoryData, int> current, EBodySlot slot)
    {
        Log.Info("currentSprite");
        return WornAsset(current(Story.GetStoryData()), slot)?.sprite;
    }

    /// <summary>
    /// The item a stored number puts on: its asset while the story still carries one, else the slot's first default
    /// (else its first item), so that a look saved under older content still draws; none for an empty slot.
    /// </summary>
    public StoryAsset? WornAsset(int id, EBodySlot slot)
    {
        if (GetAsset(id, slot) is { } asset) return asset;
        var list = GetListByType(slot);
        var fallback = DefaultPositions(slot).Where(p => p >= 0 && p < list.Count).Select(p => list[p]).FirstOrDefault() ?? list.FirstOrDefault();
        if (fallback is not null) Log.Warning($"{Object.Path}: the hero wears {slot} {id}, which no asset carries; {fallback.id} is shown instead");
        return fallback;
    }

    /// <summary>The number of the item <see cref="WornAsset"/> puts on; the stored number itself when the slot is empty.</summary>
    public int Worn(int id, EBodySlot slot) => WornAsset(id, slot)?.id ?? id;

    /// <summary>Takes the asset out of the list of its own slot; an asset of no list is left alone.</summary>
    public void DeleteStoryAsset(StoryAsset asset)
    {
        if (asset.slot is < EBodySlot.UNUSABLE or > EBodySlot.TYPE) return;
        GetListByType(asset.slot).Remove(asset);
    }

    /// <summary>Makes one asset per element and appends them to the slot's list, or to a new list that is returned but not stored.</summary>
    public List<StoryAsset> CreateAssets(IEnumerable<CharacterElement> elements, EBodySlot slot, bool clearArray)
    {
        CreateDirectory(assetsFolder + "/" + "Stories/" + (EStoryName)storyID + "/Common/Scriptables/" + GetSubpath(slot));
        var list = clearArray ? [] : GetListByType(slot);
        foreach (var ce in elements) list.Add(CreateCustomAsset(ce, slot));
        return list;
    }

    public StoryAsset CreateCustomAsset(CharacterElement ce, EBodySlot slot)
    {
        var translation = Localization.Get(ce.textDescription);
        // Quotes and blanks would break the phrase tables the description later goes into.
        var description = Strip(translation ?? ce.textDescription);
        Log.Info(ce.textDescription + " " + translation);
        return new StoryAsset { slot = slot, sprite = ce.sprite, storyID = (EStoryName)storyID, assetID = ce.textDescription, textDescription = description };
    }

    static string Strip(string text) => text.Replace("\"", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal);

    public static string GetSubpath(EBodySlot slot) => slot switch
    {
        EBodySlot.CLOTH => "Cloth/",
        EBodySlot.HAIR => "Hair/",
        EBodySlot.ACCESSORY => "Accessory/",
        EBodySlot.ROOM => "Room/",
        EBodySlot.CHARACTER => "Characters/",
        EBodySlot.TYPE => "Type/",
        _ => "Unusable/",
    };

    public static void CreateDirectory(string path)
    {
        if (!Directory.Exists(path)) Directory.CreateDirectory(path);
    }
}
