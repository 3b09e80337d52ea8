using StuntDrive.Engine;
using StuntDrive.Engine.UI;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Menus;

/// <summary>
/// The shortfall popup: how much is still missing and how much the player has. A car unlock and an environment
/// unlock are short of gold; an upgrade (+) is short of cash, and then the popup counts cash.
/// </summary>
public class OutOfCashMenu : Component
{
    /// <summary>The shortfall concerns a car (else an environment); set by the car unlock, never cleared.</summary>
    public static bool isCarBuy;

    /// <summary>The shortfall concerns an upgrade, paid in cash (+).</summary>
    public static bool isUpgrade;

    public UiText? totalCoins;
    public UiText? requiredCoins;
    public PlayerDataSerializeable? playerData;

    /// <summary>Names the currency counted (+): "GOLD" or "CASH".</summary>
    public UiText? currencyLabel;

    protected override void OnEnabled()
    {
        playerData = PlayerDataController.Instance?.playerData;
        if (playerData == null) return;
        var (missing, owned, currency) = Shortfall(playerData);
        if (requiredCoins != null) requiredCoins.Text = MenuAnalytics.Text(Math.Max(0, missing));
        if (totalCoins != null) totalCoins.Text = MenuAnalytics.Text(owned);
        if (currencyLabel != null) currencyLabel.Text = currency;
    }

    /// <summary>What is missing, what the player has, and in which currency.</summary>
    public static (int Missing, int Owned, string Currency) Shortfall(PlayerDataSerializeable p)
    {
        if (isUpgrade && Selected(p) is { } upgraded) return (upgraded.UpgradePrice - p.PlayerCash, p.PlayerCash, "CASH");
        if (isCarBuy)
            return Selected(p) is { } car ? (car.UnlockPrice - p.PlayerGold, p.PlayerGold, "GOLD") : (0, p.PlayerGold, "GOLD");
        var envs = p.envioronmentList;
        int n = p.CurrentEnvironment;
        int price = envs != null && n >= 1 && n <= envs.Count ? envs[n - 1].UnlockPrice : 0;
        return (price - p.PlayerGold, p.PlayerGold, "GOLD");
    }

    private static PlayerCar? Selected(PlayerDataSerializeable p)
    {
        int i = p.CurrentSelectedVehicle - 1;
        return p.CarsList != null && i >= 0 && i < p.CarsList.Count ? p.CarsList[i] : null;
    }
}
