using System.Globalization;
using Quorlin.Engine;

/// <summary>The profile singleton: owns the live record for the whole run and guards every coin and heart.</summary>
public sealed class Player : Component
{
    static readonly RunLocal<Player?> s_instance = new();
    static readonly RunLocal<Action<int, int>> s_coinChange = new(() => delegate { });
    static readonly RunLocal<Action<int, int>> s_energyChange = new(() => delegate { });
    static readonly RunLocal<Action<FortuneWheelChestType, int>> s_chestChange = new(() => delegate { });

    public string fileName = "player.io";
    public string directory = "";
    public bool startCalculating;
    PlayerData? playerData;

    /// <summary>Whether the record is a real profile; until then it is a placeholder that is never saved.</summary>
    public bool HasProfile { get; private set; }

    public static event Action<int, int> OnCoinChange { add => s_coinChange.Value += value; remove => s_coinChange.Value = (s_coinChange.Value - value)!; }
    public static event Action<int, int> OnEnergyChange { add => s_energyChange.Value += value; remove => s_energyChange.Value = (s_energyChange.Value - value)!; }
    public static event Action<FortuneWheelChestType, int> OnRewardChestCountChange { add => s_chestChange.Value += value; remove => s_chestChange.Value = (s_chestChange.Value - value)!; }

    public static Player Instance
    {
        get
        {
            if (s_instance.Value is { IsAlive: true } live) return live;
            var o = new SceneObject("Player");
            SceneManager.ActiveScene?.Add(o);
            var player = o.Add(new Player());
            if (s_instance.Value != player)
            {
                s_instance.Value = player;
                player.EnsureRefill();
                SceneObject.KeepAcrossScenes(o);
            }
            Log.Info("player created");
            return player;
        }
    }

    public static Player? Existing => s_instance.Value is { IsAlive: true } live ? live : null;

    public static PlayerData PlayerData
    {
        get
        {
            var player = Instance;
            return player.playerData ??= new PlayerData();
        }
        set
        {
            var player = Instance;
            player.playerData = value;
            player.HasProfile = true;
        }
    }

    protected override void OnCreate()
    {
        if (s_instance.Value is { IsAlive: true } other && other != this)
        {
            SceneObject.Destroy(Object);
            return;
        }
        s_instance.Value = this;
        playerData ??= new PlayerData();
        EnsureRefill();
        SceneObject.KeepAcrossScenes(Object);
    }

    void EnsureRefill()
    {
        if (Object.GetComponent<PlayerEnergyRefill>() is null) Object.Add(new PlayerEnergyRefill());
    }

    protected override void OnFocus(bool focused)
    {
        // Only a live connection is dropped and remade; one that is already down is being retried.
        if (focused && DBProcessor.ConnectionState) DBProcessor.GoOffline();
    }

    protected override void OnPause(bool paused)
    {
        if (paused && SceneManager.ActiveScene?.Name != "loader") DBProcessor.SetPlayerData();
    }

    protected override void OnDisable() => DBProcessor.SetPlayerData();

    PlayerData Data => playerData ??= new PlayerData();

    public int Coins
    {
        get => Data.coins;
        set => Spend(ref Data.coins, value, s_coinChange.Value);
    }

    public int Energy
    {
        get => Data.energy;
        set => Spend(ref Data.energy, value, s_energyChange.Value);
    }

    // Both currencies save the whole record on every change, then tell their listeners by how much it moved.
    static void Spend(ref int field, int value, Action<int, int> changed)
    {
        var old = field;
        field = Count(old, value);
        DBProcessor.SetPlayerData();
        if (field != old) changed(field - old, old);
    }

    /// <summary>The count a change of <paramref name="old"/> to <paramref name="value"/> leaves: never below zero, never wrapped.</summary>
    /// <remarks>
    /// Callers add with <c>+=</c>, which wraps past <see cref="int.MaxValue"/> before a setter sees the sum. From a count
    /// that is never below zero, adding one 32-bit amount can fall further than <see cref="int.MinValue"/> below it
    /// only by wrapping, so that sum is held at the top; any other value below zero is an overdraft, held at zero.
    /// </remarks>
    public static int Count(int old, int value)
    {
        if ((long)value - Math.Max(old, 0) < int.MinValue) return int.MaxValue;
        return Math.Max(value, 0);
    }

    public int LastStory
    {
        get => Data.lastStory;
        set
        {
            Data.lastStory = value;
            DBProcessor.SetPlayerData();
        }
    }

    public string? CurrentLanguage
    {
        get => Data.currentLanguage;
        set => Data.currentLanguage = value;
    }

    public DateTime LastEnergyRefill
    {
        get => DateText.Read(Data.lastEnergyRefill);
        set => Data.lastEnergyRefill = DateText.Write(value);
    }

    public DateTime LastLogin
    {
        get => string.IsNullOrEmpty(Data.lastLogin) ? Clock.Now.SyncedTime() : DateText.Read(Data.lastLogin);
        set => Data.lastLogin = DateText.Write(value);
    }

    public DateTime NextAdSpin { get => DateText.Read(Data.nextAdSpin); set => Data.nextAdSpin = DateText.Write(value); }
    public DateTime NextWatchAd { get => DateText.Read(Data.nextWatchAd); set => Data.nextWatchAd = DateText.Write(value); }
    public DateTime NextFreeSpin { get => DateText.Read(Data.nextFreeSpin); set => Data.nextFreeSpin = DateText.Write(value); }
    public DateTime NextFreeCoins { get => DateText.Read(Data.nextFreeCoins); set => Data.nextFreeCoins = DateText.Write(value); }

    public bool IsEnergyMax() => Data.energy >= PlayerData.energyMax;
    public bool IsEnergyNotNull() => Data.energy > 0;
    public bool ProceedIfEnoughCoins(int value) => Data.coins >= value;

    /// <summary>Takes hearts only when more than asked are left; an equal count is refused.</summary>
    public bool ProceedIfEnoughEnergy(int value)
    {
        if (Data.energy <= value) return false;
        Energy = Data.energy - value;
        return true;
    }

    public void SetCoinsSilent(int val) => Data.coins = Count(Data.coins, val);
    public void SetEnergySilent(int val) => Data.energy = Count(Data.energy, val);

    public void UnlockScene(int val)
    {
        if (Data.unlockedScenes.Contains(val)) return;
        Data.unlockedScenes.Add(val);
        DBProcessor.SetPlayerData();
    }

    public bool IsSceneLocked(int val) => !Data.unlockedScenes.Contains(val);

    /// <summary>Adopts the record the gateway last loaded or created.</summary>
    public void SetPlayerData()
    {
        if (DBProcessor.pd is not { } loaded) return;
        playerData = loaded;
        HasProfile = true;
        AchievmentSystem.Instance.Deserialize(loaded.achievData);
    }

    /// <summary>Keeps the achievements' progress in the record and saves it.</summary>
    public void AchievmentCallback()
    {
        Data.achievData = AchievmentSystem.Instance.Serialize();
        DBProcessor.SetPlayerData();
    }

    public void Init() { }

    public void SynchronizeTimers(long serverTimeOffset)
    {
        NextFreeSpin = NextFreeSpin.AddMilliseconds(serverTimeOffset);
        NextAdSpin = NextAdSpin.AddMilliseconds(serverTimeOffset);
        NextWatchAd = NextWatchAd.AddMilliseconds(serverTimeOffset);
        LastEnergyRefill = LastEnergyRefill.AddMilliseconds(serverTimeOffset);
    }

    public string GetRemainingTimeText(DateTime nextSpin) => SpanText(nextSpin - Clock.Now.SyncedTime());

    /// <summary>A span as hours, minutes and seconds, its days and sign dropped.</summary>
    public static string SpanText(TimeSpan span) => span.Duration().ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);

    public static int GetRewardChestCount(FortuneWheelChestType type) => PlayerData.rewardChests.FirstOrDefault(c => c.Type == type)?.Count ?? 0;

    public static void AddRewardChest(FortuneWheelChestType type, int value)
    {
        var chests = PlayerData.rewardChests;
        var chest = chests.FirstOrDefault(c => c.Type == type);
        if (chest is null) chests.Add(chest = new FortuneWheelChest(type, value));
        else chest.Count = Count(chest.Count, chest.Count + value);
        s_chestChange.Value(type, chest.Count);
    }

    /// <summary>The per-story record of a story, appended when the story is new. Never saves.</summary>
    public static PurchasedItems GetPurchasedItems(int storyID)
    {
        var data = PlayerData;
        data.purchasedItems ??= [];
        var found = data.purchasedItems.FirstOrDefault(p => p.story.storyID == storyID);
        if (found is not null) return found;
        var made = new PurchasedItems();
        made.story.storyID = storyID;
        data.purchasedItems.Add(made);
        return made;
    }

    public static Notification.Developer.Notification GetValueNotification(string id)
    {
        var data = PlayerData;
        data.notifications ??= [];
        var found = data.notifications.FirstOrDefault(n => n.name == id);
        if (found is not null) return found;
        found = new Notification.Developer.Notification { name = id, value = false };
        data.notifications.Add(found);
        return found;
    }

    public static void SetValueNotification(string id, bool value) => GetValueNotification(id).value = value;
}
