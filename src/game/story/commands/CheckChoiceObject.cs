using Quorlin.Engine;
using Tavrin;

namespace Velnor
{
    /// <summary>The kinds a script's empty keyword names; cloth, hair and jewelry are also wardrobe slots.</summary>
    public enum ChoiceType { UNKNOWN = 0, NONE = 1, MENU = 2, CLOTH = 3, HAIR = 4, JEWELRY = 5, TIME = 6, ROOM = 7 }
}

/// <summary>Items of one kind that a character may wear for now, if the player owns them.</summary>
public sealed class ChoiceObject
{
    public Velnor.ChoiceType type;
    public List<StoryAsset> Objects = [];
}

/// <summary>Dresses a character in the temporary items the player owns; of several owned, the last stays on.</summary>
[Tavrin.CommandInfo("Story", "Check Owned Items", "Dresses a character in the temporary items the player owns.")]
public sealed class CheckChoiceObject : Command
{
    public Character? character;
    public List<ChoiceObject> objects = [];

    public override void OnEnter()
    {
        var story = Story.GetStoryData();
        var record = Player.GetPurchasedItems(Story.Instance.storyID);
        var drawer = character?.CharacterDrawer;
        var id = character?.Object.Name ?? "";
        foreach (var entry in objects)
        {
            foreach (var asset in entry.Objects)
            {
                switch (entry.type)
                {
                    case Velnor.ChoiceType.CLOTH when story.avalibleCloth.Contains(asset.id) || record.WardrobeAvalibleCloth.Contains(asset.id):
                        drawer?.SetTempCloth(asset.sprite);
                        CharacterData.SetTempClothRef(id, asset.sprite?.Name);
                        break;
                    case Velnor.ChoiceType.HAIR when story.avalibleHair.Contains(asset.id) || record.WardrobeAvalibleHair.Contains(asset.id):
                        drawer?.SetTempHair(asset.sprite);
                        CharacterData.SetTempHairRef(id, asset.sprite?.Name);
                        break;
                    case Velnor.ChoiceType.JEWELRY when story.avalibleJewelry.Contains(asset.id) || record.WardrobeAvalibleJewelry.Contains(asset.id):
                        drawer?.SetTempAcessory(asset.sprite);
                        CharacterData.SetTempAccessoryRef(id, asset.sprite?.Name);
                        break;
                }
            }
        }
        Continue();
    }
}
