using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Cameras;

namespace StuntDrive.Game.Track;

/// <summary>
/// A camera volume that recognises a car and looks for the chase camera, and leaves everything as it is: kept for
/// the scenes that carry it; it has no effect on play.
/// </summary>
public sealed class SwitchCameraTrigger : Component
{
    /// <summary>The last car recognised and the chase camera found then (for inspection).</summary>
    public VehicleController? LastVehicle { get; private set; }
    public ChaseCamera? LastChaseCamera { get; private set; }

    protected override void OnTriggerEntered(Collider other)
    {
        var car = other.Transform.Root.Object.GetComponent<VehicleController>();
        if (car == null) return;
        LastVehicle = car;
        LastChaseCamera = ChaseCamera.Instance;
    }
}
