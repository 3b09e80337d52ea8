using StuntDrive.Engine;
using StuntDrive.Game.Level;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Monetization;

/// <summary>
/// The game's one entry to advertising: screens ask it for the banner, the native ad, an interstitial or a
/// rewarded video, and whether one is ready. It applies the player's ad removal, alternates the pause's two
/// interstitial kinds, and pays a watched rewarded video to the screen that asked for it (by the reward purpose
/// flags: level unlock, then revive, then vehicle trial, else free gold). The loading, showing and retrying is
/// the listener's. One instance lives for the run; everything runs on the main thread.
/// </summary>
public class AdsManager : Component, IAdsManager
{
    public static AdsManager? instance;

    /// <summary>The pending rewarded video unlocks a level (level selection).</summary>
    public static bool isUnLockLevel;

    /// <summary>The pending rewarded video revives the player (HUD).</summary>
    public static bool isRevive;

    /// <summary>The pending rewarded video grants the vehicle trial (results screen).</summary>
    public static bool TryVehicle;

    /// <summary>The player bought ad removal: no banner, native ad or interstitial; rewarded videos stay.</summary>
    public bool removeAds;

    /// <summary>The pause interstitial's alternation: odd asks for the static one, even for the video one.</summary>
    public int staticAdCount = 1;

    private Action? onReward, onCancel, onNoVideo;

    private static AdmobAdListener? Listener => AdmobAdListener.instance;

    protected override void OnCreated()
    {
        instance = this;
        AdsManagerSlot.instance = this;
        onReward = () => admobRewardedAdCallBack(true);
        onCancel = () => admobRewardedAdCallBack(false);
        onNoVideo = NoRewardedAdAvailable;
        AdController.gaveRewardMethod += onReward;
        AdController.cancelRewardedAdMethod += onCancel;
        AdController.noRewardedVideoMethod += onNoVideo;
    }

    protected override void OnStarted()
    {
        removeAds = PlayerDataController.Instance?.playerData is { isRemoveAds: true };
        SceneObject.SurviveLoads();
    }

    protected override void OnDestroyed()
    {
        AdController.gaveRewardMethod -= onReward;
        AdController.cancelRewardedAdMethod -= onCancel;
        AdController.noRewardedVideoMethod -= onNoVideo;
        if (instance == this) instance = null;
        if (AdsManagerSlot.instance == this) AdsManagerSlot.instance = null;
    }

    public void RequestBanner()
    {
        if (removeAds) return;
        Listener?.ShowBannerAd();
    }

    public void RemoveBanner() => Listener?.HideBannerAd();

    public void ShowHideNativeAd(bool isShow)
    {
        if (isShow && !removeAds) Listener?.ShowNativeBannerAd();
        else Listener?.HideNativeBannerAd();
    }

    public void setPosition(bool isGamePlay) => Listener?.setPosition(isGamePlay);

    /// <summary>Nothing to do: the interstitials load themselves.</summary>
    public void RequestInterstitial() { }

    public void ShowRewardedAdd()
    {
        if (Listener is { isAdmobRewardedAdLoaded: true } listener) listener.ShowRewardedAd();
        else NoVideo();
    }

    public bool isMenuAdReadyToShow() => !removeAds && Listener is { } l && l.IsStaticAdAvailAble();

    public bool isGamePlayAdReadyToShow()
    {
        if (removeAds || Listener is not { } l) return false;
        // Asking the video interstitial also restarts its loading when it is not loaded.
        return l.IsVideoAdAvailAble() || l.IsStaticAdAvailAble();
    }

    public bool isAdReady() => Listener is { isAdmobRewardedAdLoaded: true };

    public void NoRewardedAdAvailable() => NoVideo();

    // No video to play. A revive asked for one from a frozen level that waits for the video's outcome: without a
    // video the level ends as lost (the results follow), as when the video is closed early. The level-loaded flag
    // can outlive its video (it changes only with the next load result), so the offer can find none.
    private static void NoVideo()
    {
        RewardedScreens.mainMenu?.showSubMenu(SubMenuNames.NO_VIDEO_POPUP);
        if (isRevive && MConstants.isGameOver && HudMenuManager.instance is { gameOverMenu.ActiveSelf: false } hud) hud.GameOverByNoRevive();
    }

    /// <summary>A rewarded video's outcome: true pays by the purpose flags, false ends a revive's level.</summary>
    public void admobRewardedAdCallBack(bool isSucces)
    {
        if (isSucces)
        {
            if (isUnLockLevel) RewardedScreens.levelSelection?.UnlockLevel();
            else if (isRevive) HudMenuManager.instance?.Revive();
            else if (TryVehicle) RewardedScreens.resultsScreen?.OnTryNewVehicleSucces();
            else RewardedScreens.mainMenu?.showSubMenu(SubMenuNames.CONGRATS_POPUP);
            isRevive = false;
        }
        else if (isRevive)
        {
            HudMenuManager.instance?.GameOverByNoRevive();
        }
    }

    public bool ShowResetAd() => false;

    public void ShowPlacementAd()
    {
        if (removeAds || Listener is not { } l) return;
        if (l.IsVideoAdAvailAble()) l.ShowVideoAd();
        else l.ShowStaticAd();
    }

    public void ShowPauseEngineAd()
    {
        if (removeAds) return;
        if (staticAdCount % 2 == 1) Listener?.ShowStaticAd();
        else Listener?.ShowVideoAd();
        staticAdCount++;
    }

    public void showChartBoostInterstial()
    {
        if (removeAds) return;
        Listener?.ShowStaticAd();
    }

    public void ClearRevive() => isRevive = false;

    /// <summary>The slot and the purpose flags as a new process has them (tests only).</summary>
    internal static void ResetToProcessStart()
    {
        instance = null;
        isUnLockLevel = false;
        isRevive = false;
        TryVehicle = false;
    }
}
