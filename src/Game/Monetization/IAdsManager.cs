namespace StuntDrive.Game.Monetization;

/// <summary>
/// What level play asks of the ads manager: the banner and interstitial at the level's start, the pause ad,
/// whether a rewarded video is ready for the revive offer, and the results screen's native ad, interstitial and
/// rewarded video. The ads manager stores itself in
/// <see cref="AdsManagerSlot.instance"/> when it is created; until then every caller skips its ad step.
/// </summary>
public interface IAdsManager
{
    void RequestBanner();

    /// <summary>Moves the banner to its gameplay place (true) or its menu place (false).</summary>
    void setPosition(bool isGamePlay);

    void RequestInterstitial();

    /// <summary>The ad shown each time the pause panel opens.</summary>
    void ShowPauseEngineAd();

    /// <summary>A rewarded video is loaded.</summary>
    bool isAdReady();

    /// <summary>Clears the revive purpose flag of the pending rewarded video.</summary>
    void ClearRevive();

    /// <summary>Shows (true) or hides (false) the native ad.</summary>
    void ShowHideNativeAd(bool isShow);

    /// <summary>An interstitial can be shown at the end of a level.</summary>
    bool isGamePlayAdReadyToShow();

    /// <summary>The end-of-level interstitial.</summary>
    void ShowPlacementAd();

    /// <summary>Plays a rewarded video for the purpose the caller wrote into the purpose flags.</summary>
    void ShowRewardedAdd();
}
