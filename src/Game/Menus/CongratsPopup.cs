using StuntDrive.Engine;
using StuntDrive.Engine.UI;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Menus;

/// <summary>The free-gold reward after a watched video: shows the gold its button pays, and pays it (saved at once).</summary>
public class CongratsPopup : Component
{
    public int Reward = 50;
    public UiText? requiredCoins;
    public PlayerDataSerializeable? playerData;

    protected override void OnEnabled()
    {
        playerData = PlayerDataController.Instance?.playerData;
        if (requiredCoins != null) requiredCoins.Text = MenuAnalytics.Text(Reward);
    }

    public void giveReward()
    {
        if (playerData == null) return;
        playerData.PlayerGold += Reward;
        PlayerDataController.Instance?.Save();
    }
}
