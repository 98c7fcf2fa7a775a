using System.Globalization;
using Quorlin.Engine;

/// <summary>The wheel's sectors; the value is minus the sector's angle, in degrees, and the name says what it is drawn with.</summary>
public enum FortuneWheelRewardSector
{
    SECTOR45_COINS100 = -45,
    SECTOR90_COINS15 = -90,
    SECTOR135_CLOTH = -135,
    SECTOR180_ENERGY3 = -180,
    SECTOR225_COINS5 = -225,
    SECTOR270_NOTHING = -270,
    SECTOR315_ENERGY1 = -315,
    SECTOR360_HAIRCUT = -360,
}

public enum FortuneWheelRewardType { COINS = 0, ENERGY = 1, CLOTH = 2, HAIR = 3, NONE = 4 }

/// <summary>The two ways to start a spin.</summary>
public enum SpinType { Free = 0, Ad = 1 }

/// <summary>One prize of the wheel: its chance in percent, its sector, its kind and, for crystals and hearts, how many.</summary>
public sealed class FortuneWheelReward
{
    const string Hearts = "Эликсир";

    public float _chance;
    public FortuneWheelRewardSector _sector;
    public FortuneWheelRewardType _type;
    public int _count;

    public float Chance => _chance;
    public FortuneWheelRewardSector Sector => _sector;
    public string Type => _sector.ToString();
    public FortuneWheelRewardType RewardType => _type;
    public int Count => _count;
    public bool CheckIfHide => _type is FortuneWheelRewardType.CLOTH or FortuneWheelRewardType.HAIR or FortuneWheelRewardType.NONE;

    public string RewardString(NPCItemCycleReward? cycle) => _type switch
    {
        FortuneWheelRewardType.COINS => string.Format(CultureInfo.InvariantCulture, "{0} Монет.", _count),
        FortuneWheelRewardType.ENERGY => string.Format(CultureInfo.InvariantCulture, "{0} {1}", _count, BeautifyStringByCount(Hearts, _count)),
        FortuneWheelRewardType.CLOTH => cycle?.clothDescription + " для " + cycle?.characterDescription,
        FortuneWheelRewardType.HAIR => cycle?.hairDescription + " для " + cycle?.characterDescription,
        _ => "",
    };

    public Sprite? RewardSprite(NPCItemCycleReward? cycle) => _type switch
    {
        FortuneWheelRewardType.HAIR => cycle?.haircutPreviewSprite,
        FortuneWheelRewardType.CLOTH => cycle?.clothPreviewSprite,
        _ => null,
    };

    // The suffix for two to four is the Latin "a"; the texts have always been shown that way.
    public static string BeautifyStringByCount(string s, int count) => count switch
    {
        1 => s,
        < 5 => s + "a",
        _ => s + "ов",
    };
}
