using StuntDrive.Engine;

namespace StuntDrive.Vehicles.Input;

/// <summary>
/// Steering settings shared by every level scene of a game (the settings menu writes them, the cars read them).
/// Tilt and the on-screen wheel exclude each other; with both off the player steers with the left and right
/// buttons. The values belong to the running game, so two games in one process keep their own.
/// </summary>
public static class SteeringInputSettings
{
    private sealed class Values
    {
        public bool UseAccelerometer, UseSteeringWheel;
        public float TiltForFullLock = DefaultTiltForFullLock;
        public PressMode Nitro, Handbrake;
    }

    private const float DefaultTiltForFullLock = 0.45f;

    private static Values Current => PerRuntime<Values>.Current;

    /// <summary>Steer by the accelerometer (on the desktop a held mouse button stands in, see the input reader).</summary>
    public static bool UseAccelerometer
    {
        get => Current.UseAccelerometer;
        set => Current.UseAccelerometer = value;
    }

    /// <summary>Steer by the on-screen steering wheel.</summary>
    public static bool UseSteeringWheel
    {
        get => Current.UseSteeringWheel;
        set => Current.UseSteeringWheel = value;
    }

    /// <summary>Sideways tilt in g that gives full lock.</summary>
    public static float TiltForFullLock
    {
        get => Current.TiltForFullLock;
        set => Current.TiltForFullLock = value;
    }

    /// <summary>The nitro held down, or switched on and off by a press (players who cannot hold two keys at once).</summary>
    public static PressMode NitroMode
    {
        get => Current.Nitro;
        set => Current.Nitro = value;
    }

    /// <summary>The handbrake held down, or switched on and off by a press.</summary>
    public static PressMode HandbrakeMode
    {
        get => Current.Handbrake;
        set => Current.Handbrake = value;
    }

    public static SteeringMethod Method
    {
        get => UseSteeringWheel ? SteeringMethod.SteeringWheel : UseAccelerometer ? SteeringMethod.Tilt : SteeringMethod.Buttons;
        set
        {
            UseAccelerometer = value == SteeringMethod.Tilt;
            UseSteeringWheel = value == SteeringMethod.SteeringWheel;
        }
    }

    /// <summary>Back to the first-run defaults (buttons, nitro and handbrake held).</summary>
    public static void Reset()
    {
        UseAccelerometer = false;
        UseSteeringWheel = false;
        TiltForFullLock = DefaultTiltForFullLock;
        NitroMode = PressMode.Hold;
        HandbrakeMode = PressMode.Hold;
    }
}
