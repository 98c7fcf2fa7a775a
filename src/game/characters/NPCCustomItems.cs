using Quorlin.Engine;

/// <summary>The wardrobe of one story character: its icons, its default picture and the clothes and haircuts it can wear.</summary>
public sealed class CustomizableNPC
{
    // The character object's name, and the id of the character's entry in the player's record.
    public string id = "";
    public Sprite? wardrobeIcon;
    // The hero's entry carries one icon per body-type number.
    public List<Sprite> ggWardrobeIcons = [];
    public Sprite? defaultCharacterSprite;
    // The calm face to go with it, for the wardrobe scene, where no episode stages the character.
    public Sprite? defaultCharacterFace;
    public bool isGG;
    public List<CharacterElement> clothes = [];
    public List<CharacterElement> haircuts = [];
}

/// <summary>The characters of a story that have a wardrobe of their own; every lookup takes the first match.</summary>
[Tavrin.AssetMenu("CustomizableNPCs", "CustomizableNPCList")]
public sealed class NPCCustomItems
{
    public List<CustomizableNPC> customizableNPCDB = [];

    public List<CustomizableNPC> CustomizableNPCDB => customizableNPCDB;

    /// <summary>The entry of that character, ignoring letter case and surrounding blanks, since authors type these ids by hand.</summary>
    public CustomizableNPC? GetNPC(string id)
    {
        var wanted = Loose(id);
        return customizableNPCDB.FirstOrDefault(n => Loose(n.id) == wanted);
    }

    public CustomizableNPC? GetGG() => customizableNPCDB.FirstOrDefault(n => n.isGG);

    public List<CharacterElement> GetClothes(string id) => Exact(id)?.clothes ?? [];

    public List<CharacterElement> GetHaircuts(string id) => Exact(id)?.haircuts ?? [];

    public Sprite? GetDefaultCharacterSprite(string id) => Exact(id)?.defaultCharacterSprite;

    public CharacterElement? GetHaircut(string id, int index) => Exact(id)?.haircuts[index];

    /// <summary>The items of a slot at the given positions, in that order; only clothes and haircuts have any.</summary>
    public List<CharacterElement>? GetElements(string id, EBodySlot slot, int[] indexes)
    {
        if (Exact(id) is not { } npc) return null;
        var list = slot switch
        {
            EBodySlot.HAIR => npc.haircuts,
            EBodySlot.CLOTH => npc.clothes,
            _ => null,
        };
        if (list is null) return null;
        List<CharacterElement> picked = [];
        foreach (var i in indexes)
        {
            picked.Add(list[i]);
            Log.Info("ADDED");
        }
        return picked;
    }

    CustomizableNPC? Exact(string id) => customizableNPCDB.FirstOrDefault(n => n.id == id);

    static string Loose(string id) => id.Trim().ToLowerInvariant();
}
