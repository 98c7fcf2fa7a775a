using Quorlin.Engine;

namespace Tavrin;

/// <summary>The layers of one portrait, handed from a character's drawer to a dialog; made empty, it hides every layer.</summary>
public sealed class CharacterElements
{
    public Sprite? cloth;
    public Sprite? hair;
    public Sprite? emotion;
    public Sprite? race;
    public Sprite? jewelry;
    public List<Sprite>? characterElements;
    public bool drawCharacterElements;
    public int characterElementsIndex;
    public Material? material;

    public CharacterElements() { }

    public CharacterElements(Sprite? clothS, Sprite? hairS, Sprite? jewelryS, List<Sprite>? characterElementsT, bool drawCE, int index, Sprite? emotionS, Sprite? raceS, Material? materialS) =>
        Set(clothS, hairS, jewelryS, characterElementsT, drawCE, index, emotionS, raceS, materialS);

    public void Set(Sprite? clothS, Sprite? hairS, Sprite? jewelryS, List<Sprite>? characterElementsT, bool drawCE, int index, Sprite? emotionS, Sprite? raceS, Material? materialS)
    {
        cloth = clothS;
        hair = hairS;
        jewelry = jewelryS;
        // The drawer's own list goes through, so an overlay added later shows at the next draw.
        characterElements = characterElementsT;
        drawCharacterElements = drawCE;
        characterElementsIndex = index;
        emotion = emotionS;
        race = raceS;
        material = materialS;
    }
}

/// <summary>Where a portrait's overlay group sits among the dialog's layer images; the number is saved with the character.</summary>
public enum CharacterElementsIndex
{
    BackLayer = 0,
    FrontLayer = 6,
}

/// <summary>The saved overlay flag of a character: only NONE and TRUE are written, and any non-zero value reads as shown.</summary>
public enum DrawElements
{
    NONE = 0,
    TRUE = 1,
    FALSE = 2,
}

/// <summary>Decides which sprite goes into each portrait layer of one character, and keeps what the story puts on it.</summary>
public interface ICharacterDrawer
{
    void DrawCharacter(CharacterDialogElements characterDialog, string emotion);
    CharacterElements GetCharacterElements(Sprite? portrait, string? emotion);
    void DrawCharacterElements(CharacterDialogElements characterDialog);
    void SetTempCloth(string newRef);
    void SetTempHair(string newRef);
    void SetTempAcessory(string newRef);
    void SetTempCloth(Sprite? newCloth);
    void SetTempHair(Sprite? newHair);
    void SetTempAcessory(Sprite? newAccessory);
    void SetDrawElements(bool val, CharacterElementsIndex index);
    void AddCharacterElement(Sprite val);
    void RemoveCharacterElement(Sprite val);
}

/// <summary>The layer images on a say dialog that show a portrait.</summary>
public interface IDialogElements
{
    void Draw(CharacterElements elements);
}

/// <summary>How a speaker's portrait comes on stage around a say line: it may slide in, pan the camera, and then write the line.</summary>
public interface ISayStage
{
    /// <summary>Hides the overlay images of every drawer before a line draws its own.</summary>
    void HideCharacterElements();

    /// <summary>Draws the portrait with <paramref name="drawPortrait"/> and, once it is on screen, runs <paramref name="writeLine"/>.</summary>
    void Present(SayDialog dialog, Character? character, Action drawPortrait, Pelk.PelkAnimationType anim, Action writeLine);

    void SetPreviousDialog(SayDialog dialog);

    void SetLastCharacter(Character character);
}

/// <summary>Where the portrait stage plugs into say lines; with none, a line draws its portrait and writes at once.</summary>
public static class SayStage
{
    static readonly RunLocal<ISayStage?> s_current = new();

    public static ISayStage? Current { get => s_current.Value; set => s_current.Value = value; }

    public static void Present(SayDialog dialog, Character? character, Action drawPortrait, Pelk.PelkAnimationType anim, Action writeLine)
    {
        if (Current is { } stage)
        {
            stage.Present(dialog, character, drawPortrait, anim, writeLine);
            return;
        }
        drawPortrait();
        writeLine();
    }
}
