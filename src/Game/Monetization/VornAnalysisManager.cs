using StuntDrive.Engine;
using StuntDrive.Game.Platform;

namespace StuntDrive.Game.Monetization;

/// <summary>
/// The ad-report dispatcher: reports each ad shown (and a few ad conditions) to the service the analytics type
/// names, and the game's version once, with the first report after the hosted service is ready. The hosted
/// service's start-up check completes on a worker thread, which only sets <see cref="isFirebaseInitialized"/>.
/// Reports made before then are dropped, not queued.
/// </summary>
public class VornAnalysisManager : Component
{
    /// <summary>Stored setting: the analytics type by name or number (the designer's value when absent or unknown).</summary>
    public const string AnalyticsTypeKey = "analyticsType";

    public static VornAnalysisManager? Instance;

    /// <summary>The version event is still to be sent.</summary>
    public bool isFirstTime = true;

    /// <summary>The hosted service reported its dependencies available (written once, by its worker thread).</summary>
    public volatile bool isFirebaseInitialized;

    public AnalyticsType analyticsType = AnalyticsType.FIREBASE;

    private GamePlatform? platform;

    private GamePlatform Platform => platform ??= GamePlatform.Of(Runtime);

    protected override void OnCreated()
    {
        Instance = this;
        SceneObject.SurviveLoads();
        var stored = Runtime.Services.Settings.GetString(AnalyticsTypeKey, "");
        if (stored.Length == 0 && Runtime.Services.Settings.HasKey(AnalyticsTypeKey))
            stored = Runtime.Services.Settings.GetInt(AnalyticsTypeKey, -1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (stored.Length > 0)
        {
            if (Enum.TryParse<AnalyticsType>(stored.Trim(), ignoreCase: true, out var type) && Enum.IsDefined(type)) analyticsType = type;
            else Log.Warning($"Unknown analytics type '{stored}' in the settings; ad reports go to {analyticsType}.");
        }
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnabled()
    {
        // The worker thread writes to this game's log directly: a pool thread may still name another game current.
        var log = Runtime.Log;
        try
        {
            var hosted = Platform.HostedAnalytics;
            hosted.CheckAndFixDependenciesAsync().ContinueWith(check =>
            {
                // A worker thread: the service and this one flag, nothing else.
                if (check.IsFaulted || check.IsCanceled)
                {
                    log.Write(LogLevel.Error, "Hosted analytics could not start: " + (check.Exception?.GetBaseException().Message ?? "cancelled"));
                    return;
                }
                hosted.SetAnalyticsCollectionEnabled(true);
                if (check.Result == DependencyStatus.Available) isFirebaseInitialized = true;
                else log.Write(LogLevel.Error, $"Could not resolve all hosted analytics dependencies: {check.Result}");
            }, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            Log.Error("Hosted analytics could not start: " + e.Message);
        }
    }

    private string Version => Runtime.Services.AppVersion;

    public void AdAnalysis(string adType)
    {
        switch (analyticsType)
        {
            case AnalyticsType.ENGINE:
                _ = Platform.EngineAnalytics.CustomEvent("Ads_Analysis", new Dictionary<string, object> { [Version] = adType });
                break;
            case AnalyticsType.FIREBASE:
                if (isFirebaseInitialized) Hosted("Ads_Analysis", new AnalyticsParameter("Ads", adType));
                break;
            case AnalyticsType.NONE:
                Log.Info("No analytics sent");
                break;
        }
        if (isFirstTime) GameVersion();
    }

    public void miniEvents(string eventType)
    {
        switch (analyticsType)
        {
            case AnalyticsType.ENGINE:
                _ = Platform.EngineAnalytics.CustomEvent("Mini_Events", new Dictionary<string, object> { ["Events"] = eventType });
                break;
            case AnalyticsType.FIREBASE:
                if (isFirebaseInitialized) Hosted("Mini_Events", new AnalyticsParameter("Events", eventType));
                break;
            case AnalyticsType.NONE:
                Log.Info("No analytics sent");
                break;
        }
    }

    public void GameVersion()
    {
        if (!isFirebaseInitialized) return;
        Hosted("Game_Version", new AnalyticsParameter("Version", "V_" + Version));
        isFirstTime = false;
    }

    public void OnHideEngine(bool isGameShown) => Runtime.Clock.Scale = isGameShown ? 1f : 0f;

    private void Hosted(string name, AnalyticsParameter parameter)
    {
        try { Platform.HostedAnalytics.LogEvent(name, parameter); }
        catch (Exception e) { Log.Error(e.Message); }
    }
}
