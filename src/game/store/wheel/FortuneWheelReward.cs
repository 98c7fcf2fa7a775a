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
        FortuneWheelRewardType.COINS => Counted("WheelCrystals", _count),
        FortuneWheelRewardType.ENERGY => Counted("WheelHearts", _count),
        FortuneWheelRewardType.CLOTH => ItemFor(cycle?.clothDescription, cycle?.characterDescription),
        FortuneWheelRewardType.HAIR => ItemFor(cycle?.hairDescription, cycle?.characterDescription),
        _ => "",
    };

    static string ItemFor(string? item, string? character) =>
        string.Format(CultureInfo.InvariantCulture, Localization.GetOrKey("WheelItemFor"), Localization.GetOrKey(item ?? ""), Localization.GetOrKey(character ?? ""));

    /// <summary>A count with its noun in the language shown; the phrase holds its forms split by "|": one and many, or one, few and many.</summary>
    public static string Counted(string key, int count)
    {
        var forms = Localization.GetOrKey(key).Split('|');
        var form = forms.Length switch
        {
            3 => forms[RussianForm(count)],
            2 => forms[count == 1 ? 0 : 1],
            _ => forms[0],
        };
        return string.Format(CultureInfo.InvariantCulture, form, count);
    }

    static int RussianForm(int count)
    {
        var tens = count % 100;
        if (tens is >= 11 and <= 14) return 2;
        return (count % 10) switch
        {
            1 => 0,
            >= 2 and <= 4 => 1,
            _ => 2,
        };
    }

    public Sprite? RewardSprite(NPCItemCycleReward? cycle) => _type switch
    {
        FortuneWheelRewardType.HAIR => cycle?.haircutPreviewSprite,
        FortuneWheelRewardType.CLOTH => cycle?.clothPreviewSprite,
        _ => null,
    };

    // The suffix for two to four is the Latin "a"; the texts have always been shown that way.
}
