namespace StuntDrive.Game.Platform;

/// <summary>
/// A full-screen ad of the simulated network, shown once per load until the player closes it. A video unit can
/// only be closed after the network's video time; a static one at once.
/// </summary>
public sealed class SimulatedInterstitial : SimulatedAd, IInterstitialAd
{
    private bool showing;
    private double watched;

    internal SimulatedInterstitial(SimulatedAdNetwork network, string adUnitId) : base(network, adUnitId)
    {
        IsVideo = SimulatedAdNetwork.IsVideoUnit(adUnitId);
    }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;

    public bool IsVideo { get; }

    public bool IsShowing
    {
        get { lock (gate) return showing && !destroyed; }
    }

    /// <summary>Seconds of this showing seen so far.</summary>
    public double Watched
    {
        get { lock (gate) return watched; }
    }

    /// <summary>Seconds until the close button comes (0 when it is there).</summary>
    public double SecondsUntilClosable
    {
        get
        {
            if (!IsVideo) return 0;
            lock (gate) return Math.Max(0, network.Options.VideoInterstitialSeconds - watched);
        }
    }

    public void LoadAd(AdRequest request) =>
        StartLoad(request, AdUnitId, () => OnAdLoaded?.Invoke(), reason => OnAdFailedToLoad?.Invoke(reason));

    public bool IsLoaded() => LoadState == AdLoadState.Loaded;

    public void Show()
    {
        lock (gate)
        {
            if (destroyed || showing || loadState != AdLoadState.Loaded) return;
            loadState = AdLoadState.None; // one showing per load
            showing = true;
            watched = 0;
            Raise(() => OnAdOpening?.Invoke());
        }
        network.NoteShown(this);
    }

    /// <summary>The screen shows this ad for another <paramref name="seconds"/>.</summary>
    public void Watch(double seconds)
    {
        lock (gate) if (showing) watched += Math.Max(0, seconds);
    }

    /// <summary>The player closes the ad.</summary>
    public void Close()
    {
        lock (gate)
        {
            if (!showing || destroyed) return;
            showing = false;
            Raise(() => OnAdClosed?.Invoke());
        }
    }

    public void Destroy()
    {
        lock (gate)
        {
            destroyed = true;
            showing = false;
        }
        network.Forget(this);
    }
}
