using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Game.Level;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Templates;

namespace StuntDrive.Content.Scenes;

/// <summary>
/// Parks a garage car where it stands, for a fixed-vehicle gate to hand over: made from the spawner's template when
/// the level starts (the layout is built before the spawner exists), nobody's to drive until the gate gives it to
/// the player.
/// </summary>
public sealed class ParkedCar : Component
{
    /// <summary>The garage car (1-based) parked here.</summary>
    public int Vehicle = 1;

    /// <summary>The gate that hands this car over.</summary>
    public VehicleSwitcher? Gate;

    public VehicleController? Car { get; private set; }

    protected override void OnStarted()
    {
        var templates = VehicleSpawner.instance?.VehicleTemplates;
        if (templates == null || templates.Count == 0) return;
        int index = Math.Clamp(Vehicle, 1, templates.Count) - 1;
        if (templates[index] is not { } template) return;
        var car = Runtime.Instantiate(template, Transform.Position + Vector3.UnitY * 0.8f, Transform.Rotation);
        car.Name = $"{template.Name} (parked)";
        VehicleFactory.ApplyRole(car, player: false);
        Car = car.GetComponent<VehicleController>();
        if (Gate != null) Gate.currentCarController = Car;
    }
}
