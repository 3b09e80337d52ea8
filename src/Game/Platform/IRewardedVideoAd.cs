namespace StuntDrive.Game.Platform;

/// <summary>
/// The ad network's single rewarded-video object: load, show, and the events of one video. For one video the
/// network raises its events in their order (opening, started, rewarded when watched to the end, closed), each
/// after the previous one's handlers returned, though not necessarily on the same thread.
/// </summary>
public interface IRewardedVideoAd
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdStarted;
    event Action<Reward>? OnAdRewarded;
    event Action? OnAdClosed;

    void LoadAd(AdRequest request, string adUnitId);
    bool IsLoaded();

    /// <summary>Plays the loaded video; does nothing unless loaded.</summary>
    void Show();
}
