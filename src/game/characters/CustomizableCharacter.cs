using Quorlin.Engine;

namespace Tavrin;

/// <summary>The drawer of a story character with a small wardrobe of its own: it wears the cloth and haircut the player chose for it.</summary>
public class CustomizableCharacter : ExtendedCharacter
{
    NPCAvalibleItems? _avalibleItems;
    CustomizableNPC? _customCharacter;
    Sprite? _portrait;

    /// <summary>Whether the player has anything to choose for this character: a wardrobe, and more than the starting cloth or haircut.</summary>
    public bool isAvalible
    {
        get
        {
            _avalibleItems ??= Bind();
            var available = _customCharacter is not null && (_avalibleItems.avalibleHaircuts.Count > 1 || _avalibleItems.avalibleClothes.Count > 1);
            Log.Info(string.Format("CUSTOM CHARACTER != null {0} isAvalible {1}", _customCharacter is not null, available));
            return available;
        }
    }

    protected override void OnStart() => _avalibleItems = Bind();

    public override CharacterElements GetCharacterElements(Sprite? portrait, string? emotion)
    {
        activeEmotion = emotion;
        // A line that names the first portrait passes none; the body is then the first one, as for any other speaker,
        // rather than no body under the face and clothes.
        portrait ??= Speaker?.portraits is { Count: > 0 } portraits ? portraits[0] : null;
        _portrait = portrait;
        Sprite? cloth = null, hair = null;
        if (_customCharacter is { } npc && (_avalibleItems ??= Bind()) is { } chosen)
        {
            cloth = Item(npc.clothes, chosen.currentCloth, "cloth");
            hair = Item(npc.haircuts, chosen.currentHaircut, "haircut");
        }
        return new(cloth, hair, null, characterElements, drawCharacterElements, (int)CharacterElementsIndex.BackLayer, GetEmotion(emotion), portrait, null);
    }

    /// <summary>Shows a new choice at once when this character is speaking and is the one named.</summary>
    public void Redraw(string id)
    {
        if (Speaker is not { } me || me.Object.Name != id) return;
        if (SayDialog.ActiveSayDialog is not { } dialog || SayDialog.SpeakingCharacter != me) return;
        HideCharacterElements();
        // The line on screen chose the body; a new cloth or haircut goes on that same body.
        dialog.dialogElements?.Draw(GetCharacterElements(_portrait, activeEmotion));
    }

    public void SetSpriteAndActivate(Image image, Sprite? sprite, bool preserveAspect)
    {
        image.Sprite = sprite;
        image.PreserveAspect = preserveAspect;
        image.Object.SetActive(true);
    }

    public void DeactivateImage(Image image)
    {
        image.Object.SetActive(false);
        image.Sprite = null;
    }

    // The entry is the one in the player's record, so later choices show without binding again. The wardrobe
    // comes from the story's list of characters by this object's name, as the other-characters panel finds it.
    NPCAvalibleItems Bind()
    {
        _customCharacter ??= Story.GetStoryDB()?.npcCustomItems?.GetNPC(Object.Name);
        return Player.GetPurchasedItems(Story.Instance.storyID).GetNPCAvalibleItems(Object.Name);
    }

    // A choice saved under older content falls back to the first item, which every player has.
    Sprite? Item(List<CharacterElement> items, int position, string what)
    {
        if (position >= 0 && position < items.Count) return items[position].sprite;
        if (items.Count == 0) return null;
        Log.Warning($"{Object.Path}: the player chose {what} {position}, but the wardrobe of \"{Object.Name}\" has {items.Count}; the first is shown instead");
        return items[0].sprite;
    }
}
