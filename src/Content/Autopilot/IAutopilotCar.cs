using StuntDrive.Engine;
using StuntDrive.Engine.Physics;

namespace StuntDrive.Content.Autopilot;

/// <summary>What the autopilot needs of a car: where it is, how fast, and its four inputs.</summary>
public interface IAutopilotCar
{
    SceneObject Root { get; }
    RigidBody Body { get; }

    /// <summary>True while at least one wheel touches the ground.</summary>
    bool Grounded { get; }

    /// <summary>Distance between the axles (m), for the steering geometry.</summary>
    float Wheelbase { get; }

    /// <summary>Top speed on the flat (m/s).</summary>
    float TopSpeed { get; }

    /// <summary>Deceleration full braking gives on the flat (m/s^2).</summary>
    float BrakingDeceleration { get; }

    /// <summary>
    /// Sideways acceleration the car can take in a curve, in g: what its tyres hold, or less for a tall car that
    /// would tip over first.
    /// </summary>
    float CorneringGrip { get; }

    /// <summary>Wheel angle at full steer input at the given speed (m/s), degrees.</summary>
    float SteerLockDegrees(float speed);

    /// <summary>Gas 0..1, brake 0..1, steer -1..1 (positive turns right), boost on or off.</summary>
    void Drive(float gas, float brake, float steer, bool boost);

    /// <summary>Puts the car back at a pose, standing still (a reset).</summary>
    void PlaceAt(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation);
}
