using System.Numerics;
using Quorlin.Engine;
using Tavrin;

namespace Velnor;

/// <summary>Moves the options of the carousels an episode holds onto the story database's items.</summary>
public static class ChoiceConverter
{
    /// <summary>Converts every carousel on the object; gives the options that match no item, which keep their own.</summary>
    public static List<Tavrin.Choice> ConvertChoices(StoryDB storyDB, SceneObject obj)
    {
        var unmatched = new List<Tavrin.Choice>();
        storyDB.ClearSecondaryLists();
        foreach (var carousel in obj.GetComponents<ChoiceMenuCommand>())
        {
            var slot = carousel.affectedBodySlot;
            if (slot is EBodySlot.UNUSABLE or EBodySlot.ROOM or EBodySlot.CHARACTER)
                storyDB.CreateAssets(ConvertChoicesToElementsList(carousel.choices ?? []), slot, false);
            foreach (var choice in carousel.choices ?? [])
            {
                // An option the database has no picture of keeps the item it has, so the carousel can still show it.
                if (FindAssetBySprite(slot, choice, storyDB) is { } asset) choice.asset = asset;
                else unmatched.Add(choice);
            }
        }
        // The lists made afresh above must number their items by position, as the player's record keeps them.
        foreach (var list in new[] { storyDB.unusableAssets, storyDB.characterAssets, storyDB.roomAssets }) StoryDB.UpdateAssetIDs(list);
        storyDB.SaveChanges();
        return unmatched;
    }

    public static StoryAsset? FindAssetBySprite(EBodySlot slot, Tavrin.Choice choice, StoryDB storyDB)
    {
        var list = slot switch
        {
            EBodySlot.CLOTH => storyDB.clothAssets,
            EBodySlot.HAIR => storyDB.hairAssets,
            EBodySlot.ACCESSORY => storyDB.accessoryAssets,
            EBodySlot.ROOM => storyDB.roomAssets,
            EBodySlot.CHARACTER => storyDB.characterAssets,
            EBodySlot.TYPE => storyDB.typeAssets,
            _ => storyDB.unusableAssets,
        };
        var key = choice.ChoiceSprite?.Key;
        var asset = list.FirstOrDefault(a => a.sprite is not null && a.sprite.Key == key);
        UpdateAsset(asset, choice);
        return asset;
    }

    public static void UpdateAsset(StoryAsset? asset, Tavrin.Choice choice)
    {
        if (asset is null) return;
        if (asset.price == 0) asset.price = choice.Price;
        if (Localization.TryGet(asset.assetID, out var phrase)) asset.textDescription = phrase;
    }

    public static CharacterElement ConvertChoiceToElement(Tavrin.Choice choice) => new(choice.Text, choice.ChoiceSprite);

    public static List<CharacterElement> ConvertChoicesToElementsList(List<Tavrin.Choice> choices) => [.. choices.Select(ConvertChoiceToElement)];

    public static List<MoveToView> RemoveMoveAuthor(SceneObject obj) =>
        [.. obj.GetComponents<MoveToView>().Where(m => m.targetView?.Object.Name == "AUTHOR")];

    public static void SetFalseExtend(SceneObject obj)
    {
        foreach (var say in obj.GetComponents<Tavrin.Say>()) say.ExtendPrevious = false;
    }
}

/// <summary>Moves the side views of older backgrounds to where the camera now looks; the views it cannot place are listed.</summary>
public sealed class BGUpdate : Component
{
    public List<View> manual = [];

    public void Upgrade()
    {
        foreach (var view in Object.SelfAndDescendants().Where(o => o == Object || o.IsActiveInHierarchy).SelectMany(o => o.GetComponents<View>()))
        {
            var at = view.Object.Transform.LocalPosition;
            switch (at.X)
            {
                case 0.2f:
                    view.Object.Transform.LocalPosition = new Vector2(0.1f, at.Y);
                    Log.Info("Updatet from 0.2 to 0.1" + view.Object.Name);
                    break;
                case -0.2f:
                    view.Object.Transform.LocalPosition = new Vector2(-0.1f, at.Y);
                    Log.Info("Updatet from -0.2 to -0.1" + view.Object.Name);
                    break;
                case 0f:
                    break;
                default:
                    manual.Add(view);
                    break;
            }
        }
    }
}

/// <summary>The import's own log, kept in memory for the author.</summary>
public static class DrunkLogger
{
    static readonly RunLocal<List<string>> s_log = new(() => []);

    public static List<string> log => s_log.Value;

    public static void Init() => s_log.Value = [];

    public static void Log(string message) => s_log.Value.Add(message);

    public static string GetLog => string.Concat(s_log.Value.Select(m => m + "\n"));
}
