namespace StuntDrive.Game.Monetization;

/// <summary>Which service receives the ad reports.</summary>
public enum AnalyticsType
{
    ENGINE = 0,
    FIREBASE = 1,
    FACEBOOK = 2,
    NONE = 3,
}
