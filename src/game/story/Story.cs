using Quorlin.Engine;

/// <summary>The current-story singleton: which story is being played, its story database and its saved state in the profile.</summary>
public sealed class Story : Component
{
    const string FlowchartName = "Flowchart";
    const string GameStartName = "GAME_START";
    const float ResumeFade = 0.1f;

    static readonly RunLocal<Story?> s_instance = new();
    static readonly RunLocal<Action<string>> s_onSerialize = new(() => delegate { });

    public Player? player;
    public int storyID;
    public StoryDB? storyDB;
    // The very record inside the player's profile, not a copy: changes here are saved with the profile.
    public StoryData? storyData;
    bool _listening;

    public static event Action<string> onSerialize { add => s_onSerialize.Value += value; remove => s_onSerialize.Value = (s_onSerialize.Value - value)!; }

    public static Story Instance => KeptSingleton.Get(s_instance, "Story");

    /// <summary>The singleton when it has been made; asking never makes one.</summary>
    public static Story? Existing => s_instance.Value is { IsAlive: true } live ? live : null;

    protected override void OnCreate()
    {
        if (!KeptSingleton.Claim(s_instance, this)) return;
        SceneManager.ActiveSceneChanged += OnActiveSceneChanged;
        _listening = true;
        storyDB = SceneObject.FindFirst<StoryDB>();
        // Without a database the stored id stands, so a new component binds story 0.
        if (storyDB is not null) storyID = storyDB.storyID;
        storyData = StoryData.Deserialize(storyID);
        player = Player.Instance;
        Player.Instance.LastStory = storyID;
    }

    void OnActiveSceneChanged(Scene? previous, Scene next)
    {
        storyData?.Serialize();
        Log.Info("active scene changed");
        storyDB = SceneObject.FindFirst<StoryDB>();
        // The menu and the wardrobe have no database; the last episode's story stays bound through them.
        if (storyDB is null) return;
        storyID = storyDB.storyID;
        storyData = StoryData.Deserialize(storyID);
        Player.Instance.LastStory = storyID;
    }

    protected override void OnDestroy()
    {
        if (_listening) SceneManager.ActiveSceneChanged -= OnActiveSceneChanged;
        storyData?.Serialize();
    }

    /// <summary>The bound story's saved state; an unbound story gets an empty one that the profile does not hold.</summary>
    public static StoryData GetStoryData() => Instance.storyData ??= new StoryData();

    /// <summary>The bound story database, or else the scene's, which is then not kept.</summary>
    public static StoryDB? GetStoryDB() => Instance.storyDB is { IsAlive: true } db ? db : SceneObject.FindFirst<StoryDB>();

    public void SetStoryData(StoryData sd) => storyData = sd;

    /// <summary>Binds a story of the profile; after a new record is loaded the same story is bound again from it.</summary>
    public void Bind(int id)
    {
        storyID = id;
        storyData = Player.GetPurchasedItems(id).story;
    }

    StoryDB Database()
    {
        if (storyDB is not { IsAlive: true }) storyDB = SceneObject.FindFirst<StoryDB>();
        return storyDB ?? throw new InvalidOperationException($"No story database in scene \"{SceneManager.ActiveScene?.Name}\"; wardrobe lookups work only in episode scenes.");
    }

    StoryDB Bound() =>
        storyDB ?? throw new InvalidOperationException($"Story {storyID} has no story database bound; wardrobe lookups work only in episode scenes.");

    StoryData Data => storyData ??= new StoryData();

    public StoryAsset? GetCurrentHair() => Database().WornAsset(Data.currentHair, EBodySlot.HAIR);
    public StoryAsset? GetCurrentRace() => Database().WornAsset(Data.currentRace, EBodySlot.TYPE);
    public StoryAsset? GetCurrentCloth() => Database().WornAsset(Data.currentCloth, EBodySlot.CLOTH);
    public StoryAsset? GetCurrentJewelry() => Database().WornAsset(Data.currentJewelry, EBodySlot.ACCESSORY);

    public int GetCurrentClothID()
    {
        Database();
        return Data.currentCloth;
    }

    public int GetCurrentHairID()
    {
        Database();
        return Data.currentHair;
    }

    public int GetCurrentJewelryID()
    {
        Database();
        return Data.currentJewelry;
    }

    public AudioClip? GetCurrentMusic(string name) => (storyDB = GetStoryDB())?.GetMusic(name);
    public AudioClip? GetCurrentSound(string name) => (storyDB = GetStoryDB())?.GetSound(name);

    /// <summary>The slot's unlocked numbers in the saved state; slots that cannot be unlocked get a new empty list.</summary>
    public List<int> GetListBySlot(EBodySlot slot) => slot switch
    {
        EBodySlot.CLOTH => Data.avalibleCloth,
        EBodySlot.HAIR => Data.avalibleHair,
        EBodySlot.ACCESSORY => Data.avalibleJewelry,
        _ => [],
    };

    /// <summary>The slot's defaults, then each unlocked item in the order it was unlocked; a number no asset carries stays as none.</summary>
    public List<StoryAsset?> GetAssets(EBodySlot slot)
    {
        var db = Bound();
        List<StoryAsset?> assets = [.. db.GetDefaultAssets(slot)];
        foreach (var id in GetListBySlot(slot)) assets.Add(db.GetAsset(id, slot));
        return assets;
    }

    // GetAssets begins with the defaults as well, so they appear twice; the character editor counts on that when it
    // decides whether the cloth button is worth showing.
    public List<StoryAsset?> GetClothes() => [.. Database().GetDefaultAssets(EBodySlot.CLOTH), .. GetAssets(EBodySlot.CLOTH)];
    public List<StoryAsset?> GetHaircuts() => [.. Database().GetDefaultAssets(EBodySlot.HAIR), .. GetAssets(EBodySlot.HAIR)];
    public List<StoryAsset?> GetJewelry() => [Database().GetAsset(0, EBodySlot.ACCESSORY), .. GetAssets(EBodySlot.ACCESSORY)];
    public List<StoryAsset> GetRaces() => Database().typeAssets;

    public void AddCloth(int id) => Unlock(EBodySlot.CLOTH, id);
    public void AddHair(int id) => Unlock(EBodySlot.HAIR, id);
    public void AddJewelry(int id) => Unlock(EBodySlot.ACCESSORY, id);
    public void AddType(int id) => Unlock(EBodySlot.TYPE, id);

    // No test for duplicates and no save: the change goes out with the next save of the whole profile.
    void Unlock(EBodySlot slot, int id)
    {
        var wardrobe = Player.GetPurchasedItems(Bound().storyID);
        var data = Data;
        switch (slot)
        {
            case EBodySlot.CLOTH: data.avalibleCloth.Add(id); wardrobe.WardrobeAvalibleCloth.Add(id); data.currentCloth = id; break;
            case EBodySlot.HAIR: data.avalibleHair.Add(id); wardrobe.WardrobeAvalibleHair.Add(id); data.currentHair = id; break;
            case EBodySlot.ACCESSORY: data.avalibleJewelry.Add(id); wardrobe.WardrobeAvalibleJewelry.Add(id); data.currentJewelry = id; break;
            case EBodySlot.TYPE: data.avalibleType.Add(id); wardrobe.WardrobeAvalibleType.Add(id); data.currentRace = id; break;
        }
    }

    public void DeletJewelry(int id)
    {
        Data.avalibleJewelry.Remove(id);
        Player.GetPurchasedItems(Bound().storyID).WardrobeAvalibleJewelry.Remove(id);
    }

    /// <summary>Resumes the saved block at its saved command, after a quick fade to the saved view.</summary>
    public void LoadStory() => LoadStory(fadeOut: true);

    /// <summary>Resumes the saved story; without <paramref name="fadeOut"/> the screen starts covered and the saved view fades in.</summary>
    public void LoadStory(bool fadeOut)
    {
        var flowchart = SceneObject.FindByName(FlowchartName)?.GetComponent<IResumableFlowchart>();
        var data = Data;
        if (string.IsNullOrEmpty(data.savedBlock)) return;
        SceneObject.FindByName(GameStartName)?.SetActive(false);
        Tavrin.SceneryResume.Restore(data);
        // The portraits lean the camera from the saved view, as they did before the player left.
        var view = Tavrin.View.Find(data.viewID);
        if (Tavrin.ViewPortraits.Current is { } stage) stage.ActiveView = view?.GetComponent<Tavrin.View>();
        if (view is not null && SceneObject.FindFirst<IViewFader>() is { } fader)
            fader.FadeToView(view, ResumeFade, fadeOut, Ease.InOutQuad, delegate { });
        if (flowchart is null)
        {
            Log.Warning($"No flowchart on \"{FlowchartName}\" to resume block \"{data.savedBlock}\" of story {storyID}");
            return;
        }
        if (!flowchart.ExecuteBlock(data.savedBlock, data.savedCommand, delegate { }))
            Log.Warning($"The flowchart has no block \"{data.savedBlock}\" to resume story {storyID}");
    }
}
