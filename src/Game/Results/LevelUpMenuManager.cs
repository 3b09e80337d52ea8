using System.Globalization;
using StuntDrive.Engine;
using StuntDrive.Engine.UI;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Results;

/// <summary>
/// The level-up popup of the menu scene: shows a fixed gold reward and the rank the player reaches, and pays both
/// when confirmed.
/// </summary>
public class LevelUpMenuManager : Component
{
    /// <summary>Gold paid on confirmation.</summary>
    public int Reward = 50;

    /// <summary>Shows the reward.</summary>
    public UiText? requiredCoins;

    /// <summary>Shows the rank after the level-up.</summary>
    public UiText? rankText;

    /// <summary>The progress record, taken when the popup is shown.</summary>
    public PlayerDataSerializeable? playerData;

    /// <summary>The reward was paid for this showing (a second confirmation pays nothing).</summary>
    public bool Rewarded { get; private set; }

    protected override void OnEnabled()
    {
        playerData = PlayerDataController.Instance?.playerData;
        Rewarded = false;
        if (requiredCoins != null) requiredCoins.Text = Reward.ToString(CultureInfo.InvariantCulture);
        if (rankText != null && playerData != null) rankText.Text = (playerData.Rank + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Adds the reward and one rank, and saves.</summary>
    public void giveReward()
    {
        if (Rewarded || playerData == null || PlayerDataController.Instance is not { } controller) return;
        playerData.PlayerGold += Reward;
        playerData.Rank++;
        controller.Save();
        Rewarded = true;
    }
}
