using System.Globalization;
using Quorlin.Engine;

/// <summary>Shows how many reward chests of one kind the player holds, and nothing when there are none.</summary>
public sealed class FortuneWheelUIChest : Component
{
    public FortuneWheelChestType chestType;
    public Label? chestCountText;
    public SceneObject? content;

    protected override void OnEnable()
    {
        Player.OnRewardChestCountChange += RewardChestCountChange;
        RewardChestCountChange(chestType, Player.GetRewardChestCount(chestType));
    }

    protected override void OnDisable() => Player.OnRewardChestCountChange -= RewardChestCountChange;

    public void RewardChestCountChange(FortuneWheelChestType type, int count)
    {
        if (type != chestType) return;
        content?.SetActive(count > 0);
        if (count > 0 && chestCountText is not null) chestCountText.Text = count.ToString(CultureInfo.CurrentCulture);
    }
}
