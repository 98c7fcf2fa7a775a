using System.Globalization;
using Quorlin.Engine;

/// <summary>The wheel's prize table: draws the sector of a spin and gives the prize where the wheel stops.</summary>
public sealed class FortuneWheelRewardSystem : Component
{
    public const int REWARDS_COUNT = 8;

    public int _duplicateItemReward = 50;
    public FortuneWheelReward[] rewards = Enumerable.Range(0, REWARDS_COUNT).Select(_ => new FortuneWheelReward()).ToArray();
    public FortuneWheelRewardNotification? notifyPanel;
    /// <summary>The prize window is not shown for an empty sector, so this line says that the spin is over.</summary>
    public EmptySectorNotice? emptyNotice;
    public NPCItemCycleReward? reward;

    public string ChanceString => rewards is { Length: > 0 }
        ? string.Format(CultureInfo.InvariantCulture, "SORT Total Chance : {0}%", rewards.Sum(r => r.Chance))
        : "RewardsDB error";

    protected override void OnCreate() => FortuneWheelManager.GetReward += OnItemDrop;

    protected override void OnDestroy() => FortuneWheelManager.GetReward -= OnItemDrop;

    public void Sort() => rewards = [.. rewards.OrderByDescending(r => r.Chance)];

    public float GetSector()
    {
        if (rewards is not { Length: > 0 }) return 0;
        var random = new Random(unchecked((int)Clock.Now.Ticks));
        var roll = (float)random.NextDouble() * 100;
        Log.Info("RANDOM" + roll.ToString(CultureInfo.InvariantCulture));
        return GetSector(roll);
    }

    /// <summary>The angle of the sector a roll between 0 and 100 falls on, walking the chances in table order.</summary>
    public float GetSector(float roll)
    {
        if (rewards is not { Length: > 0 }) return 0;
        float sum = 0;
        foreach (var r in rewards)
        {
            sum += r.Chance;
            Log.Info("CHANCE" + sum.ToString(CultureInfo.InvariantCulture));
            if (sum < roll) continue;
            Log.Info($"SECTOR {(int)r.Sector} {r.RewardType}");
            return -(int)r.Sector;
        }
        return -(int)rewards[^1].Sector;
    }

    /// <summary>
    /// Gives the prize of a sector at once and keeps it to be shown when the wheel stops there, so that a game closed
    /// or killed mid-spin has the prize with the payment.
    /// </summary>
    public WheelWin Give(Player player, AchievmentSystem system, int sector)
    {
        var prize = rewards.FirstOrDefault(r => (int)r.Sector == sector) ?? new FortuneWheelReward();
        var (coins, hearts) = (player.Coins, player.Energy);
        var duplicate = false;
        switch (prize.RewardType)
        {
            case FortuneWheelRewardType.COINS:
                player.Coins += prize.Count;
                Log.Info($"ADDCOINS {prize.Count}");
                break;
            case FortuneWheelRewardType.ENERGY:
                player.Energy += prize.Count;
                Log.Info($"ADDENERGY {prize.Count}");
                break;
            case FortuneWheelRewardType.CLOTH:
                system.AddStep(EAchievList.WheelCloth);
                duplicate = !GrantItem(player, FortuneWheelChestType.CLOTH);
                DBProcessor.SetPlayerData();
                Log.Info("CLOTH granted");
                break;
            case FortuneWheelRewardType.HAIR:
                duplicate = !GrantItem(player, FortuneWheelChestType.HAIRCUT);
                DBProcessor.SetPlayerData();
                Log.Info("HAIR granted");
                break;
            case FortuneWheelRewardType.NONE:
                system.AddStep(EAchievList.WheelEmpty);
                DBProcessor.SetPlayerData();
                Log.Info("NONE");
                break;
        }
        var win = new WheelWin(sector, prize, duplicate, player.Coins - coins, player.Energy - hearts);
        Kept = win;
        return win;
    }

    /// <summary>The prize given at the start of the spin that is running, until the wheel stops and shows it.</summary>
    public WheelWin? Kept { get; private set; }

    /// <summary>Shows the prize of the sector the wheel stopped on; one not given yet is given first.</summary>
    public void OnItemDrop(Player player, AchievmentSystem system, int sector)
    {
        Log.Info("FINAL ANGLE " + sector.ToString(CultureInfo.InvariantCulture));
        var win = Kept is { } kept && kept.Sector == sector ? kept : Give(player, system, sector);
        Kept = null;
        if (win.Prize.RewardType == FortuneWheelRewardType.NONE)
        {
            emptyNotice?.Show();
            return;
        }
        if (notifyPanel is null) return;
        notifyPanel.Object.SetActive(true);
        notifyPanel.Load(win.Prize, reward, win.Duplicate, _duplicateItemReward);
    }

    // True when the item is new to the player; an item already owned becomes a chest and a few crystals.
    bool GrantItem(Player player, FortuneWheelChestType type)
    {
        if (reward is null) return true;
        var item = type == FortuneWheelChestType.CLOTH ? reward.clothID : reward.haircutID;
        var added = Player.GetPurchasedItems(reward.storyID).AddNPCItemIfNotExist(reward.characterID, type, item);
        Log.Info(type + (added ? "True" : "False"));
        if (added) return true;
        Player.AddRewardChest(type, 1);
        player.Coins += _duplicateItemReward;
        return false;
    }
}

/// <summary>A prize given: its sector and entry, whether the item was owned already, and the crystals and hearts it brought.</summary>
public sealed record WheelWin(int Sector, FortuneWheelReward Prize, bool Duplicate, int Coins, int Hearts);
