namespace StuntDrive.Game.Platform;

/// <summary>
/// A full-screen ad of the ad network, shown once per load. Its events are raised on the ad network's own threads;
/// its operations may be called from any thread.
/// </summary>
public interface IInterstitialAd
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdClosed;

    string AdUnitId { get; }

    void LoadAd(AdRequest request);
    bool IsLoaded();

    /// <summary>Covers the screen until the player closes it; does nothing unless loaded.</summary>
    void Show();

    /// <summary>Takes the ad away (off the screen too); it raises no more events.</summary>
    void Destroy();
}
