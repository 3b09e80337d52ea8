/*
 * Looks up its wheel, body and mark manager once at start, then each physics step passes them to
 * SkidWheelStep.Mark with the last section's index, so consecutive marks join into one strip.
 */
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Vehicles;

namespace StuntDrive.Game.Track;

/// <summary>
/// Skid marks of one wheel, as <see cref="PelkWheelCollider"/>, with the rigid body taken from the vehicle object
/// (<see cref="vehicle"/>).
/// </summary>
public sealed class PelkWheelSkidmarks : Component
{
    public SceneObject? vehicle;
    public RigidBody? vehicleRigid;
    public float startSlipValue = 0.25f;
    public PelkSkidmarks? skidmarks;
    public int lastSkidmark = -1;
    public VehicleWheel? wheel_col;
    public float wheelSlipAmountSideways;
    public float wheelSlipAmountForward;

    protected override void OnStarted()
    {
        wheel_col = GetComponent<VehicleWheel>();
        // While this is null, Mark takes the velocity as zero, which fails its speed test, so
        // nothing is laid.
        vehicleRigid = vehicle?.GetComponent<RigidBody>();
        skidmarks = SkidWheelStep.FindManager(Runtime, SkidWheelStep.NoManagerPelk);
    }

    protected override void OnPhysicsStep()
    {
        if (skidmarks == null) return;
        // A step without a mark returns -1, so the next mark starts a new strip.
        lastSkidmark = SkidWheelStep.Mark(skidmarks, wheel_col, vehicleRigid, startSlipValue, lastSkidmark,
            out wheelSlipAmountSideways, out wheelSlipAmountForward);
    }
}
