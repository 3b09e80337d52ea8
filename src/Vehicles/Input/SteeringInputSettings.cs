namespace StuntDrive.Vehicles.Input;

/// <summary>
/// Steering settings shared by every level scene (the settings menu writes them, the cars read them). Tilt and
/// the on-screen wheel exclude each other; with both off the player steers with the left and right buttons.
/// </summary>
public static class SteeringInputSettings
{
    /// <summary>Steer by the accelerometer (on the desktop a held mouse button stands in, see the input reader).</summary>
    public static bool UseAccelerometer { get; set; }

    /// <summary>Steer by the on-screen steering wheel.</summary>
    public static bool UseSteeringWheel { get; set; }

    /// <summary>Sideways tilt in g that gives full lock.</summary>
    public static float TiltForFullLock { get; set; } = 0.45f;

    public static SteeringMethod Method
    {
        get => UseSteeringWheel ? SteeringMethod.SteeringWheel : UseAccelerometer ? SteeringMethod.Tilt : SteeringMethod.Buttons;
        set
        {
            UseAccelerometer = value == SteeringMethod.Tilt;
            UseSteeringWheel = value == SteeringMethod.SteeringWheel;
        }
    }

    /// <summary>Back to the first-run defaults (buttons).</summary>
    public static void Reset()
    {
        UseAccelerometer = false;
        UseSteeringWheel = false;
        TiltForFullLock = 0.45f;
    }
}
