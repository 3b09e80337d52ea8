using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Vehicles;

namespace StuntDrive.Game.Track;

/// <summary>
/// Skid marks of one wheel, on the wheel's object: while the wheel slides (sideways slip above
/// <see cref="startSlipValue"/>, or forward slip above 0.5) each physics step adds a section to its strip.
/// The rigid body comes from the vehicle's car component (<see cref="carController"/>).
/// </summary>
public sealed class PelkWheelCollider : Component
{
    public VehicleController? carController;
    public RigidBody? carRigid;

    /// <summary>Sideways slip (the sine of the slip angle) above which the wheel marks.</summary>
    public float startSlipValue = 0.25f;

    public PelkSkidmarks? skidmarks;

    /// <summary>Absolute index of this wheel's last section, -1 while its strip is broken.</summary>
    public int lastSkidmark = -1;

    public VehicleWheel? wheelCollider;
    public float wheelSlipAmountSideways;
    public float wheelSlipAmountForward;

    protected override void OnStarted()
    {
        wheelCollider = GetComponent<VehicleWheel>();
        carRigid = carController?.GetComponent<RigidBody>();
        skidmarks = SkidWheelStep.FindManager(Runtime, SkidWheelStep.NoManagerQuor);
    }

    protected override void OnPhysicsStep()
    {
        if (skidmarks == null) return;
        lastSkidmark = SkidWheelStep.Mark(skidmarks, wheelCollider, carRigid, startSlipValue, lastSkidmark,
            out wheelSlipAmountSideways, out wheelSlipAmountForward);
    }
}
