/// <summary>Where one story stands: resume point, view, audio, the hero's wardrobe, characters, variables and the episode-start snapshot.</summary>
public sealed class StoryData
{
    public const string SAVE_STORY_VERSION = "0.8f";

    public string? saveStoryVersion = SAVE_STORY_VERSION;
    public int storyID;
    public string? savedBlock;
    public int savedCommand;
    public string? viewID;
    public string? BackgroundID;
    public string? musicID;
    public string? soundID;
    public string? ambienceID;
    public int currentRace;
    public int currentCloth;
    public int currentHair;
    public int currentJewelry;
    public bool activeRace = true;
    public bool activeCloth = true;
    public bool activeHair = true;
    public bool activeJewelry = true;
    public float storySound = 1;
    public float ambienceSound = 1;
    public List<int> avalibleCloth = [];
    public List<int> avalibleHair = [];
    public List<int> avalibleJewelry = [];
    public List<int> avalibleType = [];
    public List<CharacterData> characterDatas = [];
    public List<SerializedVariable> variables = [];
    public LastSeriesData lastSeriesData = new();

    public StoryData() { }

    /// <summary>A record made beside a story's database: the same values, with no layout version. Nothing makes one.</summary>
    public StoryData(StoryDB storyDB)
    {
        _ = storyDB;
        // The field initialiser has already stamped the current version, so it has to be cleared
        // here.
        saveStoryVersion = null;
    }

    /// <summary>The saved state of a story, made with its per-story record when missing.</summary>
    public static StoryData Deserialize(int storyID) => Player.GetPurchasedItems(storyID).story;

    public void Serialize() { }
}

/// <summary>The snapshot taken when an episode starts; restarting the episode returns to it.</summary>
public sealed class LastSeriesData
{
    public List<SerializedVariable> seriesVar = [];
    public List<CharacterData> characterDatas = [];
    public List<int> purchasedCloth = [];
    public List<int> purchasedHaircuts = [];
    public List<int> purchasedJewelry = [];
    public List<int> purchasedType = [];
    public int seriesStartCloth;
    public int seriesStartHaircut;
    public int seriesStartRace;
    public int seriesStartJewelry;
    public int seriesStartMake;
    /// <summary>
    /// RebootEpisode works only while this is true and clears it afterwards, so one snapshot serves
    /// one restart.
    /// </summary>
    public bool isSet;

    /// <summary>
    /// Keeps the given list itself, so later changes through the caller's reference also change the
    /// snapshot.
    /// </summary>
    public void SetVariables(List<SerializedVariable> vars) => seriesVar = vars;

    public void SetValue(string name, string value, string type)
    {
        // Passing seriesVar keeps the write in the snapshot; a null list would send it to the
        // loaded story's variables.
        SerializedVariable.SetValue(name, value, type, seriesVar);
        Quorlin.Engine.Log.Error("LastSeriesData");
    }

    /// <summary>
    /// The field is assigned back because AddValueToList makes a new list when it is null; the
    /// caller gets the live list.
    /// </summary>
    public List<int> AddCloth(int val) => purchasedCloth = AddValueToList(val, purchasedCloth);
    public List<int> AddHaircut(int val) => purchasedHaircuts = AddValueToList(val, purchasedHaircuts);
    public List<int> AddJewelry(int val) => purchasedJewelry = AddValueToList(val, purchasedJewelry);
    public List<int> AddType(int val) => purchasedType = AddValueToList(val, purchasedType);

    static List<int> AddValueToList(int val, List<int>? list)
    {
        list ??= [];
        if (!list.Contains(val)) list.Add(val);
        return list;
    }
}

/// <summary>The saved look and name of one story character.</summary>
public sealed class CharacterData
{
    public string? id;
    public string? characterName;
    public int drawElements;
    public int characterElementsIndex;
    public string? tempClothRef;
    public string? tempHairRef;
    public string? tempAccessoryRef;
    public bool isOpened;

    public CharacterData() { }

    /// <summary>
    /// The accessory reference comes before the hair reference here, while GetOrCreate takes hair
    /// first; both are strings, so a swap still compiles. characterElementsIndex is not taken and
    /// stays 0.
    /// </summary>
    public CharacterData(string id, string? name, int drawElements, string? tempClothRef, string? accessoryRef, string? hairRef, bool isOpened)
    {
        this.id = id;
        characterName = name;
        this.drawElements = drawElements;
        this.tempClothRef = tempClothRef;
        tempAccessoryRef = accessoryRef;
        tempHairRef = hairRef;
        this.isOpened = isOpened;
    }

    /// <summary>
    /// Null means the loaded story's characters, while an explicit list, even an empty one, is used
    /// as it is; RebootEpisode relies on that to fill a fresh list. With neither there is nowhere
    /// to keep a change, so it throws.
    /// </summary>
    static List<CharacterData> Loaded(List<CharacterData>? list) =>
        list ?? Story.GetStoryData()?.characterDatas ?? throw new InvalidOperationException("No story is loaded, so its characters cannot be looked up.");

    /// <summary>
    /// The id alone decides the match. The other arguments fill only a new entry: if "anna" is
    /// saved as Anna, asking with the name Ann returns her still named Anna. New entries start
    /// opened, unlike those from the one-argument overload.
    /// </summary>
    public static CharacterData GetOrCreate(string id, string? newName, string? newClotRef, string? newHairRef, string? newAccessoryRef, int newDrawElements, int newElementsIndex, List<CharacterData>? list)
    {
        var characters = Loaded(list);
        var found = characters.FirstOrDefault(c => c.id == id);
        if (found is not null) return found;
        var made = new CharacterData
        {
            id = id,
            characterName = newName,
            drawElements = newDrawElements,
            characterElementsIndex = newElementsIndex,
            tempClothRef = newClotRef,
            tempHairRef = newHairRef,
            tempAccessoryRef = newAccessoryRef,
            isOpened = true,
        };
        characters.Add(made);
        return made;
    }

    public static void SetValue(string id, string? newName, string? newClotRef, string? newHairRef, string? newAccessoryRef, int newDrawElements, int newElementsIndex, List<CharacterData>? list) =>
        GetOrCreate(id, newName, newClotRef, newHairRef, newAccessoryRef, newDrawElements, newElementsIndex, list);

    /// <summary>
    /// The setters below go through here, so setting a value for an unknown id adds that character
    /// to the loaded story. The new entry has no name or references and is not opened.
    /// </summary>
    public static CharacterData GetOrCreate(string id)
    {
        var characters = Loaded(null);
        var found = characters.FirstOrDefault(c => c.id == id);
        if (found is not null) return found;
        var made = new CharacterData { id = id };
        characters.Add(made);
        return made;
    }

    /// <summary>
    /// Looks without adding, so an unknown id gives null, as does a character saved without a name.
    /// </summary>
    public static string? GetName(string id) => Loaded(null).FirstOrDefault(c => c.id == id)?.characterName;

    public static void SetName(string id, string? newName) => GetOrCreate(id).characterName = newName;
    public static void SetTempClothRef(string id, string? newRef) => GetOrCreate(id).tempClothRef = newRef;
    public static void SetTempHairRef(string id, string? newRef) => GetOrCreate(id).tempHairRef = newRef;
    public static void SetTempAccessoryRef(string id, string? newRef) => GetOrCreate(id).tempAccessoryRef = newRef;

    public static void SetDrawElements(string id, int val, int index)
    {
        var c = GetOrCreate(id);
        c.drawElements = val;
        c.characterElementsIndex = index;
    }

    public static void OpenCharacter(string id) => GetOrCreate(id).isOpened = true;

    /// <summary>
    /// Goes through GetOrCreate, so asking about an unknown id adds it, closed, and returns false.
    /// </summary>
    public static bool IsCharacterOpened(string id) => GetOrCreate(id).isOpened;
}

/// <summary>One saved story variable, all text; its type names the kind of flowchart variable.</summary>
public sealed class SerializedVariable
{
    /// <summary>
    /// The lookup key, compared exactly, including case; it stays unique within a list as long as
    /// entries are added through GetOrCreate.
    /// </summary>
    public string? name;
    public string? value;
    public string? type;

    [System.Text.Json.Serialization.JsonConstructor]
    SerializedVariable() { }

    public SerializedVariable(string? name, string? value, string? type)
    {
        this.name = name;
        this.value = value;
        this.type = type;
    }

    /// <summary>
    /// Picks the list to work on: the caller's if given, otherwise the loaded story's; without
    /// either it throws.
    /// </summary>
    static List<SerializedVariable> Loaded(List<SerializedVariable>? list) =>
        list ?? Story.GetStoryData()?.variables ?? throw new InvalidOperationException("No story is loaded, so its variables cannot be looked up.");

    /// <summary>
    /// An existing variable comes back with its old value and type, which is why SetValue and
    /// RebootEpisode assign the value afterwards.
    /// </summary>
    public static SerializedVariable GetOrCreate(string name, string? value, string? type, List<SerializedVariable>? list)
    {
        var variables = Loaded(list);
        var found = variables.FirstOrDefault(v => v.name == name);
        if (found is not null) return found;
        var made = new SerializedVariable(name, value, type);
        variables.Add(made);
        return made;
    }

    /// <summary>
    /// The value is used twice: once to fill a new entry, then to update an existing one. The type
    /// of an existing entry is kept: "score" saved as 1 with type A, then set to 2 with type B,
    /// holds 2 and type A.
    /// </summary>
    public static void SetValue(string name, string? value, string? type, List<SerializedVariable>? list) =>
        GetOrCreate(name, value, type, list).value = value;

    public override string ToString() => "Variable name:" + name + ":" + value + " TypeOf " + type;
}

/// <summary>The fork block names taken in one episode.</summary>
/// <remarks>An episode without forks is an empty entry, which the database does not keep; its place still counts.</remarks>
[Quorlin.Engine.KeepsPosition]
public sealed class Forks
{
    /// <summary>
    /// Restarting an episode clears this list but keeps the entry, so later positions in
    /// PurchasedItems.Forks do not move.
    /// </summary>
    public List<string> forks = [];
}
