using Quorlin.Engine;
using Tavrin;

/// <summary>Another character on the look editor: the cloth and haircut the player has unlocked for them, and what is tried on until Done keeps it.</summary>
public sealed class OtherCharacterLook
{
    const string PreviewEmotion = LookSlots.CalmFace;

    readonly CustomizableNPC _wardrobe;
    readonly NPCAvalibleItems _owned;

    public OtherCharacterLook(CustomizableNPC wardrobe, NPCAvalibleItems owned)
    {
        _wardrobe = wardrobe;
        _owned = owned;
        // A choice saved under older content is shown, and so kept on Done, as the first item, which the portrait falls back to.
        Cloth = Item(EBodySlot.CLOTH, owned.currentCloth) is null ? 0 : owned.currentCloth;
        Haircut = Item(EBodySlot.HAIR, owned.currentHaircut) is null ? 0 : owned.currentHaircut;
    }

    public string Id => _wardrobe.id;
    public int Cloth { get; private set; }
    public int Haircut { get; private set; }

    /// <summary>The items of a slot the player may put on, by their number in the wardrobe, in that order.</summary>
    public List<int> Options(EBodySlot slot)
    {
        var (items, owned) = Of(slot);
        return [.. owned.Where(i => i >= 0 && i < items.Count).Distinct().Order()];
    }

    public int Worn(EBodySlot slot) => slot == EBodySlot.HAIR ? Haircut : Cloth;

    public CharacterElement? Item(EBodySlot slot, int id)
    {
        var (items, _) = Of(slot);
        return id >= 0 && id < items.Count ? items[id] : null;
    }

    public void TryOn(EBodySlot slot, int id)
    {
        if (slot == EBodySlot.HAIR) Haircut = id;
        else Cloth = id;
    }

    /// <summary>Keeps what is tried on in the player's record; the caller saves it.</summary>
    public void Keep()
    {
        _owned.currentCloth = Cloth;
        _owned.currentHaircut = Haircut;
    }

    /// <summary>The body and calm face of the character as drawn in this scene, else the wardrobe's own pictures.</summary>
    public (Sprite? Body, Sprite? Face) Figure()
    {
        var drawer = SceneObject.FindAll<CustomizableCharacter>(includeInactive: true).FirstOrDefault(c => c.Object.Name == _wardrobe.id);
        var body = drawer?.GetComponent<Character>()?.portraits is { Count: > 0 } portraits ? portraits[0] : _wardrobe.defaultCharacterSprite;
        return (body, drawer?.GetEmotion(PreviewEmotion) ?? _wardrobe.defaultCharacterFace);
    }

    (List<CharacterElement> Items, List<int> Owned) Of(EBodySlot slot) =>
        slot == EBodySlot.HAIR ? (_wardrobe.haircuts, _owned.avalibleHaircuts) : (_wardrobe.clothes, _owned.avalibleClothes);
}
