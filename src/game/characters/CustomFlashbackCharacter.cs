using Quorlin.Engine;

namespace Tavrin;

/// <summary>A hero drawer that, while a story variable reads "True", draws the hero as remembered: another body, cloth and faces.</summary>
public class CustomFlashbackCharacter : ExtendedHero
{
    const string On = "True";

    public string flashbackKey = "";
    public List<Sprite> flashbackRaceSprite = [];
    public List<SpriteAtlas> flashbackEmotionsAtlas = [];
    public Sprite? flashbackCloth;

    /// <summary>Whether the story's flashback variable holds exactly "True"; the script writes booleans that way, so "true" or "1" do not count.</summary>
    public bool isFlashback
    {
        get
        {
            var on = Wardrobe.variables.Any(v => v.name == flashbackKey && v.value == On);
            Log.Info("Flashback " + (on ? "True" : "False"));
            return on;
        }
    }

    public override Sprite? GetEmotion(string? emotion)
    {
        if (!isFlashback) return base.GetEmotion(emotion);
        currentEmotion = emotion;
        Log.Info("HERO ERMO" + emotion);
        return Face(flashbackEmotionsAtlas, emotion);
    }

    public override CharacterElements GetCharacterElements(Sprite? portrait, string? emotion)
    {
        activeEmotion = emotion;
        Log.Info("Emotion " + emotion);
        var db = Database;
        var rememberedCloth = isFlashback;
        var cloth = temporaryClothSprite ?? (rememberedCloth ? flashbackCloth : Story.Instance.GetCurrentCloth()?.sprite);
        var body = isFlashback ? At(flashbackRaceSprite, "flashback bodies") : Story.Instance.GetCurrentRace()?.sprite;
        var hair = temporaryHairSprite ?? db.GetCurrentHairSprite();
        // A remembered hero wears the story's accessory; what the story put on for now is not shown here.
        var accessory = db.GetJewelrySprite();
        var face = GetEmotion(emotion);
        return new(cloth, hair, accessory, characterElements, drawCharacterElements, (int)CharacterElementsIndex.BackLayer, face, body, null);
    }

    public override void Redraw(bool val)
    {
        Log.Info("redraw");
        RedrawIfSpeaking();
    }
}
