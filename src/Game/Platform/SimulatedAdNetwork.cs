using StuntDrive.Engine;

namespace StuntDrive.Game.Platform;

/// <summary>
/// Our stand-in for the mobile ads SDK: banner views, interstitials and the one rewarded video, each loading
/// after a short delay and filled at the configured rate, their events raised on threads of the network's own.
/// The ads themselves are made-up advertisements for the game, drawn by <see cref="SimulatedAdOverlays"/> as UI
/// canvases over everything else (headless too, so tests can close them through the UI).
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetwork, IDisposable
{
    /// <summary>How many made-up advertisements there are to pick from.</summary>
    public const int CreativeCount = 4;

    private readonly Random random;
    private readonly List<SimulatedBanner> banners = new();
    private readonly List<SimulatedInterstitial> interstitials = new();
    private readonly SimulatedRewardedVideo rewarded;
    private int requests, shows;

    public SimulatedAdNetwork(SimulatedAdOptions? options = null, EngineLog? log = null)
    {
        Options = options ?? new SimulatedAdOptions();
        random = new Random(Options.Seed);
        Threads = new AdCallbackThreads(Options.CallbackThreads, Options.Seed, Options.Jitter, log);
        rewarded = new SimulatedRewardedVideo(this);
    }

    /// <summary>
    /// A network for <paramref name="runtime"/> with its overlays on a surviving object; the network stops when
    /// that object goes (at the latest when the game ends). Call on the main thread.
    /// </summary>
    public static SimulatedAdNetwork Start(Runtime runtime, SimulatedAdOptions options)
    {
        var network = new SimulatedAdNetwork(options, runtime.Log);
        var previous = Runtime.CurrentOrNull;
        runtime.MakeCurrent();
        try
        {
            var host = new SceneObject("Ad network (simulated)");
            host.SurviveLoads();
            host.AddComponent(new SimulatedAdOverlays { network = network });
        }
        finally { previous?.MakeCurrent(); }
        return network;
    }

    public SimulatedAdOptions Options { get; }
    public AdCallbackThreads Threads { get; }

    public string? AppId { get; private set; }
    public bool PausesAppDuringAds { get; private set; }

    public IRewardedVideoAd RewardedVideo => rewarded;

    /// <summary>The rewarded-video object as the screen and tests drive it.</summary>
    public SimulatedRewardedVideo Rewarded => rewarded;

    /// <summary>Load requests made so far, of every kind.</summary>
    public int Requests => Volatile.Read(ref requests);

    /// <summary>Interstitials and rewarded videos shown so far.</summary>
    public int Shows => Volatile.Read(ref shows);

    public void Initialize(string appId) => AppId = appId;

    public void SetiOSAppPauseOnBackground(bool pause) => PausesAppDuringAds = pause;

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var b = new SimulatedBanner(this, adUnitId, size, position);
        lock (banners) banners.Add(b);
        return b;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var i = new SimulatedInterstitial(this, adUnitId);
        lock (interstitials) interstitials.Add(i);
        return i;
    }

    /// <summary>Units whose id names a video play as video interstitials.</summary>
    public static bool IsVideoUnit(string? adUnitId) =>
        adUnitId != null && adUnitId.Contains("video", StringComparison.OrdinalIgnoreCase);

    /// <summary>Copies the banner views that exist into <paramref name="into"/> (the screen asks every frame: no garbage).</summary>
    public void CopyBanners(List<SimulatedBanner> into)
    {
        into.Clear();
        lock (banners) into.AddRange(banners);
    }

    /// <summary>Copies the interstitials that exist into <paramref name="into"/>.</summary>
    public void CopyInterstitials(List<SimulatedInterstitial> into)
    {
        into.Clear();
        lock (interstitials) into.AddRange(interstitials);
    }

    /// <summary>The banner views that exist (not destroyed).</summary>
    public SimulatedBanner[] Banners
    {
        get { lock (banners) return banners.ToArray(); }
    }

    /// <summary>The interstitials that exist (not destroyed).</summary>
    public SimulatedInterstitial[] Interstitials
    {
        get { lock (interstitials) return interstitials.ToArray(); }
    }

    internal bool Fill()
    {
        lock (random) return random.NextDouble() < Options.FillRate;
    }

    internal int PickCreative()
    {
        lock (random) return random.Next(CreativeCount);
    }

    internal TimeSpan LoadDelay()
    {
        double s = Options.LoadSeconds;
        if (s <= 0) return TimeSpan.Zero;
        lock (random) s *= 0.8 + 0.4 * random.NextDouble();
        return TimeSpan.FromSeconds(s);
    }

    internal void NoteRequest() => Interlocked.Increment(ref requests);
    internal void NoteShown(SimulatedAd ad) => Interlocked.Increment(ref shows);

    internal void Forget(SimulatedAd ad)
    {
        if (ad is SimulatedBanner b) lock (banners) banners.Remove(b);
        else if (ad is SimulatedInterstitial i) lock (interstitials) interstitials.Remove(i);
    }

    public void Dispose() => Threads.Dispose();
}
