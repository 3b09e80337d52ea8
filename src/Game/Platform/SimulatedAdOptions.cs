using StuntDrive.Engine.Services;

namespace StuntDrive.Game.Platform;

/// <summary>How the simulated ad network behaves: its settings, read from the stored settings when it starts.</summary>
public sealed class SimulatedAdOptions
{
    public const string FillRateKey = "adFillRate";
    public const string LoadSecondsKey = "adLoadSeconds";
    public const string RewardedSecondsKey = "adRewardedSeconds";
    public const string VideoInterstitialSecondsKey = "adVideoInterstitialSeconds";

    /// <summary>Share of requests that get an ad, 0..1; the others fail with "No fill".</summary>
    public double FillRate { get; set; } = 0.9;

    /// <summary>Real seconds from a request to its result (each result varies by up to a fifth either way).</summary>
    public double LoadSeconds { get; set; } = 1.5;

    /// <summary>Length of a rewarded video in real seconds: watched that long, it pays.</summary>
    public double RewardedSeconds { get; set; } = 10;

    /// <summary>Real seconds before a video interstitial can be closed.</summary>
    public double VideoInterstitialSeconds { get; set; } = 5;

    /// <summary>Threads the network raises its events on.</summary>
    public int CallbackThreads { get; set; } = 1;

    /// <summary>Random yields before each event (for stress runs).</summary>
    public bool Jitter { get; set; }

    public int Seed { get; set; } = 1;

    /// <summary>What a watched rewarded video pays, as the network's configuration names it.</summary>
    public Reward Reward { get; set; } = new("coins", 1);

    /// <summary>The options with what the stored settings say; values out of range keep the defaults.</summary>
    public static SimulatedAdOptions FromSettings(KeyValueStore settings, int seed)
    {
        var o = new SimulatedAdOptions { Seed = seed };
        double Read(string key, double fallback, double min, double max)
        {
            if (!settings.HasKey(key)) return fallback;
            double v = settings.GetFloat(key, float.NaN);
            return double.IsFinite(v) && v >= min && v <= max ? v : fallback;
        }
        o.FillRate = Read(FillRateKey, o.FillRate, 0, 1);
        o.LoadSeconds = Read(LoadSecondsKey, o.LoadSeconds, 0, 60);
        o.RewardedSeconds = Read(RewardedSecondsKey, o.RewardedSeconds, 0, 120);
        o.VideoInterstitialSeconds = Read(VideoInterstitialSecondsKey, o.VideoInterstitialSeconds, 0, 60);
        return o;
    }
}
