/*
 * Words and illustrates a prize on a panel that the wheel's prize table switches on just before it
 * calls Load; Close hides it again.
 */
using Quorlin.Engine;

/// <summary>The window that names the prize of a spin, with a picture of a new item.</summary>
public sealed class FortuneWheelRewardNotification : Component
{
    public const string DUPLICATE_TEXT1 = "Вы уже получили ";
    public const string DUPLICATE_TEXT2 = "из этого цикла, мы добавили вам сундук который вы сможете открыть в новом цикле наград, бонусом вам начислено";

    public Image? previewImage;
    public Label? rewardText;

    /// <summary>
    /// The duplicateReward amount is only printed here: the prize table has already added those
    /// coins to the player, 50 unless set otherwise.
    /// </summary>
    public void Load(FortuneWheelReward reward, NPCItemCycleReward? cycleReward, bool isDuplicate, int duplicateReward)
    {
        var item = reward.RewardType is FortuneWheelRewardType.CLOTH or FortuneWheelRewardType.HAIR;
        if (previewImage is not null)
        {
            // Coins and hearts have no sprite, and a duplicate brought a chest instead of the
            // item, so the picture stays hidden for them.
            previewImage.Object.SetActive(item && !isDuplicate);
            previewImage.Sprite = reward.RewardSprite(cycleReward);
        }
        if (rewardText is null) return;
        rewardText.Text = isDuplicate
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1} {2} {3} монет.", DUPLICATE_TEXT1, reward.RewardString(cycleReward), DUPLICATE_TEXT2, duplicateReward)
            : "Вы получили " + reward.RewardString(cycleReward);
    }

    public void Close() => Object.SetActive(false);
}
