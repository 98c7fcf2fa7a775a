/*
 * Keeps one story's ownership lists, taken forks, other characters' wardrobes and progress, along
 * with its StoryData. The Got methods search these lists, and the Add methods for owned things put
 * a value in only if it is absent. GotSlotItem and AddSlotItem route a wardrobe slot to the
 * matching list. Forks is indexed by storyProgress, so the progress counter decides which episode
 * a fork is filed under. Adding a new command or fork calls DBProcessor.SetPlayerData at once; the
 * other changes stay in memory until a caller does so.
 */
using Quorlin.Engine;

/// <summary>What the player owns and has done in one story, with the story's saved state.</summary>
public sealed class PurchasedItems
{
    public string? characterName;
    public List<int> purchasedCloth = [];
    public List<int> purchasedHair = [];
    public List<int> purchasedJewelry = [];
    public List<int> purchasedType = [];
    public List<int> purchasedCommands = [];
    public List<string> forks = [];
    /// <summary>
    /// The position is the episode's progress number, so entries are padded or emptied in place;
    /// removing one would shift later episodes' forks to the wrong number.
    /// </summary>
    public List<Forks> Forks = [];
    public List<string> purchasedItems = [];
    public List<int> purchasedRooms = [];
    public List<int> WardrobeAvalibleCloth = [];
    public List<int> WardrobeAvalibleHair = [];
    public List<int> WardrobeAvalibleJewelry = [];
    public List<int> WardrobeAvalibleType = [];
    public int WardrobecurrentRace;
    public int WardrobecurrentCloth;
    public int WardrobecurrentHair;
    public int WardrobecurrentJewelry;
    public int Element;
    public List<NPCAvalibleItems> npcAvalibleItems = [];
    // Lives only in memory: the stored form leaves it out, so it is empty after every load.
    List<SerializedVariable>? variables = [];
    public int storyProgress;
    public StoryData story = new();

    [System.Text.Json.Serialization.JsonIgnore]
    public string? CharacterName
    {
        get => characterName;
        set { }
    }

    public bool GotCloth(int index)
    {
        var got = purchasedCloth.Contains(index);
        Log.Info($"GOT CLOTH {index} {got}");
        return got;
    }

    public bool GotHair(int index) => purchasedHair.Contains(index);
    public bool GotJewelry(int index) => purchasedJewelry.Contains(index);
    public bool GotType(int index) => purchasedType.Contains(index);
    public bool GotRoom(int index) => purchasedRooms.Contains(index);
    public bool GotItem(string name) => purchasedItems.Contains(name);

    /// <summary>
    /// UNUSABLE items are looked up by itemName and ignore index; the other handled slots use index
    /// and ignore the name. CHARACTER and VARIABLE have no list here and give false.
    /// </summary>
    public bool GotSlotItem(int index, EBodySlot slot, string itemName) => slot switch
    {
        EBodySlot.UNUSABLE => GotItem(itemName),
        EBodySlot.CLOTH => GotCloth(index),
        EBodySlot.HAIR => GotHair(index),
        EBodySlot.ACCESSORY => GotJewelry(index),
        EBodySlot.ROOM => GotRoom(index),
        EBodySlot.TYPE => GotType(index),
        _ => false,
    };

    /// <summary>
    /// Takes the list by reference so that a null field itself is replaced by a new list. Returns
    /// true only when the value went in, which AddCloth, AddRoom and AddItem use to log real
    /// additions only.
    /// </summary>
    static bool AddOnce<T>(ref List<T> list, T value)
    {
        list ??= [];
        if (list.Contains(value)) return false;
        list.Add(value);
        return true;
    }

    public void AddCloth(int index)
    {
        if (AddOnce(ref purchasedCloth, index)) Log.Info($"ADDED CLOTH {index}");
    }

    public void AddHair(int index) => AddOnce(ref purchasedHair, index);
    public void AddJewelry(int index) => AddOnce(ref purchasedJewelry, index);
    public void AddType(int index) => AddOnce(ref purchasedType, index);

    public void AddRoom(int index)
    {
        if (AddOnce(ref purchasedRooms, index)) Log.Info($"ADDED ROOM {index}");
    }

    public void AddItem(string name)
    {
        if (AddOnce(ref purchasedItems, name)) Log.Info("ADDED ITEM " + name);
    }

    /// <summary>
    /// Slots without a case change nothing: rooms are added through AddRoom, and UNUSABLE items
    /// through AddItem, which needs a name this method is not given.
    /// </summary>
    public void AddSlotItem(int index, EBodySlot slot)
    {
        switch (slot)
        {
            case EBodySlot.CLOTH: AddCloth(index); break;
            case EBodySlot.HAIR: AddHair(index); break;
            case EBodySlot.ACCESSORY: AddJewelry(index); break;
            case EBodySlot.TYPE: AddType(index); break;
        }
    }

    public bool GotCommand(int index) => purchasedCommands.Contains(index);

    public void AddCommand(int index)
    {
        purchasedCommands ??= [];
        if (purchasedCommands.Contains(index)) return;
        Log.Info($"ADDED COMMAND {index}");
        purchasedCommands.Add(index);
        DBProcessor.SetPlayerData();
    }

    public void AddFork(string id) => AddFork(id, storyProgress, countIsError: false);

    public void AddFork(string id, int progress) => AddFork(id, progress, countIsError: true);

    /// <summary>
    /// Both public overloads end here. Missing entries up to the given progress are padded first:
    /// with one entry and progress 2, two are added, the count becomes 3 and Forks[2] exists.
    /// countIsError only picks the log level for that padding: an explicit progress logs it as an
    /// error, the story's own progress as information. A negative progress pads nothing and fails
    /// at the index.
    /// </summary>
    void AddFork(string id, int progress, bool countIsError)
    {
        Forks ??= [];
        if (Forks.Count < progress + 1)
        {
            while (Forks.Count < progress + 1) Forks.Add(new Forks());
            var message = "Forks.Count = " + Forks.Count;
            if (countIsError) Log.Error(message);
            else Log.Info(message);
        }
        var entry = Forks[progress];
        if (entry.forks.Contains(id)) return;
        Log.Info("ADDED fork " + id);
        entry.forks.Add(id);
        DBProcessor.SetPlayerData();
    }

    /// <summary>
    /// Asks about the current episode only: a fork taken at progress 1 is no longer found here once
    /// AddProgress has moved on to 2.
    /// </summary>
    public bool GotFork(string id) => GotFork(id, storyProgress);

    /// <summary>Whether a fork was taken in an episode; an episode with no entry yet has taken none.</summary>
    public bool GotFork(string id, int progress) =>
        Forks is not null && progress >= 0 && progress < Forks.Count && Forks[progress].forks.Contains(id);

    public bool GotOLDFork(string id) => forks.Contains(id);

    /// <summary>
    /// Creates and adds the entry on a miss, so even a lookup can change the record; GotNPCItem
    /// does its own search and adds nothing.
    /// </summary>
    public NPCAvalibleItems GetNPCAvalibleItems(string id)
    {
        var entry = npcAvalibleItems.FirstOrDefault(n => n.id == id);
        if (entry is not null) return entry;
        entry = new NPCAvalibleItems(id);
        npcAvalibleItems.Add(entry);
        return entry;
    }

    public bool GotNPCItem(string id, EBodySlot slot, int itemId)
    {
        var entry = npcAvalibleItems.FirstOrDefault(n => n.id == id);
        return slot switch
        {
            EBodySlot.HAIR => entry?.avalibleHaircuts.Contains(itemId) ?? false,
            EBodySlot.CLOTH => entry?.avalibleClothes.Contains(itemId) ?? false,
            _ => false,
        };
    }

    /// <summary>
    /// Returns true only for a new unlock. A new entry's lists already hold 0, so adding item 0 for
    /// an unknown id creates the entry yet returns false.
    /// </summary>
    public bool AddNPCItemIfNotExist(string id, FortuneWheelChestType slot, int itemId)
    {
        var entry = GetNPCAvalibleItems(id);
        var list = slot switch
        {
            FortuneWheelChestType.HAIRCUT => entry.avalibleHaircuts,
            FortuneWheelChestType.CLOTH => entry.avalibleClothes,
            _ => null,
        };
        if (list is null || list.Contains(itemId)) return false;
        list.Add(itemId);
        return true;
    }

    public List<SerializedVariable> GetVariables() => variables ??= [];

    public void SetVariables(List<SerializedVariable> newVar) => variables = newVar;

    public T? GetVariable<T>(string key) where T : class
    {
        var list = GetVariables();
        Log.Warning("Variables count" + list.Count + " in list.");
        foreach (var v in list) Log.Warning("Variable " + v.name + " in list.");
        var found = list.FirstOrDefault(v => v.name == key);
        if (found is null)
        {
            Log.Warning("Variable " + key + " not found.");
            return default;
        }
        return found as T;
    }

    public int GetStoryProgress() => storyProgress;

    public void AddProgress() => storyProgress++;
}

/// <summary>Another character's wardrobe state: what they wear and what is unlocked.</summary>
public sealed class NPCAvalibleItems
{
    public string id = "";
    public int currentCloth;
    public int currentHaircut;
    public List<int> avalibleClothes = [0];
    public List<int> avalibleHaircuts = [0];

    [System.Text.Json.Serialization.JsonConstructor]
    NPCAvalibleItems() { }

    public NPCAvalibleItems(string id) => this.id = id;
}

/// <summary>Wardrobe slots of a story item.</summary>
public enum EBodySlot { UNUSABLE = 0, CLOTH = 1, HAIR = 2, ACCESSORY = 3, ROOM = 4, CHARACTER = 5, TYPE = 6, VARIABLE = 7 }
