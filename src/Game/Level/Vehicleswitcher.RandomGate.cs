using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Game.State;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Templates;

namespace StuntDrive.Game.Level;

/// <summary>
/// A free-mode gate that swaps the player's car for a different one drawn at random, under a different sky: the
/// old car goes, the new one stands at <see cref="Target"/> (carrying on at the old car's speed), becomes the
/// selected vehicle of the record and is handed to the camera and the controls. The gate fires once.
/// </summary>
public class Vehicleswitcher : Component
{
    /// <summary>Where the new car is placed.</summary>
    public SceneObject? Target;

    /// <summary>The car the gate made, once it fired.</summary>
    public VehicleController? Created { get; private set; }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.CompareTag(VehicleFactory.PlayerTag) && !other.CompareTag(VehicleFactory.PlayerColliderTag)) return;
        if (!SceneObject.ActiveSelf || Created != null) return;
        var old = LevelColliders.RootVehicle(other);
        ChangeSky();
        SwitchVehicle(old);
        SceneObject.SetActive(false);
    }

    private void ChangeSky()
    {
        var manager = LevelsManager.instance;
        // With a single sky there is no other one to draw: the sky stays.
        if (manager == null || manager.Skyboxes.Length < 2) return;
        int sky;
        do sky = Runtime.Random.Range(0, manager.Skyboxes.Length);
        while (sky == MConstants.CurrentEnvSkyID);
        MConstants.CurrentEnvSkyID = sky;
        manager.SetSky(sky);
    }

    private void SwitchVehicle(VehicleController? old)
    {
        var spawner = VehicleSpawner.instance;
        if (spawner == null || spawner.VehicleTemplates.Count == 0) return;
        var record = PlayerDataController.Instance?.playerData;
        int current = record?.CurrentSelectedVehicle ?? spawner.VehicleIndex + 1;
        int count = spawner.VehicleTemplates.Count;
        int a;
        if (count < 2) a = 0;   // one car only: the gate gives it again
        else
        {
            do a = Runtime.Random.Range(0, count);
            while (a + 1 == current);
        }
        if (record != null) record.CurrentSelectedVehicle = a + 1;

        float speed = old?.ForwardSpeed ?? 0f;
        foreach (var v in Runtime.FindObjectsOfType<VehicleController>())
            if (v.AcceptsPlayerInput) Runtime.Destroy(v.SceneObject);

        var pose = Target?.Transform ?? Transform;
        var car = spawner.CreateVehicle(a, pose.Position, pose.Rotation);
        if (car == null) return;
        var controller = car.GetComponent<VehicleController>();
        if (controller?.Body is { } body && speed > 0f) body.Velocity = pose.Forward * (speed / 3.6f);
        spawner.PlayerVehicle = car;
        spawner.HandOverToPlayer(controller);
        Created = controller;
    }
}
