using StuntDrive.Engine;
using StuntDrive.Engine.Services;

namespace StuntDrive.Game.Monetization;

/// <summary>
/// The process-wide ad flags the ads manager and the ad network listener share, and the player's stored yes/no
/// ad settings. The flags live for the process and start from the values below at each app start; the settings
/// live in the engine's stored key-value settings (an integer per key, 1 = yes, absent = yes).
/// </summary>
public static class AdConstants
{
    /// <summary>The states passed to the ad controller's full-screen request.</summary>
    public enum States
    {
        OnGameOver = 0,
        OnPlaying = 1,
        OnBecomeActive = 2,
        OnPause = 3,
        OnMainMenu = 4,
        OnMoreGames = 5,
        OnHalfSummaryMenu = 6,
        Default = 7,
        OnRewarded = 8,
        InternetCheck = 9,
    }

    public const string AdsKey = "ADS_KEY";
    public const string RateKey = "RATE_KEY";
    public const string CrossPromoKey = "CP_Menu";
    public const string UserConsentKey = "userConsent";

    public static States currentState = States.OnGameOver;
    public static string packageName = "";
    public static int adAfterPlay;
    public static bool isfirstTime = true;
    public static bool isLowEndDevice;
    public static bool limitAds;
    public static bool showAd;
    public static bool showBannerAd;
    public static bool isRewardedAd;
    public static bool sawRewardedAd;
    public static bool sawCompleteRewardedAd;
    public static int adSwitch = 1;
    public static int shouldBannerShowInMatch = 1;
    public static bool isUiOverNgui;
    public static bool shouldShowRateMenu = true;

    public static bool shouldDisplayAds() => IsYes(AdsKey);

    /// <summary>The player bought ad removal: no more ads; saves the settings and hides the banner.</summary>
    public static void disableAds() => StoreNo(AdsKey);

    public static bool shouldDisplayRateMenu() => IsYes(RateKey);

    /// <summary>The player rated the game: the rate prompt stops; saves the settings and hides the banner.</summary>
    public static void userHasRatedApp() => StoreNo(RateKey);

    public static bool shouldDisplayCPMenu() => IsYes(CrossPromoKey);

    /// <summary>The player opened the cross-promotion: it stops; saves the settings and hides the banner.</summary>
    public static void userHasClickedCrossPromo() => StoreNo(CrossPromoKey);

    public static bool userConsentFunc() => IsYes(UserConsentKey);

    private static KeyValueStore Settings => Runtime.Current.Services.Settings;

    private static bool IsYes(string key) => Settings.GetInt(key, 1) == 1;

    private static void StoreNo(string key)
    {
        var settings = Settings;
        settings.SetInt(key, 0);
        settings.Save();
        AdController.instance?.HideBanner();
    }

    /// <summary>Puts every flag back to its app-start value (the settings stay: they are the player's).</summary>
    internal static void ResetToProcessStart()
    {
        currentState = States.OnGameOver;
        packageName = "";
        adAfterPlay = 0;
        isfirstTime = true;
        isLowEndDevice = false;
        limitAds = false;
        showAd = false;
        showBannerAd = false;
        isRewardedAd = false;
        sawRewardedAd = false;
        sawCompleteRewardedAd = false;
        adSwitch = 1;
        shouldBannerShowInMatch = 1;
        isUiOverNgui = false;
        shouldShowRateMenu = true;
    }
}
