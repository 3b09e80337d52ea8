namespace StuntDrive.Game.Platform;

/// <summary>Where a banner view sits on the screen.</summary>
public enum AdPosition
{
    Top,
    TopLeft,
    TopRight,
    Bottom,
    BottomLeft,
    BottomRight,
    Center,
}
