using System.Collections;
using StuntDrive.Engine;
using StuntDrive.Engine.Scheduling;
using StuntDrive.Game.Platform;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Monetization;

/// <summary>
/// Owns every ad object and is the only code that calls the ad network: it requests, shows and re-requests the
/// banner, the native ad (medium rectangle), the static and video interstitials and the rewarded video, keeps the
/// loaded and opened flags the ads manager reads, reports each ad shown, and turns the network's rewarded-video
/// events into the ad controller's notifications.
/// <para>
/// The network raises its events on threads of its own. Those handlers only set this listener's own flags (single
/// booleans, volatile) and call the network; everything that touches game state, calls the ad controller or
/// starts a request is handed to the main-thread dispatcher, in the order the events came. A video's reward is
/// therefore always handled before its close, which is what the close's cancel decision relies on.
/// </para>
/// </summary>
public class AdmobAdListener : Component
{
    public static AdmobAdListener? instance;

    public bool rewardBasedEventHandlersSet;

    public string admobAppId = "";
    public string admobBanner = "";
    public string admobNativeBanner = "";
    public string admobStatic = "";
    public string admobInterstitial = "";
    public string admobRewarded = "";

    // The Android store build's values (designer settings; the stored settings of the same names take precedence).
    public string gp_admobAppId = "";
    public string gp_admobBanner = "";
    public string gp_admobNativeBanner = "";
    public string gp_admobStatic = "";
    public string gp_admobInterstitial = "";
    public string gp_admobRewarded = "";

    // The iOS build's values: not read in this build.
    public string ios_admobAppId = "";
    public string ios_admobBanner = "";
    public string ios_admobNativeBanner = "";
    public string ios_admobStatic = "";
    public string ios_admobInterstitial = "";
    public string ios_admobRewarded = "";

    public AdRequest? request;
    public IBannerAd? bannerView;
    public IBannerAd? nativeBannerView;
    public IInterstitialAd? interstitialStatic;
    public IInterstitialAd? interstitialVideo;
    public IRewardedVideoAd? rewardBasedVideo;
    public AdPosition bannerPosition = AdPosition.Top;
    public AdPosition nativeBannerPosition = AdPosition.BottomLeft;
    public bool isSmartBanner;
    public AdSize adSize = AdSize.Banner;
    public bool userCompletedRewardedVideo;
    public volatile bool isAdmobRewardedAdLoaded;
    public bool isFirstTime = true;
    public bool loadRewardedAd = true;
    public bool staticAdOpened;
    public bool videoAdOpened;
    public volatile bool bannerRequestInProcess;
    public volatile bool isBannerLoaded;
    public volatile bool isNativeBannerLoaded;

    /// <summary>The test device named in every request (32 lowercase hex digits; a setting).</summary>
    public string deviceId = "";

    /// <summary>The second test device that <see cref="setDeviceId"/> switches to (a setting).</summary>
    public string secondDeviceId = "";

    /// <summary>Stored setting keys of the test devices; the ad ids' keys are their field names.</summary>
    public const string DeviceIdKey = "deviceId", SecondDeviceIdKey = "deviceId2";

    /// <summary>The ad network (the game's platform network unless set before creation).</summary>
    public IAdNetwork? network;

    private MainThreadDispatcher? dispatcher;
    private Action? onRewardedLoaded, onRewardedOpening, onRewardedStarted, onRewardedClosed;
    private Action<string>? onRewardedFailed;
    private Action<Reward>? onRewarded;

    private IAdNetwork Network => network ??= GamePlatform.Of(Runtime).AdNetwork;

    private static bool Reachable => InternetCheck.isInternetReachable();
    private static bool InternetFound => InternetCheck.Instance is { isInternetAvailable: true };
    private static void Report(string adType) => VornAnalysisManager.Instance?.AdAnalysis(adType);

    protected override void OnCreated()
    {
        instance = this;
        dispatcher = Runtime.Dispatcher;
        var settings = Runtime.Services.Settings;
        string Setting(string key, string designer) => settings.GetString(key, "") is { Length: > 0 } v ? v.Trim() : designer;
        gp_admobAppId = Setting(nameof(gp_admobAppId), gp_admobAppId);
        gp_admobBanner = Setting(nameof(gp_admobBanner), gp_admobBanner);
        gp_admobNativeBanner = Setting(nameof(gp_admobNativeBanner), gp_admobNativeBanner);
        gp_admobStatic = Setting(nameof(gp_admobStatic), gp_admobStatic);
        gp_admobInterstitial = Setting(nameof(gp_admobInterstitial), gp_admobInterstitial);
        gp_admobRewarded = Setting(nameof(gp_admobRewarded), gp_admobRewarded);
        deviceId = Setting(DeviceIdKey, deviceId);
        secondDeviceId = Setting(SecondDeviceIdKey, secondDeviceId);

        admobAppId = gp_admobAppId;
        admobBanner = gp_admobBanner;
        admobNativeBanner = gp_admobNativeBanner;
        admobStatic = gp_admobStatic;
        admobInterstitial = gp_admobInterstitial;
        admobRewarded = gp_admobRewarded;
        _ = Network;
    }

    protected override void OnStarted()
    {
        Network.Initialize(admobAppId);
        Network.SetiOSAppPauseOnBackground(true);
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
        if (rewardBasedEventHandlersSet && rewardBasedVideo is { } video)
        {
            video.OnAdLoaded -= onRewardedLoaded;
            video.OnAdFailedToLoad -= onRewardedFailed;
            video.OnAdOpening -= onRewardedOpening;
            video.OnAdStarted -= onRewardedStarted;
            video.OnAdRewarded -= onRewarded;
            video.OnAdClosed -= onRewardedClosed;
        }
    }

    private AdRequest NewRequest() => new(deviceId);

    private void OnMainThread(Action work) => dispatcher?.Enqueue(work);
    private void OnMainThread(IEnumerator routine) => dispatcher?.Enqueue(routine);

    // ---- Show and query operations (main thread) ---------------------------------------------------------------

    public void ShowBannerAd()
    {
        if (bannerView != null)
        {
            bannerView.Show();
            AdConstants.showBannerAd = false;
            Report("ADMOB_BANNER");
        }
        else if (!bannerRequestInProcess && Reachable && InternetFound && !AdConstants.limitAds)
        {
            RequestBannerAd();
        }
    }

    public void HideBannerAd() => bannerView?.Hide();

    /// <summary>
    /// Moves the banner to the top-right corner during gameplay, to the top centre otherwise. A banner that does not
    /// exist yet is created there later: a level entered before any banner existed must not get one over its clock.
    /// </summary>
    public void setPosition(bool isGamePlay)
    {
        bannerPosition = isGamePlay ? AdPosition.TopRight : AdPosition.Top;
        bannerView?.SetPosition(bannerPosition);
    }

    public void ShowNativeBannerAd()
    {
        if (nativeBannerView != null)
        {
            nativeBannerView.Show();
            Report("ADMOB_NATIVE");
        }
        else if (Reachable && InternetFound && !AdConstants.limitAds)
        {
            RequestNativeBannerAd();
        }
    }

    public void HideNativeBannerAd() => nativeBannerView?.Hide();

    public void ShowStaticAd()
    {
        if (interstitialStatic != null && interstitialStatic.IsLoaded())
        {
            interstitialStatic.Show();
            staticAdOpened = true;
            AdConstants.showAd = false;
            Log.Info("---------Show Static Ad---------");
            Report("ADMOB_STATIC");
        }
        else if (Reachable && InternetFound)
        {
            OnMainThread(RequestStaticAd());
        }
    }

    public void ShowVideoAd()
    {
        if (interstitialVideo != null && interstitialVideo.IsLoaded())
        {
            interstitialVideo.Show();
            videoAdOpened = true;
            AdConstants.showAd = false;
            Log.Info("---------Show Video Ad---------");
            Report("ADMOB_VIDEO");
        }
        else if (Reachable && InternetFound)
        {
            OnMainThread(RequestVideoAd());
        }
    }

    public void ShowRewardedAd()
    {
        if (rewardBasedVideo != null && rewardBasedVideo.IsLoaded())
        {
            rewardBasedVideo.Show();
            AdConstants.showAd = false;
            Report("ADMOB_REWARDED");
            return;
        }
        AdController.instance?.NoRewardedAdAvailable();
        if (Reachable && InternetFound) OnMainThread(RequestAdmobRewardedAd());
    }

    public bool IsStaticAdAvailAble() => interstitialStatic != null && interstitialStatic.IsLoaded();

    /// <summary>The video interstitial is loaded; asked while it is not, its loading starts afresh.</summary>
    public bool IsVideoAdAvailAble()
    {
        bool available = !AdConstants.limitAds && interstitialVideo != null && interstitialVideo.IsLoaded();
        if (!AdConstants.limitAds && !available && InternetFound) OnMainThread(RequestVideoAd());
        return available;
    }

    public void loadAds() => OnMainThread(LoadAdsNow);

    public void setDeviceId() => deviceId = secondDeviceId;

    private void LoadAdsNow()
    {
        if (InternetFound) StartRoutine(RequestAdmobRewardedAd());
        if (AdsManager.instance is { removeAds: false })
        {
            RequestBannerAd();
            RequestNativeBannerAd();
            HideNativeBannerAd();
        }
    }

    // ---- Banner and native ad ----------------------------------------------------------------------------------

    public void RequestBannerAd()
    {
        bannerRequestInProcess = true;
        Log.Info("---------Request Banner Ad---------");
        if (isSmartBanner) adSize = AdSize.SmartBanner;
        var view = Network.CreateBanner(admobBanner, adSize, bannerPosition);
        bannerView = view;
        // Network threads: flags only.
        view.OnAdLoaded += () =>
        {
            bannerRequestInProcess = false;
            isBannerLoaded = true;
        };
        view.OnAdFailedToLoad += _ => bannerRequestInProcess = false;
        view.LoadAd(NewRequest());
    }

    public void RequestNativeBannerAd()
    {
        var view = Network.CreateBanner(admobNativeBanner, AdSize.MediumRectangle, nativeBannerPosition);
        nativeBannerView = view;
        var log = Runtime.Log;
        view.OnAdLoaded += () =>
        {
            // Network thread: this listener's flag and the view; the game's own flag is set on the main thread.
            isNativeBannerLoaded = true;
            log.Write(LogLevel.Info, "Hide ad");
            OnMainThread(() => MConstants.ISNATIVE_AD_LOADED = true);
            view.Hide();
            log.Write(LogLevel.Info, "--------------------Native Banner Ad Loaded--------------------");
        };
        view.OnAdFailedToLoad += _ => { };
        view.LoadAd(NewRequest());
    }

    // ---- Interstitials -----------------------------------------------------------------------------------------

    public IEnumerator RequestStaticAd()
    {
        interstitialStatic?.Destroy();
        Log.Info("---------Request Static Ad---------");
        var ad = Network.CreateInterstitial(admobStatic);
        interstitialStatic = ad;
        RegisterInterstitial(ad);
        ad.LoadAd(NewRequest());
        yield return null;
    }

    public IEnumerator RequestVideoAd()
    {
        interstitialVideo?.Destroy();
        Log.Info("---------Request Video Ad---------");
        var ad = Network.CreateInterstitial(admobInterstitial);
        interstitialVideo = ad;
        RegisterInterstitial(ad);
        ad.LoadAd(NewRequest());
        yield return null;
    }

    private void RegisterInterstitial(IInterstitialAd ad)
    {
        ad.OnAdLoaded += () => { };
        ad.OnAdFailedToLoad += _ => { };
        ad.OnAdClosed += () => OnMainThread(Interstitial_OnAdClosed);
    }

    /// <summary>An interstitial was closed: the one that was open loads again (main thread).</summary>
    public void Interstitial_OnAdClosed()
    {
        if (staticAdOpened)
        {
            staticAdOpened = false;
            if (!AdConstants.limitAds && Reachable && InternetFound) OnMainThread(RequestStaticAd());
        }
        if (videoAdOpened)
        {
            videoAdOpened = false;
            if (!AdConstants.limitAds && Reachable && InternetFound) OnMainThread(RequestVideoAd());
        }
    }

    // ---- Rewarded video ----------------------------------------------------------------------------------------

    public IEnumerator RequestAdmobRewardedAd()
    {
        Log.Info("---------Request Rewarded Ad---------");
        var video = rewardBasedVideo = Network.RewardedVideo;
        request = NewRequest();
        if (!rewardBasedEventHandlersSet)
        {
            onRewardedLoaded = () =>
            {
                isAdmobRewardedAdLoaded = true;
                OnMainThread(AfterRewardedLoadResult);
            };
            onRewardedFailed = _ =>
            {
                isAdmobRewardedAdLoaded = false;
                OnMainThread(AfterRewardedLoadResult);
            };
            onRewardedOpening = () => { };
            onRewardedStarted = () => { };
            onRewarded = _ => OnMainThread(GaveReward);
            onRewardedClosed = () => OnMainThread(ClosedReward);
            video.OnAdLoaded += onRewardedLoaded;
            video.OnAdFailedToLoad += onRewardedFailed;
            video.OnAdOpening += onRewardedOpening;
            video.OnAdStarted += onRewardedStarted;
            video.OnAdRewarded += onRewarded;
            video.OnAdClosed += onRewardedClosed;
            rewardBasedEventHandlersSet = true;
        }
        video.LoadAd(request, admobRewarded);
        yield return null;
    }

    /// <summary>The interstitials are first requested after the rewarded video's first load result (main thread).</summary>
    private void AfterRewardedLoadResult()
    {
        if (!isFirstTime || AdConstants.limitAds || AdConstants.isLowEndDevice) return;
        isFirstTime = false;
        OnMainThread(RequestVideoAd());
        OnMainThread(RequestStaticAd());
    }

    /// <summary>The video was watched to the end (main thread).</summary>
    public void GaveReward()
    {
        AdConstants.isRewardedAd = false;
        AdConstants.sawRewardedAd = true;
        AdConstants.sawCompleteRewardedAd = true;
        Log.Info("-------------Gave Rewards--------------");
        AdController.instance?.GaveReward();
    }

    /// <summary>The video was closed: cancelled unless its reward came first; the next one loads (main thread).</summary>
    public void ClosedReward()
    {
        if (!AdConstants.sawCompleteRewardedAd && AdController.instance is { } controller) controller.CancelRewardedAd();
        AdConstants.sawCompleteRewardedAd = false;
        if (rewardBasedVideo != null && Reachable && InternetFound) OnMainThread(RequestAdmobRewardedAd());
    }
}
