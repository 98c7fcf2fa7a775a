using Quorlin.Engine;

/// <summary>What the wheel offers now: its prize table, laid out as the wheel is drawn, and the items of the current cycle.</summary>
public static class WheelPrizes
{
    const int ZephStory = 0;

    /// <summary>One entry a sector; the chances add up to 100.</summary>
    public static FortuneWheelReward[] Table() =>
    [
        new() { _sector = FortuneWheelRewardSector.SECTOR45_COINS100, _type = FortuneWheelRewardType.COINS, _count = 100, _chance = 2 },
        new() { _sector = FortuneWheelRewardSector.SECTOR90_COINS15, _type = FortuneWheelRewardType.COINS, _count = 15, _chance = 18 },
        new() { _sector = FortuneWheelRewardSector.SECTOR135_CLOTH, _type = FortuneWheelRewardType.CLOTH, _chance = 5 },
        new() { _sector = FortuneWheelRewardSector.SECTOR180_ENERGY3, _type = FortuneWheelRewardType.ENERGY, _count = 3, _chance = 5 },
        new() { _sector = FortuneWheelRewardSector.SECTOR225_COINS5, _type = FortuneWheelRewardType.COINS, _count = 5, _chance = 30 },
        new() { _sector = FortuneWheelRewardSector.SECTOR270_NOTHING, _type = FortuneWheelRewardType.NONE, _chance = 20 },
        new() { _sector = FortuneWheelRewardSector.SECTOR315_ENERGY1, _type = FortuneWheelRewardType.ENERGY, _count = 1, _chance = 15 },
        new() { _sector = FortuneWheelRewardSector.SECTOR360_HAIRCUT, _type = FortuneWheelRewardType.HAIR, _chance = 5 },
    ];

    /// <summary>This cycle dresses Mara of the Winds of Zeph: a sea cloak and a sailor's braid.</summary>
    // The texts follow "Вы получили" and "для", so the name is in the genitive; item 0 of a slot is what every
    // character starts with, so the prizes are the next ones.
    public static NPCItemCycleReward Cycle(Content? content) => new()
    {
        storyID = ZephStory,
        characterID = "Mara",
        characterDescription = "Мары",
        clothID = 1,
        clothDescription = "Морской плащ",
        haircutID = 1,
        hairDescription = "Матросская коса",
        clothPreviewSprite = content?.Exists("UI/Wheel/Cloak") == true ? content.LoadSprite("UI/Wheel/Cloak") : null,
        haircutPreviewSprite = content?.Exists("UI/Wheel/Braid") == true ? content.LoadSprite("UI/Wheel/Braid") : null,
    };
}
