using Quorlin.Engine;

namespace Tavrin;

/// <summary>A story step that changes what a character wears or shows; it refuses a character that is missing or has no drawer.</summary>
public abstract class CharacterCommand : Command
{
    public Character? character;

    /// <summary>The warning when no character is set.</summary>
    protected abstract string NoCharacter { get; }

    /// <summary>The warning when the character has no portrait drawer.</summary>
    protected abstract string NoDrawer { get; }

    public override void OnEnter()
    {
        if (character is null) Log.Warning(GetLocationIdentifier() + ": " + NoCharacter);
        else if (character.CharacterDrawer is not { } drawer) Log.Warning(GetLocationIdentifier() + ": " + NoDrawer);
        else Apply(drawer, character.Object.Name);
        Continue();
    }

    /// <summary>Changes the drawer first, then the character's saved look under its id.</summary>
    protected abstract void Apply(ICharacterDrawer drawer, string id);

    public override string GetSummary() => character is null ? "Error: No character selected" : character.Object.Name;

    // What the player saw taken off must stay off after a reload, so an unset item is saved as cleared.
    protected static string Ref(Sprite? sprite) => sprite?.Name ?? ExtendedCharacter.ClearedRef;

    protected const string NoHairCharacter = "Персонаж для назначения временной прически не назначен";
    protected const string NoHairDrawer = "Расширеный Персонаж для назначения временной прически не назначен";
    protected const string NoClothCharacter = "Персонаж для назначения временной одежды не назначен";
    protected const string NoClothDrawer = "Расширеный Персонаж для назначения временной одежды не назначен";
}

/// <summary>Adds an overlay picture to a character for the scene; overlays are not saved.</summary>
[CommandInfo("Character", "AddCharacterElement", "Добавить временный элемент")]
public sealed class AddCharacterElement : CharacterCommand
{
    public Sprite? element;

    protected override string NoCharacter => NoHairCharacter;
    protected override string NoDrawer => NoHairDrawer;

    protected override void Apply(ICharacterDrawer drawer, string id)
    {
        if (element is not null) drawer.AddCharacterElement(element);
    }
}

/// <summary>Takes an overlay picture off a character.</summary>
[CommandInfo("Character", "RemoveCharacterElement", "Удалить временный элемент")]
public sealed class RemoveCharacterElement : CharacterCommand
{
    public Sprite? element;

    protected override string NoCharacter => NoHairCharacter;
    protected override string NoDrawer => NoHairDrawer;

    protected override void Apply(ICharacterDrawer drawer, string id)
    {
        if (element is not null) drawer.RemoveCharacterElement(element);
    }
}

/// <summary>Puts a hairstyle on a character for now; an unset one takes the story's hairstyle off.</summary>
[CommandInfo("Character", "Set Temp Haircut", "Установить временную прическу")]
public sealed class SetTemporaryHaircut : CharacterCommand
{
    public Sprite? element;

    protected override string NoCharacter => NoHairCharacter;
    protected override string NoDrawer => NoHairDrawer;

    protected override void Apply(ICharacterDrawer drawer, string id)
    {
        drawer.SetTempHair(element);
        CharacterData.SetTempHairRef(id, Ref(element));
    }
}

/// <summary>Puts an accessory on a character for now; an unset one takes it off.</summary>
[CommandInfo("Character", "Set Temp Acessory", "Установить временный аксессуар")]
public sealed class SetTemporaryAcessory : CharacterCommand
{
    public Sprite? element;

    protected override string NoCharacter => NoClothCharacter;
    protected override string NoDrawer => NoClothDrawer;

    public void LoadData(Character _character, Sprite _sprite)
    {
        character = _character;
        element = _sprite;
    }

    protected override void Apply(ICharacterDrawer drawer, string id)
    {
        drawer.SetTempAcessory(element);
        CharacterData.SetTempAccessoryRef(id, Ref(element));
    }
}

/// <summary>Puts a cloth on a character for now, such as a borrowed coat; with neither cloth set it takes the story's cloth off.</summary>
[CommandInfo("Character", "Set Temp Cloth", "Установить временную одежду")]
public sealed class SetTemporaryCloth : CharacterCommand
{
    public Sprite? element;
    public Sprite? cloth;

    public Sprite? Element { get => element; set => element = value; }
    public Character? Character { get => character; set => character = value; }

    protected override string NoCharacter => NoClothCharacter;
    protected override string NoDrawer => NoClothDrawer;

    public void LoadData(Character _character, Sprite _sprite)
    {
        character = _character;
        element = _sprite;
    }

    protected override void Apply(ICharacterDrawer drawer, string id)
    {
        // The importer fills cloth; once taken into element it stays there for the next entry.
        element ??= cloth;
        drawer.SetTempCloth(element);
        CharacterData.SetTempClothRef(id, Ref(element));
    }

    public override Color GetButtonColor() => new(0.99215686f, 0.99215686f, 0.5882353f, 1);
}

/// <summary>Puts a hairstyle and a cloth on a character at once; an unset one is taken off.</summary>
[CommandInfo("Character", "Set Temp Items", "Установить временную прическу и/или одежду")]
public sealed class SetTemporaryItems : CharacterCommand
{
    public Sprite? tempCloth;
    public Sprite? tempHaircut;

    protected override string NoCharacter => "Персонаж для назначения временных вещей не назначен";
    protected override string NoDrawer => "Расширеный Персонаж для назначения временных вещей не назначен";

    protected override void Apply(ICharacterDrawer drawer, string id)
    {
        drawer.SetTempHair(tempHaircut);
        drawer.SetTempCloth(tempCloth);
        CharacterData.SetTempHairRef(id, Ref(tempHaircut));
        CharacterData.SetTempClothRef(id, Ref(tempCloth));
    }
}

/// <summary>Takes off what the story put on a character: the cloth, the hairstyle or both.</summary>
[CommandInfo("Character", "Reset Temp Items", "Позволяет сброить временную одежду или прическу")]
public sealed class TempResetCommand : CharacterCommand
{
    // No sprite bears this name, so setting it by name takes the item off.
    const string Nothing = "NULL";

    [Tavrin.Tooltip("Если да , сбрасывает временную одежду")]
    public bool resetCloth;
    [Tavrin.Tooltip("Если да , сбрасывает временную прическу")]
    public bool resetHair;

    protected override string NoCharacter => "Персонаж для сброса одежды или прически не назначен";
    protected override string NoDrawer => NoClothDrawer;

    protected override void Apply(ICharacterDrawer drawer, string id)
    {
        if (resetCloth)
        {
            drawer.SetTempCloth(Nothing);
            CharacterData.SetTempClothRef(id, ExtendedCharacter.ClearedRef);
        }
        if (resetHair)
        {
            drawer.SetTempHair(Nothing);
            CharacterData.SetTempHairRef(id, ExtendedCharacter.ClearedRef);
        }
    }
}

/// <summary>Shows or hides a character's overlays, and puts them behind or in front of the portrait.</summary>
[CommandInfo("Character", "Draw Elements", "Включает выключает отрисовку элементов персонажа")]
public sealed class DrawElementsCommand : CharacterCommand
{
    public bool drawElements;
    public CharacterElementsIndex index;

    protected override string NoCharacter => NoHairCharacter;
    protected override string NoDrawer => NoHairDrawer;

    protected override void Apply(ICharacterDrawer drawer, string id)
    {
        drawer.SetDrawElements(drawElements, index);
        CharacterData.SetDrawElements(id, (int)(drawElements ? DrawElements.TRUE : DrawElements.NONE), (int)index);
    }
}
