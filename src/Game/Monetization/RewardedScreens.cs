using StuntDrive.Game.State;

namespace StuntDrive.Game.Monetization;

/// <summary>
/// The screens a rewarded video can pay to, besides the HUD's revive: each stores itself here when it is created
/// and clears its slot when it goes. The ads manager tests a slot for absence before it calls.
/// </summary>
public static class RewardedScreens
{
    /// <summary>The main menu: the no-video and congratulations popups.</summary>
    public static IMainMenuPopups? mainMenu;

    /// <summary>The level selection: the level unlocked by a video.</summary>
    public static ILevelUnlockReward? levelSelection;

    /// <summary>The results screen: the vehicle trial.</summary>
    public static IVehicleTrialReward? resultsScreen;

    internal static void ResetToProcessStart()
    {
        mainMenu = null;
        levelSelection = null;
        resultsScreen = null;
    }
}

/// <summary>What the ads manager asks of the main menu.</summary>
public interface IMainMenuPopups
{
    void showSubMenu(SubMenuNames popup);
}

/// <summary>The level selection's reward for a watched unlock video.</summary>
public interface ILevelUnlockReward
{
    void UnlockLevel();
}

/// <summary>The results screen's reward for a watched vehicle-trial video.</summary>
public interface IVehicleTrialReward
{
    void OnTryNewVehicleSucces();
}
