using Quorlin.Engine;
using Tavrin;
using TextLabel = Quorlin.Engine.Label;

/// <summary>The full-screen carousel in which the player takes one illustrated option: a dress, a hairstyle, a room, a route or an item.</summary>
public sealed class ChoiceMenu : Component, IUIElement
{
    public const string TemplatePath = "Prefabs/ChoiceMenu";
    const string RoomVariable = "Room";
    const string StringVariableType = "Tavrin.StringVariable";

    static readonly RunLocal<Action<bool>> s_stateChanged = new(() => delegate { });
    static readonly RunLocal<ChoiceMenu?> s_active = new();

    public ChoiceMenuCommand? choiceCommand;
    public StoryDB? storyDB;
    public string descriptionText = "";
    public List<Choice> choices = [];
    public EBodySlot affectedBodySlot;
    public TextLabel? descriptionLabel;
    public TextLabel? choiceLabel;
    public TextLabel? submitButtonText;
    public TextLabel? coinText;
    public TextLabel? priceText;
    public Button? submitButton;
    public Button? leftButton;
    public Button? rightButton;
    public Button? eyeButton;
    public Image? characterImages;
    // The hero's face, so that the preview is a person; it follows the body type shown.
    public Image? characterFace;
    public Image? characterHair;
    public Image? clothImage;
    public Image? choiceImage;
    public Image? coinImage;
    public Image? characterJewelry;
    public Image? roomImage;
    public Image? characterImage;
    public SceneObject? tc;
    public int choiceID;
    public Flowchart? fwm;
    public Image? choice_panel;
    public Image? choice_currency;
    public Image? submit;
    public Image? choice_background;
    public bool element;
    // The line the story entered behind the open carousel, where it resumes once the choice is made.
    (string? Block, int Command)? _lineBehind;

    /// <summary>Raised with true when the carousel opens and false when it closes; the story overlay listens.</summary>
    public static event Action<bool> OnChoiceMenuStateChanged { add => s_stateChanged.Value += value; remove => s_stateChanged.Value = (s_stateChanged.Value - value)!; }

    public static ChoiceMenu? ActiveMenuDialog
    {
        get => s_active.Value is { IsAlive: true } live ? live : null;
        set => s_active.Value = value;
    }

    public int CurrentChoiceID
    {
        get => choiceID;
        set => choiceID = choices.Count == 0 ? 0 : value >= choices.Count ? 0 : value < 0 ? choices.Count - 1 : value;
    }

    Choice Shown => choices[choiceID];

    /// <summary>The scene's carousel, else one made from the built-in template, closed until a choice opens it.</summary>
    public static ChoiceMenu? GetMenuDialog()
    {
        if (ActiveMenuDialog is { } active) return active;
        if (SceneObject.FindFirst<ChoiceMenu>(includeInactive: true) is { } found) return ActiveMenuDialog = found;
        if (Templates.Find(TemplatePath) is not { } template) return null;
        var made = template.Make();
        made.Name = "ChoiceMenu";
        // Made active, so that the carousel comes to life and closes itself until a choice opens it.
        SceneManager.ActiveScene?.Add(made);
        return ActiveMenuDialog = made.GetComponentInChildren<ChoiceMenu>(includeInactive: true);
    }

    protected override void OnCreate()
    {
        ActiveMenuDialog = this;
        Object.SetActive(false);
        eyeButton?.Object.SetActive(affectedBodySlot is EBodySlot.CLOTH or EBodySlot.HAIR);
        storyDB = SceneObject.FindFirst<StoryDB>();
        fwm = SceneObject.FindFirst<Flowchart>();
        rightButton?.OnClick.AddListener(NextChoice);
        leftButton?.OnClick.AddListener(PrevChoice);
        // Skins are set into the scene before it starts.
        foreach (var skin in new[] { choice_panel, choice_currency, submit }) IUIElement.ShowSkin(skin);
    }

    protected override void OnEnable()
    {
        SwipeDetector.OnSwipe += DetectSwipeHorizontal;
        Player.OnCoinChange += OnPlayerCoinsUpdate;
        s_stateChanged.Value(true);
    }

    protected override void OnDisable()
    {
        s_stateChanged.Value(false);
        SwipeDetector.OnSwipe -= DetectSwipeHorizontal;
        Player.OnCoinChange -= OnPlayerCoinsUpdate;
    }

    protected override void OnDestroy()
    {
        if (s_active.Value == this) s_active.Value = null;
    }

    public void LoadMenu(string text, List<Choice> options, EBodySlot slot, Flowchart flowchart, ChoiceMenuCommand command, Sprite? cloth, Sprite? accessory, bool isElement)
    {
        HoldResumePoint(command);
        element = isElement;
        choiceCommand = command;
        fwm = flowchart;
        descriptionText = text;
        choices = options;
        CurrentChoiceID = 0;
        affectedBodySlot = slot;
        storyDB ??= SceneObject.FindFirst<StoryDB>();
        Arrange(cloth, accessory);
        LoadChoice(0);
    }

    // The story goes on behind the open carousel, and its next line would move the resume point past a choice not
    // yet made: a player who leaves now must find the carousel again. So the carousel is the resume point until the
    // choice is made.
    void HoldResumePoint(ChoiceMenuCommand command)
    {
        _lineBehind = null;
        if (command.ParentBlock is not { } block) return;
        var story = Story.GetStoryData();
        (story.savedBlock, story.savedCommand) = (block.BlockName, command.ItemId);
        DBProcessor.SetPlayerData(story);
    }

    /// <summary>Whether an open carousel holds the story's resume point; a line entered behind it is kept for when the choice is made.</summary>
    public static bool HoldsResumePoint(string? block, int command)
    {
        if (ActiveMenuDialog is not { } menu || !menu.Object.IsActiveInHierarchy || menu.choiceCommand is null) return false;
        menu._lineBehind = (block, command);
        return true;
    }

    // Once the choice is made the story resumes where it goes on: the target block, the line behind the carousel, or
    // the command after the carousel when no line has been entered yet.
    void ReleaseResumePoint(Block? target)
    {
        var story = Story.GetStoryData();
        if (target is not null) (story.savedBlock, story.savedCommand) = (target.BlockName, target.CommandList.FirstOrDefault()?.ItemId ?? 0);
        else if (_lineBehind is { } line) (story.savedBlock, story.savedCommand) = line;
        else if (choiceCommand?.ParentBlock is { } block && block.CommandList.ElementAtOrDefault(choiceCommand.CommandIndex + 1) is { } next)
            (story.savedBlock, story.savedCommand) = (block.BlockName, next.ItemId);
        _lineBehind = null;
    }

    // Which preview shows the option: the hero dressed in it, a room, a character or a plain item.
    void Arrange(Sprite? cloth, Sprite? accessory)
    {
        var hero = affectedBodySlot is EBodySlot.CLOTH or EBodySlot.HAIR or EBodySlot.ACCESSORY or EBodySlot.TYPE or EBodySlot.VARIABLE;
        tc?.SetActive(hero);
        characterImage?.Object.SetActive(affectedBodySlot == EBodySlot.CHARACTER);
        roomImage?.Object.SetActive(affectedBodySlot == EBodySlot.ROOM);
        choiceImage?.Object.Parent?.SetActive(affectedBodySlot == EBodySlot.UNUSABLE);
        eyeButton?.Object.SetActive(affectedBodySlot != EBodySlot.UNUSABLE);
        if (!hero || storyDB is null) return;
        // The hero as the portraits draw her, a look saved under older content included.
        var look = Story.GetStoryData();
        Put(characterImages, storyDB.WornAsset(look.currentRace, EBodySlot.TYPE)?.sprite);
        Put(characterFace, HeroFace(storyDB.Worn(look.currentRace, EBodySlot.TYPE)));
        Put(characterHair, storyDB.WornAsset(look.currentHair, EBodySlot.HAIR)?.sprite);
        Put(characterJewelry, accessory ?? storyDB.WornAsset(look.currentJewelry, EBodySlot.ACCESSORY)?.sprite);
        Put(clothImage, LookSlots.ShowsCloth(affectedBodySlot) ? cloth ?? storyDB.WornAsset(look.currentCloth, EBodySlot.CLOTH)?.sprite : null);
    }

    // A story numbers its faces, and the first is the calm one.
    const string PreviewEmotion = "1";

    static Sprite? HeroFace(int race) =>
        SceneObject.FindFirst<ExtendedHero>(includeInactive: true)?.atlas is { } atlases && race >= 0 && race < atlases.Count
            ? atlases[race].GetSprite(PreviewEmotion)
            : null;

    static void Put(Image? image, Sprite? sprite) => LookSlots.Show(image, sprite);

    Image? ActiveImage => affectedBodySlot switch
    {
        EBodySlot.UNUSABLE => choiceImage,
        EBodySlot.CLOTH => clothImage,
        EBodySlot.HAIR => characterHair,
        EBodySlot.ACCESSORY => characterJewelry,
        EBodySlot.ROOM => roomImage,
        EBodySlot.CHARACTER => characterImage,
        _ => characterImages,
    };

    public void LoadChoice(int id)
    {
        LookSlots.Arrows(leftButton, rightButton, choices.Count);
        if (choices.Count == 0) return;
        var option = choices[id];
        if (descriptionLabel is not null) descriptionLabel.Text = Localization.GetOrKey(descriptionText);
        if (choiceLabel is not null) choiceLabel.Text = option.Text;
        var target = fwm?.FindBlock(option.nextBlock);

        if (ActiveImage is { } image)
        {
            Put(image, option.ChoiceSprite);
            image.PreserveAspect = true;
            // An offer is a copy of the story's item, so the body it shows is found by its id, not by the item itself.
            if (affectedBodySlot == EBodySlot.TYPE && option.asset is { } type)
                Put(characterFace, HeroFace(type.id));
            if (affectedBodySlot == EBodySlot.ROOM && option.ChoiceSprite is { } room && image.GetComponent<AspectFitter>() is { } fitter)
                fitter.AspectRatio = room.Aspect;
        }
        eyeButton?.Object.SetActive(affectedBodySlot != EBodySlot.UNUSABLE);

        if (Owned(option)) option.Price = 0;
        CheckIsChoiceAvalible(option.Price);

        var priced = option.Price >= 1;
        priceText?.Object.SetActive(priced);
        coinImage?.Object.SetActive(priced);
        coinText?.Object.Parent?.SetActive(priced);
        if (priced)
        {
            if (priceText is not null) priceText.Text = option.Price.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (coinText is not null) coinText.Text = Player.Instance.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (submitButton is null) return;
        submitButton.OnClick.RemoveAllListeners();
        submitButton.OnClick.AddListener(() => Submit(option, target));
    }

    PurchasedItems StoryRecord => Player.GetPurchasedItems(storyDB?.storyID ?? Story.Instance.storyID);

    // Bought before, by its place in its slot's list; a plain item was bought under the name of its picture.
    bool OwnedByPosition(Choice option) =>
        option.asset is { } asset && StoryRecord.GotSlotItem(storyDB?.GetItemID(asset, affectedBodySlot) ?? -1, affectedBodySlot,
            affectedBodySlot == EBodySlot.UNUSABLE ? asset.sprite?.Name ?? "" : "");

    bool Owned(Choice option) =>
        OwnedByPosition(option) || option.asset is { } asset && StoryRecord.GotSlotItem(asset.id, asset.slot, asset.slot.ToString());

    public void NextChoice()
    {
        CurrentChoiceID++;
        LoadChoice(CurrentChoiceID);
    }

    public void PrevChoice()
    {
        CurrentChoiceID--;
        LoadChoice(CurrentChoiceID);
    }

    void DetectSwipeHorizontal(SwipeData swipe) => LookSlots.Swipe(swipe, PrevChoice, NextChoice);

    void OnPlayerCoinsUpdate(int change, int before)
    {
        if (choices.Count > 0) CheckIsChoiceAvalible(Shown.Price);
    }

    public void CheckIsChoiceAvalible(int price)
    {
        var affordable = Player.Instance.Coins >= price;
        if (submitButton is not null) submitButton.Interactable = affordable;
        if (submitButtonText?.GetComponent<LocalizedText>() is { } phrase) phrase.Term = affordable ? "Select" : "NoMoney";
        else if (submitButtonText is not null) submitButtonText.Text = Localization.GetOrKey(affordable ? "Select" : "NoMoney");
    }

    void Submit(Choice option, Block? target)
    {
        if (Player.Instance.Coins < option.Price) return;
        AffectVariables(option.affectedVariables);
        StopAllRoutines();
        global::UIOverlay.instance?.Object.Children.FirstOrDefault()?.SetActive(true);
        Object.SetActive(false);
        ReleaseResumePoint(target);

        var asset = option.asset;
        if (OwnedByPosition(option)) Log.Info("FREE ITEM : " + option.Text);
        else Player.Instance.Coins -= option.Price;
        if (asset is not null) Record(option, asset, target);
        // The line the story went on to while the carousel was open shows the new look at once.
        if (affectedBodySlot is EBodySlot.CLOTH or EBodySlot.HAIR or EBodySlot.ACCESSORY or EBodySlot.TYPE) CharacterUI.RaiseCharacterRedraw(true);
        // The item is saved in the same frame as the payment, so a crash between the two cannot lose it.
        DBProcessor.SetPlayerData();

        if (target is not null) target.GetFlowchart().StartRoutine(CallBlock(target));
        else choiceCommand?.Continue();
    }

    void Record(Choice option, StoryAsset asset, Block? target)
    {
        var record = StoryRecord;
        var paid = option.Price > 0;
        var story = Story.Instance;
        switch (affectedBodySlot)
        {
            case EBodySlot.UNUSABLE:
                if (paid) record.AddItem(asset.sprite?.Name ?? "");
                break;
            case EBodySlot.CLOTH:
                story.AddCloth(asset.id);
                if (paid) record.AddCloth(asset.id);
                break;
            case EBodySlot.HAIR:
                story.AddHair(asset.id);
                Log.Info("Hair " + asset.sprite?.Name);
                if (paid) record.AddHair(asset.id);
                break;
            case EBodySlot.ACCESSORY:
                story.AddJewelry(asset.id);
                if (paid) record.AddJewelry(asset.id);
                break;
            case EBodySlot.ROOM:
                var room = asset.sprite?.Name ?? "";
                fwm?.SetStringVariable(RoomVariable, room);
                SerializedVariable.SetValue(RoomVariable, room, StringVariableType, Story.GetStoryData().variables);
                if (!Pelk.PelkAnimator.animation) SceneObject.FindFirst<CustomBackground>()?.SetBackground();
                if (paid) record.AddRoom(asset.id);
                break;
            case EBodySlot.CHARACTER:
                if (target is not null) Player.GetPurchasedItems(Story.GetStoryDB()?.storyID ?? story.storyID).AddFork(target.BlockName);
                else Log.Warning("A character option without a target block has no route to record");
                break;
            case EBodySlot.TYPE:
                story.AddType(asset.id);
                if (paid) record.AddType(asset.id);
                break;
        }
        if (element) Player.GetPurchasedItems(Story.GetStoryDB()?.storyID ?? story.storyID).Element = asset.id;
    }

    /// <summary>Applies the first effect whose variable the flowchart has; a shown stat also gets a toast.</summary>
    public void AffectVariables(AffectedVariable[] vars)
    {
        foreach (var entry in vars)
        {
            var name = entry.variableasset is { } alias ? alias.assetID : entry.variableName;
            if (entry.variableasset is null && string.IsNullOrEmpty(name))
            {
                Log.Info("No variable name");
                continue;
            }
            if (fwm?.GetVariable(name) is not { } variable) continue;
            var change = new AnyVariableAndDataPair { variable = variable };
            change.data.integerData.integerVal = entry.variableValue;
            change.SetOp(entry.setOperator);
            var value = variable is IntegerVariable number ? number.Value.ToString(System.Globalization.CultureInfo.InvariantCulture) : variable.ToString() ?? "";
            SerializedVariable.SetValue(name, value, variable.GetType().FullName, Story.GetStoryData().variables);
            if (entry.variableasset is { } shown)
                NotificationPanel.Get()?.LoadPanel(new VariableInfo
                {
                    description = shown.assetID,
                    stat = entry.variableValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    icon = shown.sprite,
                }, entry.setOperator);
            return;
        }
    }

    public IEnumerator<object?> CallBlock(Block block)
    {
        yield return Wait.EndOfFrame;
        block.StartExecution(0);
    }

    public void LoadUI(Sprite?[] sprites)
    {
        IUIElement.LoadIfAvalible(sprites.ElementAtOrDefault(0), choice_panel);
        IUIElement.LoadIfAvalible(sprites.ElementAtOrDefault(1), choice_currency);
        IUIElement.LoadIfAvalible(sprites.ElementAtOrDefault(2), submit);
        IUIElement.LoadIfAvalible(sprites.ElementAtOrDefault(3), choice_background);
    }
}
