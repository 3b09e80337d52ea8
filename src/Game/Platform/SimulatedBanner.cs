/*
 * Holds a banner's visibility and position, which change under the inherited gate, and leaves
 * loading to the base class. Showing and loading are independent: Hide does not cancel a load, so
 * an ad that arrives meanwhile is drawn after the next Show.
 */
namespace StuntDrive.Game.Platform;

/// <summary>A banner view of the simulated network: visible from its creation, drawn once it has an ad.</summary>
public sealed class SimulatedBanner : SimulatedAd, IBannerAd
{
    private bool visible = true;
    private AdPosition position;

    internal SimulatedBanner(SimulatedAdNetwork network, string adUnitId, AdSize size, AdPosition position)
        : base(network, adUnitId)
    {
        Size = size;
        this.position = position;
    }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;

    public AdSize Size { get; }

    public AdPosition Position
    {
        get { lock (gate) return position; }
    }

    public bool IsLoaded => LoadState == AdLoadState.Loaded;

    public bool IsVisible
    {
        get { lock (gate) return visible && !destroyed; }
    }

    /// <summary>Shown, with an ad, and not destroyed: what the screen draws.</summary>
    public bool IsOnScreen
    {
        // One lock covers the three reads, so the answer cannot mix states from before and after a
        // concurrent Hide or Destroy.
        get { lock (gate) return visible && !destroyed && loadState == AdLoadState.Loaded; }
    }

    /// <summary>
    /// The lambdas read the events when they run, so handlers subscribed after this call are still
    /// reached.
    /// </summary>
    public void LoadAd(AdRequest request) =>
        StartLoad(request, AdUnitId, () => OnAdLoaded?.Invoke(), reason => OnAdFailedToLoad?.Invoke(reason));

    public void Show()
    {
        lock (gate) visible = true;
    }

    public void Hide()
    {
        lock (gate) visible = false;
    }

    public void SetPosition(AdPosition value)
    {
        lock (gate) position = value;
    }

    public void Destroy()
    {
        // Show does not reset this flag, so a destroyed banner stays invisible.
        lock (gate) destroyed = true;
        network.Forget(this);
    }
}
