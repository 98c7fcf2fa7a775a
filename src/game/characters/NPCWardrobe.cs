using Quorlin.Engine;

/// <summary>The side panel of the look editor: the hero first, then every story character who has a wardrobe of their own.</summary>
public sealed class NPCUIBackPanel : Component
{
    public Template? buttonTemplate;
    public NPCCustomItems? _customItems;
    public List<NPCWardrobeButton> characterIcons = [];

    protected override void OnEnable()
    {
        CharacterUI.OnCharacterSlotChange += RedrawButton;
        // A panel on the stage takes the wardrobes of the story it is showing; the wardrobe scene's, those of its story.
        var story = Story.GetStoryDB();
        var wardrobe = story is null ? SceneObject.FindFirst<WardrobeDB>(includeInactive: true) : null;
        _customItems ??= story?.npcCustomItems ?? wardrobe?.npcCustomItems;
        if (Object.Children.Count > 0 || _customItems is null) return;
        AddWardrobeButton(_customItems.GetGG());
        var added = 0;
        foreach (var entry in wardrobe is null ? OnStage(_customItems) : Unlocked(_customItems, wardrobe.storyID))
        {
            AddWardrobeButton(entry);
            added++;
        }
        // The hero alone is no reason to show the panel.
        if (added == 0) Object.SetActive(false);
    }

    // An episode lists those of its characters the player has something to choose for.
    static IEnumerable<CustomizableNPC?> OnStage(NPCCustomItems wardrobes)
    {
        foreach (var character in SceneObject.FindAll<Tavrin.CustomizableCharacter>(includeInactive: true))
        {
            if (!character.isAvalible) continue;
            var entry = wardrobes.GetNPC(character.Object.Name);
            Log.Info(entry?.id ?? character.Object.Name);
            yield return entry;
        }
    }

    // The wardrobe scene stages no one, so it lists every character with more than what they start with.
    static IEnumerable<CustomizableNPC?> Unlocked(NPCCustomItems wardrobes, int storyID)
    {
        var owned = Player.GetPurchasedItems(storyID).npcAvalibleItems;
        foreach (var npc in wardrobes.customizableNPCDB)
            if (!npc.isGG && owned.FirstOrDefault(o => o.id == npc.id) is { } items && (items.avalibleClothes.Count > 1 || items.avalibleHaircuts.Count > 1))
                yield return npc;
    }

    protected override void OnDisable() => CharacterUI.OnCharacterSlotChange -= RedrawButton;

    public void AddWardrobeButton(CustomizableNPC? npc)
    {
        if (npc is null || buttonTemplate is null) return;
        var button = buttonTemplate.Instantiate<NPCWardrobeButton>(Object);
        characterIcons.Add(button);
        button.Load(npc.id, npc.isGG ? HeroIcon(npc, Story.GetStoryDB()?.Worn(Story.GetStoryData().currentRace, EBodySlot.TYPE) ?? Story.GetStoryData().currentRace) : npc.wardrobeIcon);
    }

    static Sprite? HeroIcon(CustomizableNPC hero, int race) => race >= 0 && race < hero.ggWardrobeIcons.Count ? hero.ggWardrobeIcons[race] : null;

    /// <summary>The hero's icon follows the body type on show in the editor.</summary>
    public void RedrawButton(EBodySlot slot, int id)
    {
        Log.Info("Redraw");
        if (slot != EBodySlot.TYPE || characterIcons.Count == 0 || _customItems?.GetGG() is not { } hero) return;
        characterIcons[0].Load(hero.id, HeroIcon(hero, id));
    }
}

/// <summary>One character's icon on the side panel; a click names the character.</summary>
public sealed class NPCWardrobeButton : Component
{
    static readonly RunLocal<Action<string>> s_clicked = new(() => delegate { });

    public string id = "";
    public Image? image;
    public Button? button;

    public static event Action<string> NPCButtonClicked { add => s_clicked.Value += value; remove => s_clicked.Value = (s_clicked.Value - value)!; }

    protected override void OnCreate()
    {
        image ??= GetComponent<Image>();
        button ??= GetComponent<Button>();
    }

    public void Load(string Id, Sprite? icon)
    {
        image ??= GetComponent<Image>();
        button ??= GetComponent<Button>();
        if (image is not null)
        {
            image.Sprite = icon;
            image.PreserveAspect = true;
        }
        id = Id;
        // Named for the character, so that each icon on the panel can be told apart.
        Object.Name = Id;
        button?.OnClick.RemoveAllListeners();
        button?.OnClick.AddListener(() => s_clicked.Value(id));
    }
}

/// <summary>A slot button of another character's wardrobe.</summary>
public sealed class NPCChangeSlotButton : Component
{
    static readonly RunLocal<Action<EBodySlot>> s_onSlotChange = new(() => delegate { });

    public EBodySlot slot;

    public static event Action<EBodySlot> OnSlotChange { add => s_onSlotChange.Value += value; remove => s_onSlotChange.Value = (s_onSlotChange.Value - value)!; }

    public void Click() => s_onSlotChange.Value(slot);
}

/// <summary>The pair of items another character can win on the wheel now, with the texts that name them.</summary>
[Tavrin.AssetMenu("NPCCycleReward", "NPCCycleReward")]
public sealed class NPCItemCycleReward
{
    public Sprite? clothPreviewSprite;
    public Sprite? haircutPreviewSprite;
    public int storyID;
    public string characterID = "";
    public string characterDescription = "";
    public int clothID;
    public string clothDescription = "";
    public int haircutID;
    public string hairDescription = "";
}
