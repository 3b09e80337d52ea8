namespace StuntDrive.Game.Platform;

/// <summary>
/// What the simulated ads share: a load that ends after the network's delay with an ad or "No fill", decided when
/// it is asked for and reported on the ad's strand. A newer load (or destroying the ad) makes an older one's
/// result vanish, as a real view only reports its last request.
/// </summary>
public abstract class SimulatedAd
{
    private protected readonly SimulatedAdNetwork network;
    private protected readonly object gate = new();
    private protected readonly AdCallbackThreads.Strand strand;
    private int generation;
    private protected bool destroyed;
    private protected AdLoadState loadState;

    private protected SimulatedAd(SimulatedAdNetwork network, string adUnitId)
    {
        this.network = network;
        AdUnitId = adUnitId ?? "";
        strand = network.Threads.NewStrand();
    }

    public string AdUnitId { get; }

    public AdLoadState LoadState
    {
        get { lock (gate) return loadState; }
    }

    /// <summary>The ad on show came from a request naming a test device (it says "Test ad").</summary>
    public bool IsTestAd { get; private set; }

    /// <summary>Which of the network's made-up advertisements this one shows.</summary>
    public int Creative { get; private set; }

    public int LoadRequests { get; private set; }

    public bool IsDestroyed
    {
        get { lock (gate) return destroyed; }
    }

    private protected void StartLoad(AdRequest request, string adUnitId, Action loaded, Action<string> failed)
    {
        ArgumentNullException.ThrowIfNull(request);
        int ticket;
        lock (gate)
        {
            if (destroyed) return;
            ticket = ++generation;
            loadState = AdLoadState.Loading;
            LoadRequests++;
        }
        // An ad unit the network does not know fails like a real one: after the round trip.
        string? problem = string.IsNullOrWhiteSpace(adUnitId) ? "Invalid ad unit" : network.Fill() ? null : "No fill";
        int creative = network.PickCreative();
        network.NoteRequest();
        strand.PostAfter(network.LoadDelay(), () =>
        {
            lock (gate)
            {
                if (destroyed || ticket != generation) return;
                loadState = problem == null ? AdLoadState.Loaded : AdLoadState.Failed;
                if (problem == null)
                {
                    IsTestAd = request.IsTestRequest;
                    Creative = creative;
                }
            }
            if (problem == null) loaded();
            else failed(problem);
        });
    }

    /// <summary>
    /// Raises an event on the ad's strand unless the ad has gone. Called under <see cref="gate"/> together with the
    /// change of state it reports, so events keep the order of the changes whichever threads make them.
    /// </summary>
    private protected void Raise(Action raise) => strand.Post(() =>
    {
        lock (gate) if (destroyed) return;
        raise();
    });
}

public enum AdLoadState
{
    None,
    Loading,
    Loaded,
    Failed,
}
