namespace StuntDrive.Vehicles.Input;

/// <summary>What the player asks of the car this step, before the car smooths it.</summary>
public struct DriveCommand
{
    /// <summary>Throttle 0..1.</summary>
    public float Gas;

    /// <summary>Brake pedal 0..1; the car reverses when it is held at a standstill.</summary>
    public float Brake;

    /// <summary>-1 full left .. +1 full right.</summary>
    public float Steer;

    /// <summary>True when the steering comes from an analogue source (stick, tilt, wheel) and should not be ramped.</summary>
    public bool AnalogSteer;

    public bool Handbrake;
    public bool Nitro;
}
