using System.Numerics;
using StuntDrive.Engine;

namespace StuntDrive.Vehicles;

/// <summary>
/// One wheel of a car. Its object marks the suspension mount (the top of the spring) in the car; a ray goes down
/// from there through the spring travel and the tyre. The car computes every wheel in its physics step and
/// writes the results here; the wheel object's <see cref="Visual"/> child is turned and spun each frame.
/// </summary>
public sealed class VehicleWheel : Component
{
    public float Radius = 0.35f;

    /// <summary>How far the wheel can travel from full droop to the mount, metres.</summary>
    public float SuspensionTravel = 0.45f;

    public bool Steers;
    public bool IsRear;

    /// <summary>The wheel's mesh object, a child of this object; positioned at the hub, steered and spun.</summary>
    public SceneObject? Visual;

    // ---- State written by the car in each physics step ----

    public bool IsGrounded { get; internal set; }

    /// <summary>Centre of the wheel in the world, from the car's pose now and the spring's last compression (so it
    /// is right straight after the car is moved or put back, not one step behind).</summary>
    public Vector3 WorldPosition => Transform.Position - Transform.Up * (SuspensionTravel - Compression);

    /// <summary>Spring compression from full droop, metres (0..SuspensionTravel and a little beyond on the bump stop).</summary>
    public float Compression { get; internal set; }

    /// <summary>Steering angle in degrees, positive to the right.</summary>
    public float SteerAngle { get; internal set; }

    /// <summary>Rolling speed in revolutions per minute (negative when rolling backwards).</summary>
    public float Rpm { get; internal set; }

    /// <summary>Accumulated spin for drawing, degrees.</summary>
    public float SpinAngle { get; internal set; }

    public WheelGroundHit GroundHit => hit;
    internal WheelGroundHit hit;

    public float ForwardSlip => hit.ForwardSlip;
    public float SidewaysSlip => hit.SidewaysSlip;

    /// <summary>The ground contact of the last physics step; false (and zero slip) when the wheel touches nothing.</summary>
    public bool GetGroundHit(out WheelGroundHit groundHit)
    {
        groundHit = hit;
        return IsGrounded;
    }

    // Car-local mount, cached by the car.
    internal Vector3 MountLocal;
    internal int MissedSteps;

    // The contact of the step in progress, between the car's passes.
    internal Vector3 ContactForward, ContactSide;
    internal float ContactLong, ContactLat, SpringForce;
    internal bool Driven;

    /// <summary>Puts the wheel mesh at the hub, turned by the steering and the spin.</summary>
    internal void UpdateVisual()
    {
        if (Visual == null) return;
        float drop = SuspensionTravel - MathF.Min(Compression, SuspensionTravel);
        Visual.Transform.LocalPosition = new Vector3(0f, -drop, 0f);
        // Yaw about the car's up: a right turn is a negative rotation about +Y (right is -X).
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -SteerAngle * MathUtil.Deg2Rad);
        // Rolling forward turns the top of the wheel toward +Z: a positive rotation about +X.
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle * MathUtil.Deg2Rad);
        Visual.Transform.LocalRotation = steer * spin;
    }
}
