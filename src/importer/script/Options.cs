/*
 * Turns one option of an episode's choice carousel into a choice on the menu command. Add looks
 * the option up in the story database's list for the slot and, when it isn't there, finds its
 * picture through PictureOf and appends a new item. It then offers a copy of that item at the
 * option's own cost. A false result means that neither the list nor the carousel was changed.
 */
using Quorlin.Engine;
using Tavrin;

namespace Velnor;

/// <summary>The options of a carousel: each takes the story's item of its id, so ids and purchases hold across episodes and the wardrobe.</summary>
public static class Options
{
    public static bool Add(DrunkGen gen, ChoiceMenuCommand carousel, EpisodeNode option, EBodySlot slot, int line)
    {
        // Without a story database nothing is reported; the false result is the only sign.
        if (gen.storyDB is not { } db) return false;
        var list = db.GetListByType(slot);
        var known = list.FirstOrDefault(a => a.assetID == option.choice);
        if (known is null)
        {
            // Once the art is known, a body type must already be in the story. Until then, this
            // check and the picture check below let the option through, so the new item may have
            // no sprite.
            if (slot == EBodySlot.TYPE && gen.ArtKnown)
            {
                gen.Problem("QA109", $"no body type \"{option.choice}\" in story.json ({gen.LineName(line)}); the story has {string.Join(", ", list.Select(a => a.assetID))}");
                return false;
            }
            var (folder, name) = PictureOf(gen, option, slot);
            var picture = Utility.GetSprite(gen.Folders, folder, name);
            if (picture is null && gen.ArtKnown)
            {
                gen.Problem("QA108", $"no picture \"{name}\" in {folder.Replace("Assets/", "", StringComparison.Ordinal)}/ for the option \"{option.choice}\" ({gen.LineName(line)})");
                return false;
            }
            // The id is the list's length before the append, so with three items there the new one
            // gets id 3.
            known = new StoryAsset { storyID = (EStoryName)db.storyID, slot = slot, id = list.Count, assetID = option.choice, sprite = picture, price = option.cost };
            list.Add(known);
        }
        else if (known.price != option.cost)
            gen.Warning("QA129", $"the option \"{option.choice}\" on {gen.LineName(line)} costs {option.cost} here and {known.price} in story.json; the player pays {option.cost}. Write \"cost\": {known.price} to ask the story's price");
        // Each offer has its own price; the story's item keeps the one the wardrobe asks.
        var offered = new StoryAsset
        {
            storyID = known.storyID,
            slot = known.slot,
            id = known.id,
            assetID = known.assetID,
            textDescription = known.textDescription,
            textDescription2 = known.textDescription2,
            sprite = known.sprite,
        };
        var choice = new Tavrin.Choice { asset = offered, Price = option.cost };
        // Without a fork, nextBlock keeps whatever a new choice starts with.
        if (!string.IsNullOrEmpty(option.fork)) choice.nextBlock = option.fork;
        carousel.choices ??= [];
        carousel.AddChoice(choice);
        return true;
    }

    /// <summary>Where an option's picture lies: the hero's wardrobe folders, the places, a character's card, or the items.</summary>
    static (string Folder, string Name) PictureOf(DrunkGen gen, EpisodeNode option, EBodySlot slot) => slot switch
    {
        EBodySlot.CLOTH => (gen.GetGGPath + "/Clothes", option.affinity),
        EBodySlot.HAIR => (gen.GetGGPath + "/Hair", option.affinity),
        EBodySlot.ACCESSORY => (gen.GetGGPath + "/Acessory", option.affinity),
        EBodySlot.ROOM => (gen.GetBackgroundPath, option.background),
        EBodySlot.CHARACTER => (gen.GetCharacterPath + "/" + option.affinity, "Card"),
        _ => (gen.GetItemPath, option.affinity),
    };
}
