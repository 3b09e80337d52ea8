using StuntDrive.Engine.Rendering;

namespace StuntDrive.Vehicles.Templates;

/// <summary>
/// Everything that makes one car model: its look and its handling. The game's cars are data (the content
/// catalogue reads them from its vehicles file); the package only builds what it is given.
/// </summary>
public sealed record VehicleTemplate
{
    public required string Name { get; init; }

    // ---- Look ----
    public Color BodyColor { get; init; } = Color.Red;
    public Color AccentColor { get; init; } = Color.White;
    public Color CabinColor { get; init; } = new(40, 50, 70);

    /// <summary>Body: width, length and height, the nose's top taper (fraction of the length the top loses at the front).</summary>
    public float BodyWidth { get; init; } = 1.8f;
    public float BodyLength { get; init; } = 4f;
    public float BodyHeight { get; init; } = 0.55f;
    public float NoseTaper { get; init; } = 0.15f;

    /// <summary>Cabin: length, height, position along the car (positive toward the nose) and width as a fraction of the body's.</summary>
    public float CabinLength { get; init; } = 1.9f;
    public float CabinHeight { get; init; } = 0.5f;
    public float CabinOffset { get; init; } = -0.2f;
    public float CabinWidthFactor { get; init; } = 0.8f;

    /// <summary>A rear wing (sports cars).</summary>
    public bool Spoiler { get; init; }

    public float WheelRadius { get; init; } = 0.36f;
    public float WheelWidth { get; init; } = 0.3f;

    /// <summary>Distance between the axles and between the left and right wheels' centres.</summary>
    public float Wheelbase { get; init; } = 2.6f;
    public float TrackWidth { get; init; } = 1.64f;

    public float SuspensionTravel { get; init; } = 0.38f;

    // ---- Handling ----

    /// <summary>Kilograms.</summary>
    public float Mass { get; init; } = 1200f;

    /// <summary>Pull at the wheels, newtons, held up to near the top speed.</summary>
    public float EngineForce { get; init; } = 9000f;

    /// <summary>Km/h.</summary>
    public float TopSpeed { get; init; } = 180f;

    /// <summary>Tyre friction at the peak of the slip curve.</summary>
    public float Grip { get; init; } = 1.35f;

    public DriveLayout Drive { get; init; } = DriveLayout.RearWheels;

    /// <summary>Brake force in newtons for 1200 kg of car; the factory scales it with <see cref="Mass"/>.</summary>
    public float BrakeForce { get; init; } = 15000f;

    /// <summary>Steering lock at a standstill and at high speed, degrees.</summary>
    public float MaxSteerAngle { get; init; } = 34f;
    public float HighSpeedSteerAngle { get; init; } = 9f;
}
