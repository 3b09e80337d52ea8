using StuntDrive.Engine;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Menus;

/// <summary>
/// The environment selection screen: the player picks the look (sky and track textures) the levels are played
/// in; the level selection follows. A locked environment is bought with gold from its lock cover.
/// </summary>
public class EnviornmentSelectionMenu : Component
{
    public MainMenuManager? menuManger;

    private MainMenuManager? Menu => menuManger ?? MainMenuManager.Instance;

    /// <summary>The sky index (0 day, 1 sunset, 2 night) environment <paramref name="environment"/> (1-based) plays.</summary>
    public static int SkyOf(int environment) => environment - 1;

    /// <summary>Takes the environment's look and opens the level selection (no lock is tested here).</summary>
    public void SelectEnviornMent(int id)
    {
        MConstants.CurrentEnvSkyID = id;
        Menu?.showMenu(MenuNames.LEVEL_SELECTION);
    }

    /// <summary>Buys environment <c>CurrentEnvironment</c> (the caller made sure the gold covers it) and plays it.</summary>
    public void UnlockEnviornment()
    {
        if (PlayerDataController.Instance is not { playerData: { } record } controller) return;
        int n = record.CurrentEnvironment;
        if (record.envioronmentList is not { } list || n < 1 || n > list.Count)
        {
            Log.Warning($"Environment {n} is not in the progress record; nothing is bought.");
            return;
        }
        var e = list[n - 1];
        record.PlayerGold -= e.UnlockPrice;
        e.isLocked = false;
        controller.Save();
        Menu?.RefreshData();
        // The bought environment's own sky: environment k is sky k - 1 (1-based numbers, 0-based skies).
        SelectEnviornMent(SkyOf(n));
        MenuAnalytics.Report("UnlockEnviroment", "Enviroment", MenuAnalytics.Text(n));
    }

    /// <summary>
    /// The lock cover's button (+): names the environment as the one to buy, then offers it when the gold covers
    /// the price and shows the gold still missing when it does not.
    /// </summary>
    public void openEnvironmentUnlockPopup(int environmentId)
    {
        if (PlayerDataController.Instance?.playerData is not { } record || record.envioronmentList is not { } list) return;
        if (environmentId < 1 || environmentId > list.Count) return;
        record.CurrentEnvironment = environmentId;
        if (record.PlayerGold >= list[environmentId - 1].UnlockPrice) Menu?.showSubMenu(SubMenuNames.ENV_UNLOCK_POPUP);
        else
        {
            OutOfCashMenu.isCarBuy = false;
            OutOfCashMenu.isUpgrade = false;
            Menu?.showSubMenu(SubMenuNames.OUT_OF_CASH);
        }
    }
}
