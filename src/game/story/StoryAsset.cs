using Quorlin.Engine;

/// <summary>The four stories by story id; a value's name is the story's folder under "Stories/".</summary>
public enum EStoryName { Zeph = 0, Kavi = 1, Druna = 2, Yomb = 3 }

/// <summary>One item of a story: a cloth, a haircut, a room, or an alias that gives a story variable its text and icon.</summary>
/// <remarks>
/// Assets are shared by everything that refers to them, so a price set to 0 for an owned item stays 0 for the rest of
/// the run. <see cref="id"/> is the asset's position in its slot list, and every saved item reference is that number.
/// </remarks>
[Tavrin.AssetMenu("Story Asset", "StoryAsset")]
public sealed class StoryAsset
{
    public EStoryName storyID;
    public EBodySlot slot;
    public int id;
    // The phrase key of the item's text; for an alias it is also the name of the variable or character it describes.
    public string assetID = "";
    public string textDescription = "";
    // Read only for a character alias: shown when that character's variable is lowered.
    [Tavrin.Tooltip("Only Character variable alias")]
    public string textDescription2 = "";
    public Sprite? sprite;
    public int price;

    /// <summary>Writes the asset back to its file while stories are authored; the game has nothing to write.</summary>
    public void SaveAsset() { }

    public override string ToString() => $"{slot} {id} {assetID}";
}

/// <summary>What the item-received panel shows: a picture, its text and the label of its button.</summary>
[Tavrin.AssetMenu("Item Asset", "ItemAsset")]
public sealed class ItemAsset
{
    public Sprite? sprite;
    public string textDescription = "";
    // Empty means the panel's own "Get".
    public string textButton = "";
}

/// <summary>A variable's key, name and localized text with an icon; stories give variables their text through alias assets instead.</summary>
public sealed class VariableAlias
{
    public string Key = "";
    public string Name = "";
    public string localizedString = "";
    public Sprite? icon;

    public string GetLocalizedString => localizedString;
}
