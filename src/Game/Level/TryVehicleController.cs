using StuntDrive.Engine;

namespace StuntDrive.Game.Level;

/// <summary>
/// The try-vehicle offer: a locked vehicle driven for the next two level starts after a rewarded video. The
/// trial lives in the two statics below, which survive scene loads and are never saved; the vehicle spawner counts
/// <see cref="LevelsCount"/> down at each level start.
/// </summary>
public class TryVehicleController : Component
{
    /// <summary>Vehicle number (1-based) chosen for the offer.</summary>
    public static int SelectedVehicle;

    /// <summary>Level starts still to be driven with the tried vehicle.</summary>
    public static int LevelsCount;

    internal static void ResetToProcessStart()
    {
        SelectedVehicle = 0;
        LevelsCount = 0;
    }
}
