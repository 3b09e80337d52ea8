namespace StuntDrive.Game.Platform;

/// <summary>
/// The simulated network's single rewarded-video object. A shown video pays once it has been watched for the
/// network's video length (or when <see cref="Complete"/> says so); closing it before that pays nothing.
/// </summary>
public sealed class SimulatedRewardedVideo : SimulatedAd, IRewardedVideoAd
{
    private bool showing, rewarded;
    private double watched;
    private int shown, paid, closedEarly;

    internal SimulatedRewardedVideo(SimulatedAdNetwork network) : base(network, "") { }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdStarted;
    public event Action<Reward>? OnAdRewarded;
    public event Action? OnAdClosed;

    /// <summary>The ad unit of the last load.</summary>
    public string LoadedAdUnitId { get; private set; } = "";

    public bool IsShowing
    {
        get { lock (gate) return showing; }
    }

    /// <summary>The video on show has been watched to the end.</summary>
    public bool IsRewarded
    {
        get { lock (gate) return showing && rewarded; }
    }

    public double SecondsLeft
    {
        get { lock (gate) return showing ? Math.Max(0, network.Options.RewardedSeconds - watched) : 0; }
    }

    public double Length => network.Options.RewardedSeconds;

    /// <summary>Videos shown, watched to the end, and closed before the end, so far.</summary>
    public (int Shown, int Rewarded, int ClosedEarly) Counts
    {
        get { lock (gate) return (shown, paid, closedEarly); }
    }

    public void LoadAd(AdRequest request, string adUnitId)
    {
        var unit = adUnitId ?? "";
        lock (gate) LoadedAdUnitId = unit;
        StartLoad(request, unit, () => OnAdLoaded?.Invoke(), reason => OnAdFailedToLoad?.Invoke(reason));
    }

    public bool IsLoaded() => LoadState == AdLoadState.Loaded;

    public void Show()
    {
        lock (gate)
        {
            if (showing || loadState != AdLoadState.Loaded) return;
            loadState = AdLoadState.None;
            showing = true;
            rewarded = false;
            watched = 0;
            shown++;
            // Posted under the lock: a close from another thread cannot get its event in before these.
            Raise(() => OnAdOpening?.Invoke());
            Raise(() => OnAdStarted?.Invoke());
        }
        network.NoteShown(this);
    }

    /// <summary>The screen played the video for another <paramref name="seconds"/>; at its length it pays.</summary>
    public void Watch(double seconds)
    {
        bool done;
        lock (gate)
        {
            if (!showing || rewarded) return;
            watched += Math.Max(0, seconds);
            done = watched >= network.Options.RewardedSeconds;
        }
        if (done) Complete();
    }

    /// <summary>The video on show has been watched to the end: its reward is raised (once per video).</summary>
    public void Complete()
    {
        lock (gate)
        {
            if (!showing || rewarded) return;
            rewarded = true;
            paid++;
            var reward = network.Options.Reward;
            Raise(() => OnAdRewarded?.Invoke(reward));
        }
    }

    /// <summary>The player closes the video (after its reward, or before it: then it pays nothing).</summary>
    public void Close()
    {
        lock (gate)
        {
            if (!showing) return;
            showing = false;
            if (!rewarded) closedEarly++;
            Raise(() => OnAdClosed?.Invoke());
        }
    }
}
