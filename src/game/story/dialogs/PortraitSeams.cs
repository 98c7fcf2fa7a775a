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
}

/// <summary>Decides which sprite goes into each portrait layer of one character.</summary>
public interface ICharacterDrawer
{
    CharacterElements GetCharacterElements(Sprite? portrait, string? emotion);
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
