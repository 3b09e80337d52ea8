using StuntDrive.Engine;
using StuntDrive.Game.Monetization;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Menus;

/// <summary>
/// The mode selection screen: six mode buttons (1 free ... 6 mega ramp). Free driving loads its scene at once; the
/// others go on to the environment selection. Two lock covers hide modes until the player has got far enough in
/// the others, and the screen shows a menu interstitial once per visit of the menu scene.
/// </summary>
public class ModeSelectionMenu : Component
{
    public const float AdDelay = 0.5f;

    /// <summary>The interstitial of this screen was shown during this visit of the menu scene.</summary>
    public bool isAdShown;

    /// <summary>Cover of the first gated mode; its button shows the unlock info.</summary>
    public SceneObject? lockOverlay;

    /// <summary>Cover of the mega-ramp mode.</summary>
    public SceneObject? MegaRampLock;

    public int challengeModeUnlockLevel = 5;
    public int megaRampUnlockLevel = 10;

    private static MainMenuManager? Menu => MainMenuManager.Instance;

    protected override void OnEnabled()
    {
        if (PlayerDataController.Instance?.playerData is { } p)
        {
            lockOverlay?.SetActive(p.LastUnlockedLevel < challengeModeUnlockLevel && p.LastUnlockedMultiLevel < challengeModeUnlockLevel
                                   && p.LAstUnlockEndlessmOde < challengeModeUnlockLevel);
            MegaRampLock?.SetActive(p.LastUnlockedLevel < megaRampUnlockLevel && p.LastUnlockedMultiLevel < megaRampUnlockLevel
                                    && p.LAstUnlockEndlessmOde < megaRampUnlockLevel && p.LastUnlockedLevelMega < megaRampUnlockLevel);
        }
        // Without an ads manager there is no ad to show (the screen works without ads).
        if (!isAdShown && AdsManager.instance is { } ads && ads.isMenuAdReadyToShow())
        {
            Menu?.showSubMenu(SubMenuNames.viewads);
            // The notice promised an ad: it comes even if the player leaves the screen within the half second.
            ScheduleCall(nameof(showAd), AdDelay, keepWhileInactive: true);
        }
    }

    public void SelectMode(int id)
    {
        LoadLevel(id);
        MenuAnalytics.Report("SelectMode", "GameMode", MenuAnalytics.Text(id));
    }

    public void LoadLevel(int id)
    {
        if (id == 1)
        {
            MConstants.CurrentGameMode = MConstants.GAME_MODES.FREE;
            Menu?.showSubMenu(SubMenuNames.LOADING);
            if (PlayerDataController.Instance?.playerData is { } p) p.CurrentEnvironment = 1;
            Runtime.Scenes.LoadInBackground(MConstants.Env_1);
            return;
        }
        if (id is >= 2 and <= 6)
        {
            MConstants.CurrentGameMode = (MConstants.GAME_MODES)(id - 1);
            Menu?.showMenu(MenuNames.ENVIORNMENT_SELECTION);
        }
    }

    public void showEndlessLockInfo() => Menu?.showSubMenu(SubMenuNames.UNLOCK_MODE_INFO);

    public void showMegaRampLockInfo() => Menu?.showSubMenu(SubMenuNames.UNLOCK_Mega_MODE_INFO);

    public void showAd()
    {
        isAdShown = true;
        AdsManager.instance?.showChartBoostInterstial();
        Menu?.CloseSubMenu();
    }
}
