namespace StuntDrive.Content.TrackKit;

/// <summary>
/// Physics and render layers of the track kit, so that ray casts and camera cull distances can tell the drivable
/// track from props and from trigger volumes.
/// </summary>
public static class TrackLayers
{
    /// <summary>The wide ground or sea plane far below.</summary>
    public const int Ground = 8;

    /// <summary>Deck, rails and walls: what wheels and the stabiliser's side rays hit.</summary>
    public const int Track = 9;

    /// <summary>Checkpoints, loop and camera volumes, boost pads, pickups.</summary>
    public const int Triggers = 10;

    /// <summary>Pillars and stacked containers that hold the track up.</summary>
    public const int Supports = 11;

    /// <summary>Small decoration beside the track; the level cameras cull it first.</summary>
    public const int Props = 14;

    /// <summary>Mask of the layers a car drives on.</summary>
    public const int DrivableMask = (1 << Track) | (1 << Ground);
}
