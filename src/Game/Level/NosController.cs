using StuntDrive.Engine;
using StuntDrive.Vehicles;

namespace StuntDrive.Game.Level;

/// <summary>
/// A car's nitro flame: shown while the car's boost input is above 1 (the player holding the nitro, an opponent
/// boosting), checked every physics step. The other effect stays hidden.
/// </summary>
public class NosController : Component
{
    /// <summary>The car's controller; found on the car's root when not set.</summary>
    public VehicleController? carController;

    public SceneObject? nosParticles;

    /// <summary>The flame shown while boosting.</summary>
    public SceneObject? defaultParticles;

    protected override void OnCreated()
    {
        carController ??= SceneObject.Transform.Root.Object.GetComponent<VehicleController>();
    }

    protected override void OnStarted()
    {
        nosParticles?.SetActive(false);
    }

    protected override void OnPhysicsStep()
    {
        if (carController == null || defaultParticles == null) return;
        bool boosting = carController.BoostInput > 1f;
        if (defaultParticles.ActiveSelf != boosting) defaultParticles.SetActive(boosting);
    }
}
