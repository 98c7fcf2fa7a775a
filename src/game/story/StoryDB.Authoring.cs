using Quorlin.Engine;

/// <summary>The tools that fill a story database while stories are authored; none of them changes play.</summary>
public sealed partial class StoryDB
{
    public string m_extension = ".asset";
    public string m_assets = "Assets/";
    // Where the authoring tools keep the story folders.
    public string assetsFolder = "content/Assets";

    /// <summary>Numbers every asset by its position, the number saved references use.</summary>
    public void UpdateIDs()
    {
        foreach (var list in new[] { typeAssets, clothAssets, hairAssets, accessoryAssets, roomAssets, characterAssets, unusableAssets })
            UpdateAssetIDs(list);
    }

    public static void UpdateAssetIDs(List<StoryAsset> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            list[i].id = i;
            list[i].SaveAsset();
        }
    }

    public void ClearLists()
    {
        typeAssets = [];
        clothAssets = [];
        hairAssets = [];
        accessoryAssets = [];
        ClearSecondaryLists();
    }

    public void ClearSecondaryLists()
    {
        unusableAssets = [];
        characterAssets = [];
        roomAssets = [];
    }

    /// <summary>Makes one asset per element and appends them to the slot's list, or to a new list that is returned but not stored.</summary>
    public List<StoryAsset> CreateAssets(IEnumerable<(string Text, Sprite? Sprite)> elements, EBodySlot slot, bool clearArray)
    {
        CreateDirectory(assetsFolder + "/" + "Stories/" + (EStoryName)storyID + "/Common/Scriptables/" + GetSubpath(slot));
        var list = clearArray ? [] : GetListByType(slot);
        foreach (var ce in elements) list.Add(CreateCustomAsset(ce, slot));
        return list;
    }

    public StoryAsset CreateCustomAsset((string Text, Sprite? Sprite) ce, EBodySlot slot)
    {
        var translation = Localization.Get(ce.Text);
        // Quotes and blanks would break the phrase tables the description later goes into.
        var description = Strip(translation ?? ce.Text);
        Log.Info(ce.Text + " " + translation);
        return new StoryAsset { slot = slot, sprite = ce.Sprite, storyID = (EStoryName)storyID, assetID = ce.Text, textDescription = description };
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

    /// <summary>Writes the database back while stories are authored; the game has nothing to write.</summary>
    public void SaveChanges() { }
}
