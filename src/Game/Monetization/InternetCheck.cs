using System.Collections;
using System.Globalization;
using System.Net;
using StuntDrive.Engine;
using StuntDrive.Engine.Scheduling;
using StuntDrive.Engine.Services;
using StuntDrive.Game.Platform;

namespace StuntDrive.Game.Monetization;

/// <summary>
/// The reachability probe: once at start-up it fetches a well-known web page (a setting) to prove the internet
/// really works, starts the ads when it does, and keeps the answer for the listener, which asks before every
/// request. Offline play points it at the game's own responder on 127.0.0.1 instead.
/// </summary>
public class InternetCheck : Component
{
    /// <summary>The page the probe fetches unless the settings name another.</summary>
    public const string DefaultProbeAddress = "https://www.google.com/";

    /// <summary>Stored setting: the page the probe fetches (http or https).</summary>
    public const string ProbeAddressKey = "internetCheckUrl";

    public static InternetCheck? Instance;

    /// <summary>The probe's time-out in seconds.</summary>
    public int maxInternetCheckTimer = 6;

    /// <summary>The last probe succeeded.</summary>
    public bool isInternetAvailable;

    /// <summary>Ad loading has been started (once).</summary>
    public bool initializeMediation;

    /// <summary>The no-internet start-up step has run (once).</summary>
    public bool initializeAdController;

    /// <summary>The page to fetch (designer setting; the stored setting and offline play take precedence).</summary>
    public string probeAddress = DefaultProbeAddress;

    private HttpClient? web;
    private HttpClient? local;

    protected override void OnCreated()
    {
        Instance = this;
        Runtime.Clock.Scale = 1f;
        StartRoutine(CheckForInternetAvailability());
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
        web?.Dispose();
        local?.Dispose();
    }

    /// <summary>Whether the operating system reports some network as reachable; sends nothing.</summary>
    public static bool isInternetReachable() => Runtime.Current.Services.IsNetworkReachable;

    /// <summary>Probes again.</summary>
    public void CheckInternetAvailablity() => StartRoutine(CheckForInternetAvailability());

    /// <summary>The address the probe fetches now.</summary>
    public string ProbeAddress()
    {
        var platform = GamePlatform.Of(Runtime);
        if (platform.AdsOffline) return platform.OfflineProbeAddress.AbsoluteUri;
        var stored = Runtime.Services.Settings.GetString(ProbeAddressKey, "");
        return string.IsNullOrWhiteSpace(stored) ? probeAddress : stored.Trim();
    }

    private IEnumerator CheckForInternetAvailability()
    {
        var probe = Fetch(ProbeAddress(), TimeSpan.FromSeconds(Math.Max(1, maxInternetCheckTimer)));
        yield return probe;

        if (probe.Result)
        {
            isInternetAvailable = true;
            Log.Info("------Internet Available------");
            StopAllRoutines(); // the probes started again meanwhile; this step still runs to its end
            if (!initializeMediation)
            {
                GetComponent<MediationInitialization>()?.InitializeAdmobMediation();
                initializeMediation = true;
            }
        }
        else
        {
            Log.Info("------No Internet------");
            isInternetAvailable = false;
            if (!initializeAdController)
            {
                GetComponent<MediationInitialization>()?.initializeAdController();
                initializeAdController = true;
            }
        }
        AdConstants.shouldShowRateMenu = isInternetAvailable;
        EngineAnalyticsScript.instance?.AddEngineEvent("Ads_Analysis", new Dictionary<string, object>
        {
            [Runtime.Services.AppVersion] = "Net_" + isInternetAvailable.ToString(CultureInfo.InvariantCulture),
        });
    }

    /// <summary>
    /// One GET: true when it neither failed on the network nor answered an HTTP error status, within the time-out.
    /// Never throws; the task completes on a worker thread.
    /// </summary>
    private Task<bool> Fetch(string address, TimeSpan timeout)
    {
        if (!WebOpener.IsAllowed(address, out var uri))
        {
            Log.Warning($"The reachability probe only fetches http and https addresses; '{address}' counts as no internet.");
            return Task.FromResult(false);
        }
        var client = uri!.IsLoopback ? local ??= NewClient(useProxy: false) : web ??= NewClient(useProxy: true);
        return Task.Run(async () =>
        {
            using var cancel = new CancellationTokenSource(timeout);
            try
            {
                using var reply = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
                return (int)reply.StatusCode < 400;
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or ObjectDisposedException or IOException)
            {
                return false;
            }
        });
    }

    // The time-out is the token's, per request; the game's own loopback responder is never reached through a proxy.
    private static HttpClient NewClient(bool useProxy) =>
        new(new SocketsHttpHandler { UseProxy = useProxy, AutomaticDecompression = DecompressionMethods.None })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
}
