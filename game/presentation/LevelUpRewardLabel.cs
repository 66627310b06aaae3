using System.Globalization;
using Aftermath.Engine;
using IdleFramework;

/// <summary>The level-up popup's texts: the level just reached and the reward that closing the popup pays.</summary>
public sealed class LevelUpRewardLabel : MonoBehaviour
{
    private const string CoinIcon = " <sprite index=0>";

    public Text? rewardText;
    public Text? levelText;

    private float shownReward = float.NaN;
    private int shownLevel = -1;

    protected override void LateUpdate()
    {
        var game = IdleManager.Instance;
        if (game == null) return;
        // The reward reads 0 once paid; the popup keeps the amount it showed while it fades out.
        float reward = game.LevelUpReward;
        if (rewardText != null && reward > 0f && !reward.Equals(shownReward))
        {
            shownReward = reward;
            rewardText.text = "+" + Extensions.FormatCoins(reward) + CoinIcon;
        }
        if (levelText != null && game.level != shownLevel)
        {
            shownLevel = game.level;
            levelText.text = "LEVEL " + (shownLevel + 1).ToString(CultureInfo.InvariantCulture);
        }
    }
}
