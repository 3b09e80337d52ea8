using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Templates;

namespace StuntDrive.Content.Vehicles;

/// <summary>
/// The garage's statistic bars of a car, worked out from its handling so that a bar can never tell a different
/// story from the car: <see cref="Speed"/> is the top speed in km/h; <see cref="Acceleration"/> four times the
/// pull from rest (m/s^2) the driven wheels can put down; <see cref="Control"/> sixty times the tyre grip;
/// <see cref="Brake"/> three times the deceleration (m/s^2) full braking gives.
/// </summary>
public readonly record struct VehicleStatistics(float Speed, float Acceleration, float Control, float Brake)
{
    private const float Gravity = 9.81f;

    /// <summary>A template's brake force is given per 1200 kg: the factory scales it with the car's mass.</summary>
    private const float BrakeReferenceMass = 1200f;

    public static VehicleStatistics Of(VehicleTemplate t) => new(
        Speed: t.TopSpeed,
        Acceleration: Round(4f * LaunchAcceleration(t)),
        Control: Round(60f * t.Grip),
        Brake: Round(3f * BrakingDeceleration(t)));

    /// <summary>
    /// Full-throttle acceleration from rest (m/s^2): the engine's pull, or what the driven wheels can hold, whichever
    /// is less. Two driven wheels carry about half the weight; the rear ones a little more as the nose lifts.
    /// </summary>
    public static float LaunchAcceleration(VehicleTemplate t)
    {
        float share = t.Drive switch
        {
            DriveLayout.AllWheels => 1f,
            DriveLayout.RearWheels => 0.56f,
            _ => 0.46f,
        };
        return MathF.Min(t.EngineForce / t.Mass, t.Grip * Gravity * share);
    }

    /// <summary>Full braking (m/s^2): the brakes, or the tyres, whichever gives first.</summary>
    public static float BrakingDeceleration(VehicleTemplate t) => MathF.Min(t.BrakeForce / BrakeReferenceMass, t.Grip * Gravity);

    private static float Round(float x) => MathF.Round(x, 1);
}
