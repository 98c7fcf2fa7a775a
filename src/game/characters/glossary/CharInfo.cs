using Quorlin.Engine;
using Tavrin;

/// <summary>One character of the glossary: who they are, what the player reads about them, and their pictures.</summary>
public sealed class CharInfo
{
    public string id = "";
    public string characterName = "";
    public string characterInfo = "";
    public string characterLikes = "";
    public string characterDislikes = "";
    public Sprite? characterSprite;
    public Sprite? openSprite;
    public Sprite? closedSprite;
    public bool isMain;
    public List<Sprite> GGIcons = [];
    public List<Sprite> GGCharacters = [];

    /// <summary>The tile's picture: the hero's by body type, met or not; anyone else's once met, a closed one before.</summary>
    public Sprite? GetSprite()
    {
        // Asked first, so that a character the story has not recorded yet gets a closed entry.
        var opened = CharacterData.IsCharacterOpened(id);
        if (isMain) return ByRace(GGIcons);
        return opened ? openSprite : closedSprite;
    }

    /// <summary>The card's picture: the hero's by body type, anyone else's own.</summary>
    public Sprite? GetCharacterSprite() => isMain ? ByRace(GGCharacters) : characterSprite;

    /// <summary>The picture with the rest of the character's look over it: face, and what the story has them wear.</summary>
    public CharacterElements Likeness(Sprite? picture) => Looks.Of(id, picture);

    static Sprite? ByRace(List<Sprite> byRace)
    {
        var stored = Story.GetStoryData().currentRace;
        var race = Story.GetStoryDB()?.Worn(stored, EBodySlot.TYPE) ?? stored;
        return race >= 0 && race < byRace.Count ? byRace[race] : null;
    }
}

/// <summary>A character's look for a still picture, taken from their own portrait drawer with a calm face.</summary>
static class Looks
{
    const string Face = LookSlots.CalmFace;

    public static CharacterElements Of(string id, Sprite? picture)
    {
        var drawer = SceneObject.FindAll<Character>().FirstOrDefault(c => c.Object.Name == id)?.extendedCharacter;
        if (drawer is null) return new CharacterElements { race = picture };
        // Asking a drawer for its layers also sets the face its next redraw uses; a glance at the glossary must not change a speaker's face.
        var active = drawer.activeEmotion;
        var hero = drawer as ExtendedHero;
        var current = hero?.currentEmotion;
        var look = drawer.GetCharacterElements(picture, Face);
        drawer.activeEmotion = active;
        if (hero is not null) hero.currentEmotion = current;
        // The picture stands for the body: the hero's follows the body type chosen, and overlays belong to scenes, not to the glossary.
        look.race = picture;
        look.drawCharacterElements = false;
        return look;
    }
}
