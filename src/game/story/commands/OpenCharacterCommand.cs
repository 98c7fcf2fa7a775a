using Quorlin.Engine;

namespace Tavrin;

/// <summary>Marks a character as met, so that the glossary shows their picture and card.</summary>
[CommandInfo("Character", "Open Character", "Открывает персонажа в глоссарии")]
public sealed class OpenCharacterCommand : Command
{
    public Character? character;

    public override void OnEnter()
    {
        if (character is null)
        {
            Log.Warning($"{GetLocationIdentifier()}: no character to mark as met; going on");
            Continue();
            return;
        }
        // The flag goes with the story record, which the next line saves.
        CharacterData.OpenCharacter(character.Object.Name);
        Continue();
    }

    public override string GetSummary() => character is null ? "Error: No view selected" : character.Object.Name;
}
