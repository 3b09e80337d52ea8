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

    /// <summary>
    /// Decoration beside the track: containers, beacons, gates' frames. The culling script (on the stunt cameras)
    /// draws it to 120 m.
    /// </summary>
    public const int Props = 14;

    /// <summary>
    /// Props that move (swinging lamps): their motion only shows up close, so the culling script draws them to 80 m.
    /// </summary>
    public const int MovingProps = 16;

    /// <summary>Small details (curve signs, the beacons' drones): the culling script draws them to 60 m.</summary>
    public const int Details = 21;

    /// <summary>Mask of the layers a car drives on.</summary>
    public const int DrivableMask = (1 << Track) | (1 << Ground);
}
