namespace StuntDrive.Game.Monetization;

/// <summary>What the stored ad settings need of the ad controller: taking the banner off the screen.</summary>
public interface IBannerControl
{
    void HideBanner();
}
