using Quorlin.Engine;

/// <summary>The window that names the prize of a spin, with a picture of a new item.</summary>
public sealed class FortuneWheelRewardNotification : Component
{
    public Image? previewImage;
    public Label? rewardText;

    public void Load(FortuneWheelReward reward, NPCItemCycleReward? cycleReward, bool isDuplicate, int duplicateReward)
    {
        var item = reward.RewardType is FortuneWheelRewardType.CLOTH or FortuneWheelRewardType.HAIR;
        if (previewImage is not null)
        {
            previewImage.Object.SetActive(item && !isDuplicate);
            previewImage.Sprite = reward.RewardSprite(cycleReward);
        }
        if (rewardText is null) return;
        var prize = reward.RewardString(cycleReward);
        rewardText.Text = isDuplicate
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.GetOrKey("WheelDuplicate"), prize, FortuneWheelReward.Counted("WheelCrystals", duplicateReward))
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.GetOrKey("WheelWon"), prize);
    }

    public void Close() => Object.SetActive(false);
}
