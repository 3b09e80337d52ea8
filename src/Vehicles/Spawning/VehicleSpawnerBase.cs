using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Vehicles.Cameras;
using StuntDrive.Vehicles.Dashboard;
using StuntDrive.Vehicles.Input;
using StuntDrive.Vehicles.Templates;

namespace StuntDrive.Vehicles.Spawning;

/// <summary>
/// Creates vehicles from templates by index, keeps the player's current vehicle, switches the player to another
/// one and puts the vehicle back on the track (counting resets). The game's level spawner builds on it
/// (an override of <see cref="OnStarted"/> calls the base first: it finishes a hand-over made while the scene was
/// being built).
/// </summary>
public class VehicleSpawnerBase : Component
{
    /// <summary>How long the game's resetting flag stays set after a reset, seconds.</summary>
    public const float ResettingTime = 0.1f;

    private bool resetPending;
    private bool handOverPending;
    private VehicleController? pendingHandOver;

    /// <summary>The vehicle templates; vehicle k is template k - 1.</summary>
    public List<SceneObject> VehicleTemplates = new();

    /// <summary>The vehicle the player drives (a vehicle-switch gate records the car it made here).</summary>
    public SceneObject? PlayerVehicle { get; set; }

    /// <summary>Follows the player's vehicle when present: pointed at each new one and enabled.</summary>
    public FollowTarget? Follow;

    public VehicleController? PlayerController =>
        PlayerVehicle is { IsDestroyed: false } v ? v.GetComponent<VehicleController>() : null;

    /// <summary>Times the player's vehicle has been put back.</summary>
    public int ResetCount { get; protected set; }

    /// <summary>Creates a copy of template <paramref name="index"/> at a pose, set up as the player's car.</summary>
    public SceneObject? CreateVehicle(int index, Vector3 position, Quaternion rotation)
    {
        if (index < 0 || index >= VehicleTemplates.Count)
        {
            Log.Warning($"No vehicle template {index} (there are {VehicleTemplates.Count}).");
            return null;
        }
        var car = Runtime.Instantiate(VehicleTemplates[index], position, rotation);
        VehicleFactory.ApplyRole(car, player: true);
        return car;
    }

    /// <summary>Creates template <paramref name="index"/> at a pose and makes it the player's vehicle.</summary>
    public SceneObject? SpawnPlayerVehicle(int index, Vector3 position, Quaternion rotation)
    {
        var car = CreateVehicle(index, position, rotation);
        if (car == null) return null;
        PlayerVehicle = car;
        HandOverToPlayer(car.GetComponent<VehicleController>());
        return car;
    }

    /// <summary>Points the follow target, the chase camera and the dashboard at the vehicle and refreshes the
    /// driving buttons.</summary>
    public void HandOverToPlayer(VehicleController? car)
    {
        if (!IsActiveAndEnabled)
        {
            // Called by a scene builder before the scene runs: the camera, dashboard and buttons are not live
            // yet, so the hand-over waits for the spawner's start.
            pendingHandOver = car;
            handOverPending = true;
            return;
        }
        handOverPending = false;
        pendingHandOver = null;
        if (car != null && Follow is { IsDestroyed: false } follow)
        {
            follow.Target = car.SceneObject;
            follow.Enabled = true;
        }
        ChaseCamera.Instance?.SetTarget(car);
        VehicleDashboard.Instance?.SetVehicle(car);
        DrivingButtons.Instance?.RefreshVehicles();
    }

    /// <summary>
    /// Gives the player another vehicle that already stands in the scene: every vehicle accepting player input is
    /// deactivated, the new one accepts input, is activated where it stands and handed to the camera.
    /// </summary>
    public void SwitchPlayerTo(VehicleController target)
    {
        foreach (var v in Runtime.FindObjectsOfType<VehicleController>())
        {
            if (v == target || !v.AcceptsPlayerInput) continue;
            v.SceneObject.SetActive(false);
        }
        VehicleFactory.ApplyRole(target.SceneObject, player: true);
        target.SceneObject.SetActive(true);
        PlayerVehicle = target.SceneObject;
        HandOverToPlayer(target);
    }

    /// <summary>Counts a reset and raises the game's resetting flag for <see cref="ResettingTime"/>.</summary>
    public void BeginReset()
    {
        ResetCount++;
        resetPending = true;
        VehicleController.IsResetting = true;
        CancelCall(nameof(ClearResetting));
        ScheduleCall(nameof(ClearResetting), ResettingTime);
    }

    public void ClearResetting()
    {
        resetPending = false;
        VehicleController.IsResetting = false;
    }

    /// <summary>Puts the player's vehicle at rest 1 unit above a pose (a reset point), facing its direction.</summary>
    public void PutPlayerVehicleAt(Vector3 position, Quaternion rotation)
    {
        var car = PlayerController;
        car?.PlaceAt(position + Vector3.UnitY, rotation);
    }

    /// <summary>A full reset of the player's vehicle onto a reset point.</summary>
    public void ResetPlayerVehicle(Vector3 position, Quaternion rotation)
    {
        BeginReset();
        PutPlayerVehicleAt(position, rotation);
    }

    protected override void OnStarted()
    {
        if (handOverPending) HandOverToPlayer(pendingHandOver);
    }

    protected override void OnDestroyed()
    {
        // A scene that ends mid-reset must not leave the next one's cars ignoring their pedals.
        if (resetPending) ClearResetting();
    }
}
