namespace StuntDrive.Game.Monetization;

/// <summary>
/// What level play asks of the ads manager: the banner and interstitial at the level's start, the pause ad, and
/// whether a rewarded video is ready for the revive offer. The ads manager stores itself in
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
}
