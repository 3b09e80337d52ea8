namespace StuntDrive.Game.Platform;

/// <summary>
/// A banner view of the ad network (the banner strip or the medium rectangle). Created visible; it draws once its
/// load succeeded. Its events are raised on the ad network's own threads; its operations may be called from any
/// thread.
/// </summary>
public interface IBannerAd
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;

    string AdUnitId { get; }
    AdSize Size { get; }
    AdPosition Position { get; }

    /// <summary>The last load succeeded (the view has an ad to draw).</summary>
    bool IsLoaded { get; }

    /// <summary>The view is shown (drawn when it has an ad).</summary>
    bool IsVisible { get; }

    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void SetPosition(AdPosition position);
    void Destroy();
}
