using StuntDrive.Engine;
using StuntDrive.Game.Monetization;
using StuntDrive.Game.Platform;

namespace StuntDrive.Content.Scenes;

/// <summary>How a run plays its ads.</summary>
public enum AdsMode
{
    /// <summary>No ads at all (analytics only): headless runs, which must stay the same from run to run.</summary>
    None,

    /// <summary>The probe asks the well-known page of the settings; ads load when the internet answers.</summary>
    Online,

    /// <summary>The probe asks the game's own responder on 127.0.0.1: the whole ad flow plays without internet.</summary>
    Offline,
}

/// <summary>
/// The designer data of the ads and analytics: the analytics object (ad reports, event forwarder, low-end rule)
/// and the persistent ad object (ad network listener with the ad units, mediation start, reachability probe, ad
/// controller), both surviving every scene load, and the ads manager the main menu makes from its template
/// when there is none. Hosts install them once, before the first scene loads.
/// </summary>
public static class AdObjects
{
    public const string AnalyticsObjectName = "Analytics";
    public const string AdObjectName = "Ads";
    public const string AdsManagerName = "AdsManager";

    // The simulated network's ad units. Not secrets: a build for a real network puts its own in the stored
    // settings under the listener's field names (gp_admobBanner, ...), which take precedence.
    public const string AppId = "stuntdrive-sim~app";
    public const string BannerUnit = "stuntdrive-sim/banner";
    public const string NativeUnit = "stuntdrive-sim/native";
    public const string StaticUnit = "stuntdrive-sim/static";
    public const string VideoUnit = "stuntdrive-sim/video";
    public const string RewardedUnit = "stuntdrive-sim/rewarded";

    /// <summary>Installs what <paramref name="mode"/> asks for that this game does not have yet. Main thread.</summary>
    public static void Install(Runtime runtime, AdsMode mode)
    {
        var previous = Runtime.CurrentOrNull;
        runtime.MakeCurrent();
        try
        {
            if (runtime.FindObjectOfType<EngineAnalyticsScript>(includeInactive: true) == null) BuildAnalytics();
            if (mode == AdsMode.None) return;
            if (mode == AdsMode.Offline) GamePlatform.Of(runtime).AdsOffline = true;
            if (runtime.FindObjectOfType<AdsManager>(includeInactive: true) == null)
                runtime.Instantiate(AdsManagerTemplate()).SurviveLoads();
            if (runtime.FindObjectOfType<AdmobAdListener>(includeInactive: true) == null) BuildAdObject();
        }
        finally { previous?.MakeCurrent(); }
    }

    private static void BuildAnalytics()
    {
        var o = new SceneObject(AnalyticsObjectName);
        o.SurviveLoads(); // before the first scene load, which would otherwise take it along
        o.AddComponent(new VornAnalysisManager { analyticsType = AnalyticsType.FIREBASE });
        o.AddComponent<EngineAnalyticsScript>();
        o.AddComponent<VornDeviceSettings>();
    }

    private static void BuildAdObject()
    {
        var o = new SceneObject(AdObjectName);
        o.SurviveLoads();
        o.AddComponent(new AdmobAdListener
        {
            gp_admobAppId = AppId,
            gp_admobBanner = BannerUnit,
            gp_admobNativeBanner = NativeUnit,
            gp_admobStatic = StaticUnit,
            gp_admobInterstitial = VideoUnit,
            gp_admobRewarded = RewardedUnit,
            bannerPosition = AdPosition.Top,
            nativeBannerPosition = AdPosition.BottomLeft,
        });
        o.AddComponent<MediationInitialization>();
        o.AddComponent<AdController>();
        // Last: the probe starts as it is created, and what it starts is on the object by then.
        o.AddComponent<InternetCheck>();
    }

    /// <summary>The ads manager's template (the main menu's <c>adsManager</c>).</summary>
    public static SceneObject AdsManagerTemplate()
    {
        var template = SceneObject.CreateTemplate(AdsManagerName);
        template.AddComponent<AdsManager>();
        return template;
    }
}
