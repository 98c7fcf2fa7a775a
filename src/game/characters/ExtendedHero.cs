using Quorlin.Engine;

namespace Tavrin;

/// <summary>The hero's portrait drawer: body type, cloth, hair and accessory come from the story's wardrobe unless the story put something on for now.</summary>
public class ExtendedHero : ExtendedCharacter
{
    // One face atlas per body type, in body-type order.
    public List<SpriteAtlas>? atlas;
    public string? currentEmotion;
    public StoryDB? storyDB;

    protected static StoryData Wardrobe => Story.GetStoryData();

    protected int Race => Database.Worn(Wardrobe.currentRace, EBodySlot.TYPE);

    public void AddAtlas(SpriteAtlas spriteAtlas) => (atlas ??= []).Add(spriteAtlas);

    // Unlike a plain character's, these put the item on at once; the candidates a story names are added
    // through the plain character's operations of the same names.
    public new void AddTempCloth(Sprite sprite) => temporaryClothSprite = sprite;

    public new void AddTempHair(Sprite sprite) => temporaryHairSprite = sprite;

    protected override void OnCreate()
    {
        storyDB = SceneObject.FindFirst<StoryDB>();
        CharacterUI.OnCharacterRedraw += Redraw;
    }

    protected override void OnDestroy() => CharacterUI.OnCharacterRedraw -= Redraw;

    public override Sprite? GetEmotion(string? emotion)
    {
        currentEmotion = emotion;
        return Face(atlas, emotion);
    }

    public override CharacterElements GetCharacterElements(Sprite? portrait, string? emotion)
    {
        activeEmotion = emotion;
        var db = Database;
        var cloth = temporaryClothSprite ?? db.GetCurrentClothSprite();
        var hair = temporaryHairSprite ?? db.GetCurrentHairSprite();
        var body = Speaker?.portraits is { Count: > 0 } portraits ? At(portraits, "portraits") : db.GetCurrentRaceSprite();
        var accessory = temporaryAcessorySprite ?? db.GetJewelrySprite();
        var face = string.IsNullOrEmpty(emotion) ? null : GetEmotion(emotion);
        return new(cloth, hair, accessory, characterElements, drawCharacterElements, characterElementsIndex, face, body, null);
    }

    public override void Redraw(bool val) => RedrawIfSpeaking();

    /// <summary>Draws the new look on the say card when this character is the one speaking; otherwise it shows at the next line.</summary>
    protected void RedrawIfSpeaking()
    {
        if (SayDialog.ActiveSayDialog is not { } dialog || Speaker is not { } me || SayDialog.SpeakingCharacter != me) return;
        HideCharacterElements();
        dialog.dialogElements?.Draw(GetCharacterElements(null, activeEmotion));
    }

    protected StoryDB Database
    {
        get
        {
            if (storyDB is not { IsAlive: true }) storyDB = Story.GetStoryDB();
            return storyDB ?? throw new InvalidOperationException($"{Object.Path}: the hero is drawn from the story's wardrobe, but the scene has no story database.");
        }
    }

    /// <summary>The face of that name from the atlas of the hero's body type; a name the atlas lacks gives no face.</summary>
    protected Sprite? Face(List<SpriteAtlas>? atlases, string? emotion) =>
        emotion is null ? null : At(atlases ?? [], "face atlases").GetSprite(emotion);

    // Lists by body type must cover every body type the story offers; say which one is short.
    protected T At<T>(List<T> byRace, string what)
    {
        var race = Race;
        return race >= 0 && race < byRace.Count
            ? byRace[race]
            : throw new InvalidOperationException($"{Object.Path}: the hero has body type {race}, but its {what} hold {byRace.Count}; add one per body type.");
    }
}
