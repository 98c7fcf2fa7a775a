using Quorlin.Engine;

/// <summary>The tools that fill a story database while stories are authored; none of them changes play.</summary>
public sealed partial class StoryDB
{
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

    /// <summary>Writes the database back while stories are authored; the game has nothing to write.</summary>
    public void SaveChanges() { }
}
