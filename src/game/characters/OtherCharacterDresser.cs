using Quorlin.Engine;
using Tavrin;
using TextLabel = Quorlin.Engine.Label;

/// <summary>What both look editors do for another character picked on the side panel: show them, step through their cloth and haircut, and keep what Done keeps.</summary>
public sealed class OtherCharacterDresser
{
    readonly Dictionary<string, OtherCharacterLook> _tried = [];

    /// <summary>The preview layers and the item's name of an editor.</summary>
    public sealed record Preview(Image? Body, Image? Face, Image? Cloth, Image? Hair, Image? Jewelry, TextLabel? Name);

    /// <summary>The character on show instead of the hero; none while the hero is.</summary>
    public OtherCharacterLook? Shown { get; private set; }

    /// <summary>Shows the character of that wardrobe entry, or answers false for the hero and for a name no entry has.</summary>
    public bool Dress(string id, NPCCustomItems? wardrobes, int storyID, Preview preview)
    {
        if (wardrobes?.GetNPC(id) is not { isGG: false } npc)
        {
            ShowHero();
            return false;
        }
        if (!_tried.TryGetValue(npc.id, out var look))
            _tried[npc.id] = look = new OtherCharacterLook(npc, Player.GetPurchasedItems(storyID).GetNPCAvalibleItems(npc.id));
        Shown = look;
        // Another character has only a cloth and a haircut to choose.
        ShowHeroSlots(false);
        var (body, face) = look.Figure();
        LookSlots.Show(preview.Body, body);
        LookSlots.Show(preview.Face, face);
        LookSlots.Show(preview.Cloth, look.Item(EBodySlot.CLOTH, look.Cloth)?.sprite);
        LookSlots.Show(preview.Hair, look.Item(EBodySlot.HAIR, look.Haircut)?.sprite);
        LookSlots.Show(preview.Jewelry, null);
        return true;
    }

    /// <summary>The slot a press shows: the haircut for the hair slot, the cloth for any other.</summary>
    public static EBodySlot SlotOf(EBodySlot pressed) => pressed == EBodySlot.HAIR ? EBodySlot.HAIR : EBodySlot.CLOTH;

    public int Count(EBodySlot slot) => Shown?.Options(slot).Count ?? 0;

    /// <summary>Where the item worn now stands among the slot's options.</summary>
    public int Position(EBodySlot slot) => Shown is { } look ? Math.Max(0, look.Options(slot).IndexOf(look.Worn(slot))) : 0;

    /// <summary>Tries on the option at that position, naming it and showing it on its layer.</summary>
    public void TryOn(EBodySlot slot, int position, Preview preview)
    {
        if (Shown is not { } look) return;
        var options = look.Options(slot);
        if (position < 0 || position >= options.Count || look.Item(slot, options[position]) is not { } item) return;
        if (preview.Name is { } label) label.Text = Localization.TryGet(item.textDescription, out var text) ? text : item.textDescription;
        LookSlots.Show(slot == EBodySlot.HAIR ? preview.Hair : preview.Cloth, item.sprite);
        look.TryOn(slot, options[position]);
    }

    /// <summary>Keeps in the player's record what every character has on, and shows it at once on one who is speaking; the caller saves.</summary>
    public void Keep()
    {
        foreach (var look in _tried.Values) look.Keep();
        foreach (var id in _tried.Keys)
            foreach (var drawer in SceneObject.FindAll<CustomizableCharacter>()) drawer.Redraw(id);
    }

    /// <summary>The hero is on show again, with every slot.</summary>
    public void ShowHero()
    {
        Shown = null;
        ShowHeroSlots(true);
    }

    public void Forget()
    {
        _tried.Clear();
        Shown = null;
    }

    static void ShowHeroSlots(bool on)
    {
        foreach (var button in SceneObject.FindAll<UICharacterButton>(includeInactive: true))
            if ((EBodySlot)button.mySlotID is EBodySlot.TYPE or EBodySlot.ACCESSORY) button.Object.SetActive(on);
    }
}
