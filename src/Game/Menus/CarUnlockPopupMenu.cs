using StuntDrive.Engine;
using StuntDrive.Engine.UI;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Menus;

/// <summary>The price confirmation of a car unlock (gold) or, with <see cref="isUpgrade"/>, of an upgrade (cash).</summary>
public class CarUnlockPopupMenu : Component
{
    public UiText? requiredCoins;
    public PlayerDataSerializeable? playerData;
    public bool isUpgrade;

    protected override void OnEnabled()
    {
        playerData = PlayerDataController.Instance?.playerData;
        var cars = playerData?.CarsList;
        int i = (playerData?.CurrentSelectedVehicle ?? 0) - 1;
        if (cars == null || i < 0 || i >= cars.Count || requiredCoins == null) return;
        requiredCoins.Text = MenuAnalytics.Text(isUpgrade ? cars[i].UpgradePrice : cars[i].UnlockPrice);
    }
}
