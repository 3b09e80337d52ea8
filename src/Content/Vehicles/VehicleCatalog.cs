using StuntDrive.Engine;
using StuntDrive.Vehicles.Templates;

namespace StuntDrive.Content.Vehicles;

/// <summary>
/// The garage's cars, in vehicle order (vehicle k is entry k - 1), as read from the vehicles file. Everything that
/// needs the cars takes them from here: the car templates of a scene, the designer vehicle list of a new progress
/// record, the autopilot, the tools.
/// </summary>
public sealed class VehicleCatalog
{
    private static readonly Lazy<VehicleCatalog> shipped = new(() => VehicleLoader.LoadFile());

    public VehicleCatalog(IReadOnlyList<VehicleData> vehicles, string source)
    {
        Vehicles = vehicles;
        Source = source;
        Templates = vehicles.Select(v => v.Template).ToList();
    }

    /// <summary>The catalogue of the vehicles file shipped with the game (read once).</summary>
    public static VehicleCatalog Shipped => shipped.Value;

    public IReadOnlyList<VehicleData> Vehicles { get; }

    /// <summary>The cars' templates in vehicle order, for the vehicle package's factory.</summary>
    public IReadOnlyList<VehicleTemplate> Templates { get; }

    /// <summary>The file the catalogue was read from.</summary>
    public string Source { get; }

    public int Count => Vehicles.Count;

    /// <summary>Vehicle <paramref name="vehicleNumber"/> (1-based, as the save file and the garage count).</summary>
    public VehicleData Vehicle(int vehicleNumber) =>
        vehicleNumber >= 1 && vehicleNumber <= Vehicles.Count
            ? Vehicles[vehicleNumber - 1]
            : throw new ArgumentOutOfRangeException(nameof(vehicleNumber), vehicleNumber, $"vehicles are numbered 1..{Vehicles.Count}");

    /// <summary>Builds vehicle <paramref name="vehicleNumber"/> as the game drives it, live in the current scene at the origin.</summary>
    public SceneObject Build(int vehicleNumber) => Decorate(VehicleFactory.Build(Vehicle(vehicleNumber).Template));

    /// <summary>A template object (in no scene) of every car as the game drives it, in vehicle order, for a spawner.</summary>
    public List<SceneObject> BuildTemplates()
    {
        var cars = VehicleFactory.BuildTemplates(Templates);
        foreach (var car in cars) Decorate(car);
        return cars;
    }

    /// <summary>
    /// The one place every car the catalogue builds passes through after the vehicle package has made it: the
    /// game's own per-car components are added here, so no scene or tool can end up with a car that lacks them.
    /// </summary>
    private static SceneObject Decorate(SceneObject car)
    {
        GameVehicles.Decorate(car);
        return car;
    }
}
