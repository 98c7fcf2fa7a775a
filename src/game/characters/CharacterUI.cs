using Quorlin.Engine;
using Tavrin;
using TextLabel = Quorlin.Engine.Label;

/// <summary>The hero's look editor laid over an episode: four slots of the story's items, a preview, and a submit that keeps the look.</summary>
public sealed class CharacterUI : Component, IUIElement
{
    static readonly RunLocal<CharacterUI?> s_instance = new();
    static readonly RunLocal<Action<bool>> s_onCharacterRedraw = new(() => delegate { });
    static readonly RunLocal<Action<EBodySlot, int>> s_onSlotChange = new(() => delegate { });
    static readonly RunLocal<Action<bool>> s_state = new(() => delegate { });

    // The face the preview wears: the hero dressing is not the hero acting.
    const string PreviewEmotion = LookSlots.CalmFace;

    public SceneObject? content;
    public SceneObject? ggWardrobe;
    public string description = "";
    public List<StoryAsset> currentAssets = [];
    public Dictionary<EBodySlot, int> currentChoices = [];
    public Dictionary<EBodySlot, StoryAsset> storyAssets = [];
    public int activeSlot;
    public Image? activeImage;
    public int choiceID;
    public bool isStartScreen = true;
    // A panel built into the stage closes itself as the scene starts, and waits for the story to open it.
    public bool closedAtStart;
    public TextLabel? choiceLabel;
    public TextLabel? submitButtonText;
    public Button? submitButton;
    public Button? leftButton;
    public Button? rightButton;
    public Button? exitButton;
    public Button? hairButton;
    public Button? raceButton;
    public Button? clothButton;
    public Button? jewelryButton;
    public Image? characterImages;
    public Image? clothImage;
    public Image? hairImage;
    public Image? jewelryImage;
    // The hero's face on the preview, following the body type on show.
    public Image? faceImage;
    public Flowchart? fwm;
    public Image? background;
    public Image? choicePanel;
    public Image? submit;
    public Image? back;
    // Another character picked on the side panel is dressed instead of the hero until the hero's icon is picked again.
    readonly OtherCharacterDresser _others = new();
    // The story's look when the choices were last taken from it or kept in it.
    Dictionary<EBodySlot, int> _kept = [];

    public static CharacterUI? instance
    {
        get => s_instance.Value is { IsAlive: true } live ? live : null;
        set => s_instance.Value = value;
    }

    /// <summary>Raised with true when a new look is submitted; the speaking hero redraws on it.</summary>
    public static event Action<bool> OnCharacterRedraw { add => s_onCharacterRedraw.Value += value; remove => s_onCharacterRedraw.Value = (s_onCharacterRedraw.Value - value)!; }

    /// <summary>Raised with the slot on show and the position of its shown entry, whenever an entry is shown.</summary>
    public static event Action<EBodySlot, int> OnCharacterSlotChange { add => s_onSlotChange.Value += value; remove => s_onSlotChange.Value = (s_onSlotChange.Value - value)!; }

    /// <summary>Raised with true when the panel shows and false when it hides.</summary>
    public static event Action<bool> CharacterUIState { add => s_state.Value += value; remove => s_state.Value = (s_state.Value - value)!; }

    /// <summary>Tells every hero drawer that the look changed.</summary>
    public static void RaiseCharacterRedraw(bool val) => s_onCharacterRedraw.Value(val);

    EBodySlot Active => (EBodySlot)activeSlot;

    public static void OpenCharacterUI()
    {
        if (instance is not { } panel) return;
        panel.Object.SetActive(true);
        panel.ggWardrobe?.SetActive(true);
    }

    protected override void OnCreate()
    {
        instance = this;
        fwm = SceneObject.FindFirst<Flowchart>();
        currentChoices = StoryLook();
        _kept = new(currentChoices);
        leftButton?.OnClick.AddListener(PrevChoice);
        rightButton?.OnClick.AddListener(NextChoice);
        submitButton?.OnClick.AddListener(Submit);
        exitButton?.OnClick.AddListener(CloseWardrobe);
        if (closedAtStart) Object.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (s_instance.Value == this) s_instance.Value = null;
    }

    protected override void OnEnable()
    {
        SwipeDetector.OnSwipe += DetectSwipe;
        UICharacterButton.OnSlotChange += SwitchSlot;
        NPCWardrobeButton.NPCButtonClicked += Dress;
        s_state.Value(true);
        FollowTheStory();
        foreach (var (slot, id) in currentChoices) Log.Info($"{slot} {id}");
        DressHero(tried: false);
        Log.Info(currentChoices.GetValueOrDefault(EBodySlot.CLOTH).ToString(System.Globalization.CultureInfo.InvariantCulture));
        exitButton?.Object.SetActive(!isStartScreen);
    }

    // A number saved under older content is shown, and so kept on Done, as the item the portraits fall back to.
    static Dictionary<EBodySlot, int> StoryLook()
    {
        var look = Story.Instance.storyData ?? Story.GetStoryData();
        var db = Story.GetStoryDB();
        int Worn(int id, EBodySlot slot) => db?.Worn(id, slot) ?? id;
        return new()
        {
            [EBodySlot.TYPE] = Worn(look.currentRace, EBodySlot.TYPE),
            [EBodySlot.HAIR] = Worn(look.currentHair, EBodySlot.HAIR),
            [EBodySlot.CLOTH] = Worn(look.currentCloth, EBodySlot.CLOTH),
            [EBodySlot.ACCESSORY] = Worn(look.currentJewelry, EBodySlot.ACCESSORY),
        };
    }

    // Choices not yet submitted wait for the next showing, but an item the story has put on since, such as a cloth
    // bought in a carousel, is the one on show: submitting the stale choice would take it off again.
    void FollowTheStory()
    {
        foreach (var (slot, now) in StoryLook())
        {
            if (_kept.GetValueOrDefault(slot, now) == now) continue;
            currentChoices[slot] = now;
            _kept[slot] = now;
        }
    }

    // Coming back from another character shows what the hero has on in the editor, not only what was last kept.
    void DressHero(bool tried)
    {
        _others.ShowHero();
        UICharacterButton.RaiseSlotChange((int)EBodySlot.TYPE);
        var story = Story.Instance;
        Sprite? Worn(EBodySlot slot, Func<StoryAsset?> kept) =>
            tried && currentChoices.TryGetValue(slot, out var id) && Story.GetStoryDB()?.GetAsset(id, slot) is { } on ? on.sprite : Safe(kept);
        Show(hairImage, Worn(EBodySlot.HAIR, story.GetCurrentHair));
        Show(characterImages, Worn(EBodySlot.TYPE, story.GetCurrentRace));
        Show(clothImage, Worn(EBodySlot.CLOTH, story.GetCurrentCloth));
        Show(jewelryImage, Worn(EBodySlot.ACCESSORY, story.GetCurrentJewelry));
        Show(faceImage, HeroFace(currentChoices.GetValueOrDefault(EBodySlot.TYPE)));
        // The body slot shows the body on show, and its face with it.
        SwitchSlot((int)EBodySlot.TYPE);
    }

    /// <summary>Puts the character named on the side panel on show: the hero, or another character with a wardrobe.</summary>
    public void Dress(string id)
    {
        var storyID = (Story.Instance.storyData ?? Story.GetStoryData()).storyID;
        if (!_others.Dress(id, Story.GetStoryDB()?.npcCustomItems, storyID, Preview))
        {
            DressHero(tried: true);
            return;
        }
        // The slot buttons hear this too, and the cloth slot shows.
        UICharacterButton.RaiseSlotChange((int)EBodySlot.CLOTH);
    }

    OtherCharacterDresser.Preview Preview => new(characterImages, faceImage, clothImage, hairImage, jewelryImage, choiceLabel);

    protected override void OnDisable()
    {
        s_state.Value(false);
        SwipeDetector.OnSwipe -= DetectSwipe;
        UICharacterButton.OnSlotChange -= SwitchSlot;
        NPCWardrobeButton.NPCButtonClicked -= Dress;
        _others.Forget();
    }

    // An item number no asset carries shows nothing rather than stop the panel.
    static Sprite? Safe(Func<StoryAsset?> asset)
    {
        try
        {
            return asset()?.sprite;
        }
        catch (InvalidOperationException e)
        {
            Log.Warning(e.Message);
            return null;
        }
    }

    static void Show(Image? image, Sprite? sprite) => LookSlots.Show(image, sprite);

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
        var worn = currentChoices.GetValueOrDefault(Active, -1);
        choiceID = Math.Max(0, currentAssets.FindIndex(a => a.id == worn));
        LoadChoice(choiceID);
    }

    /// <summary>The slot's defaults and unlocked items, each once; an item worn now stays on offer even when neither lists it.</summary>
    public List<StoryAsset> LoadAssets(int slotID)
    {
        var slot = (EBodySlot)slotID;
        List<StoryAsset> assets;
        try
        {
            assets = [.. Story.Instance.GetAssets(slot).OfType<StoryAsset>().Distinct()];
        }
        catch (InvalidOperationException e)
        {
            Log.Warning(e.Message);
            return [];
        }
        var worn = currentChoices.GetValueOrDefault(slot, -1);
        if (assets.All(a => a.id != worn) && Story.GetStoryDB()?.GetAsset(worn, slot) is { } wornAsset) assets.Insert(0, wornAsset);
        return assets;
    }

    int ChoiceCount => _others.Shown is null ? currentAssets.Count : _others.Count(Active);

    public int GetChoice(bool forward) => choiceID = LookSlots.Step(choiceID, forward, ChoiceCount);

    public void LoadChoice(int id)
    {
        LookSlots.Arrows(leftButton, rightButton, ChoiceCount);
        if (_others.Shown is not null)
        {
            _others.TryOn(Active, id, Preview);
            s_onSlotChange.Value(Active, id);
            return;
        }
        if (id < 0 || id >= currentAssets.Count) return;
        var entry = currentAssets[id];
        LookSlots.Name(choiceLabel, entry);
        Show(GetActiveImage(), entry.sprite);
        if (Active == EBodySlot.TYPE && Story.GetStoryDB() is { } db) Show(faceImage, HeroFace(db.GetItemID(entry, EBodySlot.TYPE)));
        LookSlots.Cloth(clothImage, Active);
        currentChoices[Active] = entry.id;
        s_onSlotChange.Value(Active, id);
    }

    public Image? GetActiveImage() => LookSlots.LayerOf(Active, characterImages, clothImage, hairImage, jewelryImage);

    static Sprite? HeroFace(int race) =>
        SceneObject.FindFirst<ExtendedHero>(includeInactive: true)?.atlas is { } atlases && race >= 0 && race < atlases.Count
            ? atlases[race].GetSprite(PreviewEmotion)
            : null;

    public void PrevChoice() => LoadChoice(GetChoice(false));

    public void NextChoice() => LoadChoice(GetChoice(true));

    public void DetectSwipe(SwipeData swipe) => LookSlots.Swipe(swipe, PrevChoice, NextChoice);

    public void Submit()
    {
        var look = Story.Instance.storyData ?? Story.GetStoryData();
        var record = Player.GetPurchasedItems(look.storyID);
        // The first look chosen is also where the menu's wardrobe starts.
        if (record.WardrobecurrentRace == 0)
        {
            record.WardrobecurrentJewelry = currentChoices[EBodySlot.ACCESSORY];
            record.WardrobecurrentCloth = currentChoices[EBodySlot.CLOTH];
            record.WardrobecurrentHair = currentChoices[EBodySlot.HAIR];
        }
        record.WardrobecurrentRace = currentChoices[EBodySlot.TYPE];
        look.currentJewelry = currentChoices[EBodySlot.ACCESSORY];
        look.currentCloth = currentChoices[EBodySlot.CLOTH];
        look.currentHair = currentChoices[EBodySlot.HAIR];
        look.currentRace = currentChoices[EBodySlot.TYPE];
        _kept = new(currentChoices);
        _others.Keep();
        s_onCharacterRedraw.Value(true);
        DBProcessor.SetPlayerData();
        (instance ?? this).Object.SetActive(false);
        isStartScreen = false;
    }

    public void CloseWardrobe() => (instance ?? this).Object.SetActive(false);

    public void CloseNPCWardrobe() => ggWardrobe?.SetActive(true);

    public void LoadUI(Sprite?[] sprites)
    {
        IUIElement.LoadIfAvalible(sprites.ElementAtOrDefault(0), choicePanel);
        IUIElement.LoadIfAvalible(sprites.ElementAtOrDefault(1), background);
        IUIElement.LoadIfAvalible(sprites.ElementAtOrDefault(2), submit);
        IUIElement.LoadIfAvalible(sprites.ElementAtOrDefault(3), back);
    }
}

/// <summary>A slot button of the look editors: it switches the slot and shows whether its slot is the one on show.</summary>
public sealed class UICharacterButton : Component
{
    static readonly RunLocal<Action<int>> s_onSlotChange = new(() => delegate { });

    public int mySlotID;
    public Sprite? focusedSprite;
    public Sprite? unfocusedSprite;
    public WardrobeDB? wardrobeDB;

    public static event Action<int> OnSlotChange { add => s_onSlotChange.Value += value; remove => s_onSlotChange.Value = (s_onSlotChange.Value - value)!; }

    public static void RaiseSlotChange(int slot) => s_onSlotChange.Value(slot);

    protected override void OnCreate()
    {
        OnSlotChange += ChangeFocus;
        GetComponent<Button>()?.OnClick.AddListener(SetActiveSlot);
        try
        {
            wardrobeDB = SceneObject.FindWithTag(WardrobeDB.Tag)?.GetComponent<WardrobeDB>();
        }
        catch (Exception)
        {
            // Without a wardrobe the button simply has no slot to check.
            wardrobeDB = null;
        }
        if (WardrobeSettings.BackScene != "menuNew" && wardrobeDB is not null) CheckSwitchSlot(mySlotID);
    }

    protected override void OnDestroy() => OnSlotChange -= ChangeFocus;

    public void SetActiveSlot() => s_onSlotChange.Value(mySlotID);

    public void ChangeFocus(int slotID)
    {
        var focused = slotID == mySlotID;
        if (GetComponent<Image>() is { } image) image.Sprite = focused ? focusedSprite : unfocusedSprite;
        // The label follows the face it stands on: ink on gold, paper on the panel.
        if (Object.GetComponentInChildren<Quorlin.Engine.Label>() is { } label) label.Color = focused ? FocusedInk : UnfocusedInk;
    }

    public Color FocusedInk { get; set; } = Color.Hex("#2a2238");
    public Color UnfocusedInk { get; set; } = Color.Hex("#fbf4e6");

    /// <summary>A slot the story has switched off cannot be pressed in a wardrobe opened from the story.</summary>
    public void CheckSwitchSlot(int slotID)
    {
        if (wardrobeDB is null) return;
        var story = Player.GetPurchasedItems(wardrobeDB.storyID).story;
        bool? on = (EBodySlot)slotID switch
        {
            EBodySlot.CLOTH => story.activeCloth,
            EBodySlot.HAIR => story.activeHair,
            EBodySlot.ACCESSORY => story.activeJewelry,
            EBodySlot.TYPE => story.activeRace,
            _ => null,
        };
        if (on == false && GetComponent<Button>() is { } button) button.Interactable = false;
    }
}

/// <summary>Shows the cloth slot's button only when there is more than one cloth to choose from.</summary>
public sealed class ClothButtonUI : Component
{
    public SceneObject? clothButton;

    protected override void OnCreate()
    {
        if (Clothes() > 1) clothButton?.SetActive(true);
    }

    protected override void OnEnable() => clothButton?.SetActive(Clothes() > 1);

    static int Clothes()
    {
        try
        {
            return Story.Instance.GetClothes().Count;
        }
        catch (InvalidOperationException)
        {
            return 0;
        }
    }
}

/// <summary>Marks a scene that carries the look editor.</summary>
public sealed class CharacterUIShow : Component;
