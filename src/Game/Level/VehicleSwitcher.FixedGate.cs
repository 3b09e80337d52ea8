using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Templates;

namespace StuntDrive.Game.Level;

/// <summary>
/// A free-mode gate that hands the player a car already standing in the scene (<see cref="currentCarController"/>):
/// the car driven so far is switched off, the standing one takes the controls where it stands, and the HUD's black
/// curtain fades the change. The gate fires once.
/// </summary>
public class VehicleSwitcher : Component
{
    public VehicleController? currentCarController;

    public bool HasFired { get; private set; }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.CompareTag(VehicleFactory.PlayerColliderTag) || HasFired || currentCarController == null) return;
        var spawner = VehicleSpawner.instance;
        if (spawner == null) return;
        HasFired = true;
        spawner.SwitchPlayerTo(currentCarController);
        if (HudMenuManager.instance?.BlackCurtain is { } curtain)
        {
            curtain.SetActive(false);
            curtain.SetActive(true);
        }
        SceneObject.SetActive(false);
    }
}
