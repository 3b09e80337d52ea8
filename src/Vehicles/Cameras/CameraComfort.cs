using StuntDrive.Engine;

namespace StuntDrive.Vehicles.Cameras;

/// <summary>
/// Comfort switches for the chase camera, shared by every camera of a game (the settings write them, the camera
/// reads them each frame). Players prone to motion sickness turn off the landing shake and the field of view that
/// widens with speed; the camera then holds its base view. The values belong to the running game.
/// </summary>
public static class CameraComfort
{
    private sealed class Values
    {
        public bool Shake = true, SpeedFieldOfView = true;
    }

    private static Values Current => PerRuntime<Values>.Current;

    /// <summary>The short shake on hard landings.</summary>
    public static bool Shake
    {
        get => Current.Shake;
        set => Current.Shake = value;
    }

    /// <summary>The field of view widening with speed (off: the base field of view at every speed).</summary>
    public static bool SpeedFieldOfView
    {
        get => Current.SpeedFieldOfView;
        set => Current.SpeedFieldOfView = value;
    }

    public static void Reset()
    {
        Shake = true;
        SpeedFieldOfView = true;
    }
}
