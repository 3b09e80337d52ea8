using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Vehicles;

namespace StuntDrive.Game.Track;

/// <summary>The volume on a ramp: the player's car driving in switches the ramp's camera (computer drivers do not).</summary>
public sealed class RampTrigger : Component
{
    public RampController? ramp;

    protected override void OnTriggerEntered(Collider other)
    {
        var car = other.SceneObject.GetComponentInParent<VehicleController>();
        if (car == null || car.IsAI) return;
        ramp?.SwitchCamera(other.SceneObject);
    }
}
