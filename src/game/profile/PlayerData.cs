using Quorlin.Engine;

/// <summary>The whole player profile, stored as one JSON object per user; the field names are its keys.</summary>
public sealed class PlayerData
{
    /// <summary>The heart cap; not stored.</summary>
    public const int energyMax = 2;

    public int coins = 50;
    public int energy = 2;
    public int experienceLevel = 1;
    public int lastStory;
    public string? nextAdSpin;
    public string? nextFreeSpin;
    public string? nextWatchAd;
    public string? nextFreeCoins;
    public string? nextDailyReward;
    public string achievData = "";
    public string? lastEnergyRefill;
    public string? lastLogin;
    public List<FortuneWheelChest> rewardChests = [];
    public string lastPatchCheck = "";
    public string? currentLanguage;
    public List<PurchasedItems> purchasedItems = new(10);
    public List<int> unlockedScenes = [];
    public bool soundVolume = true;
    public float musicVolume = 1;
    public float textSpeed;
    public bool instantText = true;
    public List<Notification.Developer.Notification> notifications = [];

    public PlayerData()
    {
        Log.Info("Created new playerData");
        var now = Clock.Now;
        var synced = now.SyncedTime();
        nextAdSpin = DateText.Write(now);
        nextFreeSpin = DateText.Write(synced);
        nextWatchAd = DateText.Write(synced);
        nextFreeCoins = DateText.Write(synced);
        lastEnergyRefill = DateText.Write(synced);
        Log.Info("Ending player data");
    }

    // The creation form writes these beside the fields; the stored form leaves them out.
    [System.Text.Json.Serialization.JsonIgnore] public string? NextAdSpin { get => nextAdSpin; set => nextAdSpin = value; }
    [System.Text.Json.Serialization.JsonIgnore] public string? NextFreeSpin { get => nextFreeSpin; set => nextFreeSpin = value; }
    [System.Text.Json.Serialization.JsonIgnore] public string? NextFreeCoins { get => nextFreeCoins; set => nextFreeCoins = value; }
    [System.Text.Json.Serialization.JsonIgnore] public string? NextDailyReward { get => nextDailyReward; set => nextDailyReward = value; }
    [System.Text.Json.Serialization.JsonIgnore] public string? NextWatchAd { get => nextWatchAd; set => nextWatchAd = value; }

    /// <summary>The stored form: every field in order, nothing null.</summary>
    public string Serialize() => JsonFields.ToStoredJson(this);

    public static PlayerData Deserialize(string json) => JsonFields.FromStoredJson<PlayerData>(json);

    /// <summary>The form a new player's record is first written in: the fields, then the five date properties, nulls kept.</summary>
    public string CreationJson()
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(JsonFields.ToJson(this))!.AsObject();
        node["NextAdSpin"] = NextAdSpin;
        node["NextFreeSpin"] = NextFreeSpin;
        node["NextFreeCoins"] = NextFreeCoins;
        node["NextDailyReward"] = NextDailyReward;
        node["NextWatchAd"] = NextWatchAd;
        return node.ToJsonString();
    }

    /// <summary>Puts every count the record holds below zero back to zero, so that none is shown or spent.</summary>
    public void MendCounts()
    {
        coins = AtLeastZero(coins, "crystals");
        energy = AtLeastZero(energy, "hearts");
        foreach (var chest in rewardChests ?? [])
            if (chest is not null) chest.Count = AtLeastZero(chest.Count, $"chests of {chest.Type}");
        foreach (var story in purchasedItems ?? [])
            if (story is not null) story.storyProgress = AtLeastZero(story.storyProgress, $"episodes finished of story {story.story?.storyID}");
    }

    static int AtLeastZero(int count, string what)
    {
        if (count >= 0) return count;
        Log.Warning($"The record holds {count} {what}; taken as 0");
        return 0;
    }

    public override string ToString() => "Coins: " + coins + " energy : " + energy + achievData;
}

/// <summary>Reward chests won on the fortune wheel, by kind.</summary>
public sealed class FortuneWheelChest
{
    [Stored] FortuneWheelChestType type;
    [Stored] int count;

    [System.Text.Json.Serialization.JsonConstructor]
    FortuneWheelChest() { }

    public FortuneWheelChest(FortuneWheelChestType type, int count)
    {
        this.type = type;
        this.count = count;
    }

    [System.Text.Json.Serialization.JsonIgnore] public FortuneWheelChestType Type => type;

    [System.Text.Json.Serialization.JsonIgnore]
    public int Count
    {
        get => count;
        set => count = value;
    }
}

public enum FortuneWheelChestType { CLOTH = 0, HAIRCUT = 1 }
