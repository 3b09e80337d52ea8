using System.Collections.Concurrent;
using System.Diagnostics;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Game.Monetization;
using StuntDrive.Game.Platform;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Tests.Monetization;

/// <summary>How an <see cref="AdRig"/> starts.</summary>
internal sealed record AdRigOptions
{
    /// <summary>The operating system reports a network.</summary>
    public bool Reachable { get; init; } = true;

    /// <summary>The probe finds the internet (the game's own offline responder); false: it finds none, without traffic.</summary>
    public bool Internet { get; init; } = true;

    public bool LimitAds { get; init; }
    public double FillRate { get; init; } = 1;
    public double LoadSeconds { get; init; }
    public double RewardedSeconds { get; init; } = 1;
    public double VideoInterstitialSeconds { get; init; } = 0.5;
    public int CallbackThreads { get; init; } = 1;
    public bool Jitter { get; init; }
    public AnalyticsType AnalyticsType { get; init; } = AnalyticsType.FIREBASE;
    public bool AdsManager { get; init; } = true;
    public string? DataFolder { get; init; }
}

/// <summary>
/// A headless game with the persistent ad object (listener, mediation start, probe, ad controller), the analytics
/// components, the ads manager, the simulated network and recording analytics and screens.
/// </summary>
internal sealed class AdRig : IDisposable
{
    public AdRig(AdRigOptions? options = null)
    {
        var o = Options = options ?? new AdRigOptions();
        Host = new HeadlessHost(new RuntimeOptions
        {
            LogToConsole = false,
            LogToFile = false,
            NetworkReachable = o.Reachable,
            DataFolder = o.DataFolder,
            AppVersion = "1.4.2",
        });
        AdConstants.limitAds = o.LimitAds;
        var platform = GamePlatform.Of(Runtime);
        Network = SimulatedAdNetwork.Start(Runtime, new SimulatedAdOptions
        {
            FillRate = o.FillRate,
            LoadSeconds = o.LoadSeconds,
            RewardedSeconds = o.RewardedSeconds,
            VideoInterstitialSeconds = o.VideoInterstitialSeconds,
            CallbackThreads = o.CallbackThreads,
            Jitter = o.Jitter,
            Seed = 7,
        });
        platform.AdNetwork = Network;
        if (o.DataFolder == null)
        {
            platform.EngineAnalytics = Analytics;
            platform.HostedAnalytics = Analytics;
        }
        if (o.Internet) platform.AdsOffline = true;
        Runtime.Services.NetworkReachableOverride = o.Reachable; // offline play says "connected"; the test decides
        RewardedScreens.mainMenu = Screens;
        RewardedScreens.levelSelection = Screens;
        RewardedScreens.resultsScreen = Screens;

        var analytics = new SceneObject("Analytics");
        Forwarder = analytics.AddComponent<EngineAnalyticsScript>();
        Reports = analytics.AddComponent(new VornAnalysisManager { analyticsType = o.AnalyticsType });

        var ads = new SceneObject("Ads");
        Listener = ads.AddComponent(new AdmobAdListener
        {
            gp_admobAppId = "test~app",
            gp_admobBanner = "test/banner",
            gp_admobNativeBanner = "test/native",
            gp_admobStatic = "test/static",
            gp_admobInterstitial = "test/video",
            gp_admobRewarded = "test/rewarded",
            deviceId = "0123456789abcdef0123456789abcdef",
        });
        Mediation = ads.AddComponent<MediationInitialization>();
        Controller = ads.AddComponent<AdController>();
        if (o.AdsManager) Ads = new SceneObject("Ads manager").AddComponent<AdsManager>();
        // Added last: the probe starts when it is created. No internet: an address it refuses, so nothing is sent.
        Probe = ads.AddComponent(new InternetCheck { probeAddress = o.Internet ? InternetCheck.DefaultProbeAddress : "none:" });
    }

    public AdRigOptions Options { get; }
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public SimulatedAdNetwork Network { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public RecordingScreens Screens { get; } = new();
    public EngineAnalyticsScript Forwarder { get; }
    public VornAnalysisManager Reports { get; }
    public AdmobAdListener Listener { get; }
    public MediationInitialization Mediation { get; }
    public AdController Controller { get; }
    public AdsManager? Ads { get; }
    public InternetCheck Probe { get; }
    public SimulatedAdOverlays Overlays => Runtime.FindObjectOfType<SimulatedAdOverlays>()!;

    /// <summary>Runs frames (giving the network's threads a moment between them) until the condition holds.</summary>
    public bool Pump(Func<bool> condition, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Host.Frame();
            if (!condition()) Thread.Sleep(1);
        }
        return true;
    }

    public void PumpOrFail(Func<bool> condition, string what, double seconds = 10) =>
        Assert.True(Pump(condition, seconds), $"Timed out waiting for {what}.");

    /// <summary>Frames until the probe answered and the start-up requests' results are in.</summary>
    public AdRig Started()
    {
        PumpOrFail(() => Runtime.Log.Contains(Options.Internet ? "------Internet Available------" : "------No Internet------"), "the probe");
        if (Options.Internet)
            PumpOrFail(() => Listener.rewardBasedVideo != null && Network.Rewarded.LoadState is AdLoadState.Loaded or AdLoadState.Failed, "the first rewarded video");
        Settle();
        return this;
    }

    /// <summary>A few frames with pauses, so what the network raised has reached the main thread and run.</summary>
    public void Settle(int frames = 6)
    {
        for (int i = 0; i < frames; i++)
        {
            Thread.Sleep(2);
            Host.Frame();
        }
    }

    public int Lines(string message) => Runtime.Log.History.Count(e => e.Message == message);

    public void Dispose() => Host.Dispose();
}

/// <summary>Both analytics services, recording what reaches them; the hosted check completes when the test says.</summary>
internal sealed class RecordingAnalytics : IEngineAnalytics, IHostedAnalytics
{
    private readonly TaskCompletionSource<DependencyStatus> check = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public ConcurrentQueue<(string Service, string Name, string Params)> Events { get; } = new();
    public volatile bool Collecting;
    public int CollectingThread;

    public AnalyticsResult CustomEvent(string customEventName, IDictionary<string, object>? eventData = null)
    {
        Events.Enqueue(("engine", customEventName, Describe(eventData?.Select(p => (p.Key, p.Value?.ToString() ?? "")))));
        return AnalyticsResult.Ok;
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => check.Task;

    /// <summary>The service's check answers, on a worker thread.</summary>
    public void CompleteCheck(DependencyStatus status) => Task.Run(() => check.TrySetResult(status));

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        CollectingThread = Environment.CurrentManagedThreadId;
        Collecting = enabled;
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (Collecting) Events.Enqueue(("hosted", name, Describe(parameters.Select(p => (p.Name, p.Value)))));
    }

    public IEnumerable<string> Of(string service) => Events.Where(e => e.Service == service).Select(e => e.Name + e.Params);

    private static string Describe(IEnumerable<(string Key, string Value)>? pairs) =>
        pairs == null ? "" : "{" + string.Join(",", pairs.Select(p => $"{p.Key}={p.Value}")) + "}";
}

/// <summary>The screens a rewarded video pays to, recording what they are asked.</summary>
internal sealed class RecordingScreens : IMainMenuPopups, ILevelUnlockReward, IVehicleTrialReward
{
    public List<string> Calls { get; } = new();
    public void showSubMenu(SubMenuNames popup) => Calls.Add(popup.ToString());
    public void UnlockLevel() => Calls.Add(nameof(UnlockLevel));
    public void OnTryNewVehicleSucces() => Calls.Add(nameof(OnTryNewVehicleSucces));
}
