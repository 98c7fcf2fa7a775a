using Quorlin.Engine;
using TextLabel = Quorlin.Engine.Label;

/// <summary>
/// The wardrobe scene's panel: opened from the menu it dresses the story's menu look over the wardrobe's own lists;
/// opened from a story it dresses the look the story draws, over the story's unlocked items.
/// </summary>
public sealed class WardrobeUI : Component
{
    static readonly RunLocal<WardrobeUI?> s_instance = new();
    static readonly RunLocal<Action<bool>> s_redraw = new(() => delegate { });
    static readonly RunLocal<Action<EBodySlot, int>> s_slotChange = new(() => delegate { });
    static readonly RunLocal<Action<bool>> s_state = new(() => delegate { });

    const string PreviewEmotion = LookSlots.CalmFace;

    public LoadingScene? LoadingScene;
    public StoryData? storyData;
    public WardrobeDB? storyDB;
    public List<StoryAsset> currentAssets = [];
    public Dictionary<EBodySlot, int> currentChoices = [];
    public Dictionary<EBodySlot, int> WardrobecurrentChoices = [];
    public int activeSlot;
    public int choiceID;
    public bool checkProgress;
    public bool isStartScreen = true;
    public TextLabel? choiceLabel;
    public Button? exitButton;
    public Image? characterImages;
    public Image? clothImage;
    public Image? hairImage;
    public Image? jewelryImage;
    // The hero's face on the preview; its faces come from the atlases by body type.
    public Image? faceImage;
    public List<SpriteAtlas> faces = [];
    public Button? leftButton;
    public Button? rightButton;
    public Button? submitButton;
    // Another character picked on the side panel is dressed instead of the hero until the hero's icon is picked again.
    readonly OtherCharacterDresser _others = new();

    public static WardrobeUI? instance => s_instance.Value is { IsAlive: true } live ? live : null;

    // Never raised; kept beside the in-story editor's events of the same names.
    public static event Action<bool> OnCharacterRedraw { add => s_redraw.Value += value; remove => s_redraw.Value = (s_redraw.Value - value)!; }
    public static event Action<EBodySlot, int> OnCharacterSlotChange { add => s_slotChange.Value += value; remove => s_slotChange.Value = (s_slotChange.Value - value)!; }
    public static event Action<bool> CharacterUIState { add => s_state.Value += value; remove => s_state.Value = (s_state.Value - value)!; }

    EBodySlot Active => (EBodySlot)activeSlot;

    PurchasedItems Record => Player.GetPurchasedItems(storyDB!.storyID);

    protected override void OnCreate()
    {
        checkProgress = WardrobeSettings.BackScene == "menuNew";
        if (instance is not null && instance != this)
        {
            SceneObject.Destroy(Object);
            return;
        }
        s_instance.Value = this;
        storyDB = SceneObject.FindWithTag(WardrobeDB.Tag, includeInactive: true)?.GetComponent<WardrobeDB>()
            ?? throw new InvalidOperationException($"The wardrobe scene \"{SceneManager.ActiveScene?.Name}\" has no object tagged \"{WardrobeDB.Tag}\" with its items.");
        storyData = StoryData.Deserialize(storyDB.storyID);
        var record = Record;
        currentChoices = Look(storyData.currentRace, storyData.currentHair, storyData.currentCloth, storyData.currentJewelry);
        WardrobecurrentChoices = Look(record.WardrobecurrentRace, record.WardrobecurrentHair, record.WardrobecurrentCloth, record.WardrobecurrentJewelry);
        if (checkProgress) Merge(record, storyData);

        leftButton?.OnClick.AddListener(PrevChoice);
        rightButton?.OnClick.AddListener(NextChoice);
        submitButton?.OnClick.AddListener(Submit);
        exitButton?.OnClick.AddListener(CloseWardrobe);
        SwipeDetector.OnSwipe += DetectSwipe;
        UICharacterButton.OnSlotChange += SwitchSlot;
        NPCWardrobeButton.NPCButtonClicked += Dress;

        UICharacterButton.RaiseSlotChange((int)FirstSlot(record.story));
        foreach (var (slot, id) in currentChoices) Log.Info($"{slot} {id}");
        ShowHero();
    }

    void ShowHero()
    {
        if (storyDB is not { } db) return;
        var shown = checkProgress ? WardrobecurrentChoices : currentChoices;
        Show(hairImage, db.GetAsset(shown[EBodySlot.HAIR], EBodySlot.HAIR)?.sprite);
        Show(characterImages, db.GetAsset(shown[EBodySlot.TYPE], EBodySlot.TYPE)?.sprite);
        Show(clothImage, db.GetAsset(shown[EBodySlot.CLOTH], EBodySlot.CLOTH)?.sprite);
        Show(jewelryImage, db.GetAsset(shown[EBodySlot.ACCESSORY], EBodySlot.ACCESSORY)?.sprite);
        LookSlots.Cloth(clothImage, Active);
    }

    /// <summary>Puts the character named on the side panel on show: the hero, or another character with a wardrobe.</summary>
    public void Dress(string id)
    {
        if (!_others.Dress(id, storyDB?.npcCustomItems, storyDB?.storyID ?? 0, Preview))
        {
            ShowHero();
            UICharacterButton.RaiseSlotChange((int)EBodySlot.TYPE);
            return;
        }
        // The slot buttons hear this too, and the cloth slot shows.
        UICharacterButton.RaiseSlotChange((int)EBodySlot.CLOTH);
    }

    OtherCharacterDresser.Preview Preview => new(characterImages, faceImage, clothImage, hairImage, jewelryImage, choiceLabel);

    protected override void OnDestroy()
    {
        if (s_instance.Value != this) return;
        s_instance.Value = null;
        SwipeDetector.OnSwipe -= DetectSwipe;
        UICharacterButton.OnSlotChange -= SwitchSlot;
        NPCWardrobeButton.NPCButtonClicked -= Dress;
    }

    // A number saved under older content is shown, and so kept on Done, as the item the portraits fall back to.
    Dictionary<EBodySlot, int> Look(int race, int hair, int cloth, int jewelry) => new()
    {
        [EBodySlot.TYPE] = storyDB!.Worn(race, EBodySlot.TYPE),
        [EBodySlot.HAIR] = storyDB.Worn(hair, EBodySlot.HAIR),
        [EBodySlot.CLOTH] = storyDB.Worn(cloth, EBodySlot.CLOTH),
        [EBodySlot.ACCESSORY] = storyDB.Worn(jewelry, EBodySlot.ACCESSORY),
    };

    // The menu's wardrobe offers what the story unlocked and what was bought; an empty wardrobe list takes the story's
    // own list, the very same one, so that what is added here is unlocked in the story too.
    static void Merge(PurchasedItems record, StoryData story)
    {
        if (story.avalibleCloth.Count > 0 && record.WardrobeAvalibleCloth.Count == 0) record.WardrobeAvalibleCloth = story.avalibleCloth;
        if (story.avalibleHair.Count > 0 && record.WardrobeAvalibleHair.Count == 0) record.WardrobeAvalibleHair = story.avalibleHair;
        if (story.avalibleJewelry.Count > 0 && record.WardrobeAvalibleJewelry.Count == 0) record.WardrobeAvalibleJewelry = story.avalibleJewelry;
        if (story.avalibleType.Count > 0 && record.WardrobeAvalibleType.Count == 0) record.WardrobeAvalibleType = story.avalibleType;
        Top(record.WardrobeAvalibleCloth, record.purchasedCloth);
        Top(record.WardrobeAvalibleHair, record.purchasedHair);
        Top(record.WardrobeAvalibleJewelry, record.purchasedJewelry);
        Top(record.WardrobeAvalibleType, record.purchasedType);

        static void Top(List<int> list, List<int> bought)
        {
            foreach (var id in bought)
                if (!list.Contains(id)) list.Add(id);
        }
    }

    // From a story the panel opens on the first slot the story leaves open; the accessories are always open.
    EBodySlot FirstSlot(StoryData story) =>
        checkProgress ? EBodySlot.TYPE
        : story.activeRace ? EBodySlot.TYPE
        : story.activeCloth ? EBodySlot.CLOTH
        : story.activeHair ? EBodySlot.HAIR
        : EBodySlot.ACCESSORY;

    List<int> ListOf(EBodySlot slot)
    {
        var record = Record;
        return (slot, checkProgress) switch
        {
            (EBodySlot.CLOTH, true) => record.WardrobeAvalibleCloth,
            (EBodySlot.HAIR, true) => record.WardrobeAvalibleHair,
            (EBodySlot.ACCESSORY, true) => record.WardrobeAvalibleJewelry,
            (EBodySlot.TYPE, true) => record.WardrobeAvalibleType,
            (EBodySlot.CLOTH, false) => storyData!.avalibleCloth,
            (EBodySlot.HAIR, false) => storyData!.avalibleHair,
            (EBodySlot.ACCESSORY, false) => storyData!.avalibleJewelry,
            (EBodySlot.TYPE, false) => storyData!.avalibleType,
            _ => [],
        };
    }

    /// <summary>The slot's defaults, then the listed items, each once; a number no item carries is left out.</summary>
    public List<StoryAsset> GetAssets(EBodySlot slot)
    {
        List<StoryAsset> assets = [.. storyDB!.GetDefaultAssets(slot).Distinct()];
        foreach (var id in ListOf(slot))
            if (storyDB.GetAsset(id, slot) is { } asset && !assets.Contains(asset)) assets.Add(asset);
        return assets;
    }

    public List<StoryAsset> LoadAssets(int slotID) => GetAssets((EBodySlot)slotID);

    public void SwitchSlot(int slotID)
    {
        if (_others.Shown is not null)
        {
            activeSlot = (int)OtherCharacterDresser.SlotOf((EBodySlot)slotID);
            LoadChoice(choiceID = _others.Position(Active));
            return;
        }
        activeSlot = slotID;
        currentAssets = LoadAssets(slotID);
        var worn = (checkProgress ? WardrobecurrentChoices : currentChoices).GetValueOrDefault(Active, -1);
        // A worn item neither list offers stays on offer, so that submitting keeps it.
        if (currentAssets.All(a => a.id != worn) && storyDB!.GetAsset(worn, Active) is { } wornAsset) currentAssets.Insert(0, wornAsset);
        choiceID = Math.Max(0, currentAssets.FindIndex(a => a.id == worn));
        Log.Warning($"{Active} :{choiceID}");
        LoadChoice(choiceID);
    }

    int ChoiceCount => _others.Shown is null ? currentAssets.Count : _others.Count(Active);

    public int GetChoice(bool forward) => choiceID = LookSlots.Step(choiceID, forward, ChoiceCount);

    public void LoadChoice(int id)
    {
        LookSlots.Arrows(leftButton, rightButton, ChoiceCount);
        if (_others.Shown is not null)
        {
            _others.TryOn(Active, id, Preview);
            return;
        }
        if (id < 0 || id >= currentAssets.Count) return;
        var entry = currentAssets[id];
        LookSlots.Name(choiceLabel, entry);
        Show(GetActiveImage(), entry.sprite);
        if (Active == EBodySlot.TYPE) Show(faceImage, Face(storyDB!.GetItemID(entry, EBodySlot.TYPE)));
        LookSlots.Cloth(clothImage, Active);
        currentChoices[Active] = entry.id;
        WardrobecurrentChoices[Active] = entry.id;
    }

    Sprite? Face(int race) => race >= 0 && race < faces.Count ? faces[race].GetSprite(PreviewEmotion) : null;

    public Image? GetActiveImage() => LookSlots.LayerOf(Active, characterImages, clothImage, hairImage, jewelryImage);

    static void Show(Image? image, Sprite? sprite) => LookSlots.Show(image, sprite);

    public void PrevChoice() => LoadChoice(GetChoice(false));

    public void NextChoice() => LoadChoice(GetChoice(true));

    public void DetectSwipe(SwipeData swipe) => LookSlots.Swipe(swipe, PrevChoice, NextChoice);

    public void Submit()
    {
        var record = Record;
        if (checkProgress || record.WardrobecurrentRace == 0)
        {
            record.WardrobecurrentJewelry = WardrobecurrentChoices[EBodySlot.ACCESSORY];
            record.WardrobecurrentCloth = WardrobecurrentChoices[EBodySlot.CLOTH];
            record.WardrobecurrentHair = WardrobecurrentChoices[EBodySlot.HAIR];
        }
        record.WardrobecurrentRace = WardrobecurrentChoices[EBodySlot.TYPE];
        if (!checkProgress)
        {
            var look = Story.Instance.storyData ?? storyData!;
            look.currentJewelry = currentChoices[EBodySlot.ACCESSORY];
            look.currentCloth = currentChoices[EBodySlot.CLOTH];
            look.currentHair = currentChoices[EBodySlot.HAIR];
            look.currentRace = currentChoices[EBodySlot.TYPE];
        }
        _others.Keep();
        DBProcessor.SetPlayerData();
        LoadingScene?.LoadScene(WardrobeSettings.BackScene);
    }

    public void CloseWardrobe() => CloseWardrobe(WardrobeSettings.BackScene);

    public void CloseWardrobe(string scene) => LoadingScene?.LoadScene(scene);
}
