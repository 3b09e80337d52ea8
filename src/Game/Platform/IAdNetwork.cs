namespace StuntDrive.Game.Platform;

/// <summary>
/// The mobile ads SDK as the game uses it: its start-up, banner views, interstitials and the one rewarded-video
/// object. Only the ad network listener calls it. Implementations raise their ads' events on threads of their
/// own, never on the game's main thread.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the network (and its mediation) for an app.</summary>
    void Initialize(string appId);

    /// <summary>Whether the app is paused while a full-screen ad covers it (a mobile setting; the desktop keeps running).</summary>
    void SetiOSAppPauseOnBackground(bool pause);

    IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>The single rewarded-video object; the same one every time.</summary>
    IRewardedVideoAd RewardedVideo { get; }
}
