/*
 * Turns a fixed table of steps and rewards into the list of achievements. A row's position becomes
 * its list index, which AchievmentSystem reaches by casting EAchievList and also writes into saved
 * progress. The rows must therefore stay in the order of the enum's values, and a row put in the
 * middle would shift the meaning of saved pairs.
 */
using Quorlin.Engine;

/// <summary>The game's sixteen achievements, in the order of their identifiers; names and descriptions are phrase keys.</summary>
public static class AuthoredAchievements
{
    // The wheel counts its spins, its empty sectors and its clothes by these positions.
    static readonly (EAchievList Id, EAchievCategory Category, int Steps, int Reward)[] s_table =
    [
        (EAchievList.FirstEpisode, EAchievCategory.GLOBAL, 1, 3),
        (EAchievList.FirstChoice, EAchievCategory.GLOBAL, 1, 1),
        (EAchievList.FirstPurchase, EAchievCategory.GLOBAL, 1, 2),
        (EAchievList.FirstOutfit, EAchievCategory.GLOBAL, 1, 2),
        (EAchievList.TenEpisodes, EAchievCategory.GLOBAL, 10, 10),
        (EAchievList.ZephFirstEpisode, EAchievCategory.Sylvaro, 1, 5),
        (EAchievList.ZephLetter, EAchievCategory.Sylvaro, 1, 2),
        (EAchievList.ZephOars, EAchievCategory.Sylvaro, 1, 2),
        (EAchievList.ZephNamed, EAchievCategory.Sylvaro, 1, 1),
        (EAchievList.Collector, EAchievCategory.Sylvaro, 4, 5),
        (EAchievList.Friendly, EAchievCategory.Sylvaro, 3, 3),
        (EAchievList.NightOwl, EAchievCategory.Sylvaro, 1, 2),
        (EAchievList.WheelSpin, EAchievCategory.GLOBAL, 10, 5),
        (EAchievList.KindHeart, EAchievCategory.Sylvaro, 5, 3),
        (EAchievList.WheelEmpty, EAchievCategory.GLOBAL, 3, 3),
        (EAchievList.WheelCloth, EAchievCategory.GLOBAL, 1, 3),
    ];

    /// <summary>
    /// Makes new records on each call, with no steps taken and state NONE. Phrase keys come from
    /// the identifier's name: FirstEpisode gives \"AchievFirstEpisode\" and
    /// \"AchievFirstEpisodeD\", so renaming a member changes its keys and its icon's path.
    /// </summary>
    public static List<Achievment> Make(Content? content) =>
    [
        .. s_table.Select(row => new Achievment
        {
            achievName = "Achiev" + row.Id,
            achievDescription = "Achiev" + row.Id + "D",
            category = row.Category,
            achievImage = Icon(content, row.Id),
            achievTotalSteps = row.Steps,
            achievReward = row.Reward,
        }),
    ];

    static Sprite? Icon(Content? content, EAchievList id)
    {
        // Without content or a picture under this key, the achievement has no icon.
        var key = "UI/Achievements/" + id;
        return content?.Exists(key) == true ? content.LoadSprite(key) : null;
    }
}
