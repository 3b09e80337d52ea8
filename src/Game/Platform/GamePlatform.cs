using StuntDrive.Engine;

namespace StuntDrive.Game.Platform;

/// <summary>
/// The platform services of one game (one runtime): the ad network and the two analytics services, our
/// stand-ins unless a host or test put in others before first use, and whether ads play offline. Made on first
/// use on the main thread; what it starts (threads, files, the offline responder) stops when the game ends.
/// </summary>
public sealed class GamePlatform
{
    /// <summary>Stored setting: 1 plays the ads offline (the probe asks the game's own responder on 127.0.0.1).</summary>
    public const string AdsOfflineKey = "adsOffline";

    private Runtime? runtime;
    private IAdNetwork? adNetwork;
    private IEngineAnalytics? engineAnalytics;
    private IHostedAnalytics? hostedAnalytics;
    private OfflineProbeResponder? responder;
    private bool adsOffline;
    private readonly List<IDisposable> owned = new();

    public static GamePlatform Of(Runtime runtime)
    {
        var p = runtime.Local<GamePlatform>();
        if (p.runtime == null)
        {
            p.runtime = runtime;
            if (runtime.Services.Settings.GetInt(AdsOfflineKey, 0) == 1) p.AdsOffline = true;
        }
        return p;
    }

    private Runtime Game => runtime ?? throw new InvalidOperationException("Use GamePlatform.Of(runtime).");

    /// <summary>
    /// The ads play without internet: the reachability probe asks a responder the game serves on 127.0.0.1, and
    /// the device counts as connected. The simulated network needs nothing else.
    /// </summary>
    public bool AdsOffline
    {
        get => adsOffline;
        set
        {
            adsOffline = value;
            if (value) Game.Services.NetworkReachableOverride = true;
        }
    }

    /// <summary>Where the offline probe goes (the responder starts on first use).</summary>
    public Uri OfflineProbeAddress
    {
        get
        {
            if (responder == null) responder = Own(OfflineProbeResponder.Start());
            return responder.Address;
        }
    }

    public IAdNetwork AdNetwork
    {
        get => adNetwork ??= MakeAdNetwork();
        set => adNetwork = value;
    }

    public IEngineAnalytics EngineAnalytics
    {
        get => engineAnalytics ??= new JsonLinesEngineAnalytics(Sink(JsonLinesAnalyticsSink.EngineEventsFile));
        set => engineAnalytics = value;
    }

    public IHostedAnalytics HostedAnalytics
    {
        get => hostedAnalytics ??= new JsonLinesHostedAnalytics(Sink(JsonLinesAnalyticsSink.HostedEventsFile));
        set => hostedAnalytics = value;
    }

    private IAdNetwork MakeAdNetwork()
    {
        var game = Game;
        // The network draws its ads on an object of its own and stops with it.
        return SimulatedAdNetwork.Start(game, SimulatedAdOptions.FromSettings(game.Services.Settings, game.Options.Seed));
    }

    private JsonLinesAnalyticsSink? Sink(string file)
    {
        var game = Game;
        try
        {
            var sink = JsonLinesAnalyticsSink.InDataFolder(game, file);
            return sink == null ? null : Own(sink);
        }
        catch (InvalidOperationException e)
        {
            // Another game in this process writes that file: this one keeps no events rather than stopping.
            game.Log.Write(LogLevel.Warning, $"Analytics events are not kept: {e.Message}");
            return null;
        }
    }

    private T Own<T>(T resource) where T : IDisposable
    {
        if (owned.Count == 0)
        {
            var game = Game;
            var previous = Runtime.CurrentOrNull;
            game.MakeCurrent();
            try
            {
                var keeper = new SceneObject("Platform services");
                keeper.SurviveLoads();
                keeper.AddComponent(new Keeper { platform = this });
            }
            finally { previous?.MakeCurrent(); }
        }
        owned.Add(resource);
        return resource;
    }

    private void Release()
    {
        foreach (var r in owned) r.Dispose();
        owned.Clear();
        responder = null;
    }

    /// <summary>Stops what the platform started when the game ends.</summary>
    private sealed class Keeper : Component
    {
        public GamePlatform? platform;
        protected override void OnDestroyed() => platform?.Release();
    }
}
