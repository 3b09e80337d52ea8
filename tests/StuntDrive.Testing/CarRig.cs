using System.Numerics;
using StuntDrive.Content.Vehicles;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Templates;

namespace StuntDrive.Testing;

/// <summary>
/// A headless game with one physics step per frame, the car templates and helpers to drive. The cars are the
/// garage's, as the vehicle package builds them (without the game's own per-car components).
/// </summary>
public sealed class CarRig : IDisposable
{
    public const float Step = 0.01f;

    public CarRig()
    {
        Host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        Templates = VehicleFactory.BuildTemplates(CarData);
        VehicleController.IsResetting = false;
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public List<SceneObject> Templates { get; }

    /// <summary>The garage's cars' data, in vehicle order (template k is vehicle k + 1).</summary>
    public static IReadOnlyList<VehicleTemplate> CarData => VehicleCatalog.Shipped.Templates;

    /// <summary>A copy of template <paramref name="index"/> at a pose (heading along <paramref name="heading"/>).</summary>
    public VehicleController Spawn(int index, Vector3 position, Vector3? heading = null)
    {
        var rot = MathUtil.LookRotation(heading ?? Vector3.UnitZ, Vector3.UnitY);
        var car = Runtime.Instantiate(Templates[index], position, rot);
        return car.GetComponent<VehicleController>()!;
    }

    /// <summary>Spawns and lets the car settle on its springs for half a second.</summary>
    public VehicleController SpawnSettled(int index, Vector3 position, Vector3? heading = null)
    {
        var car = Spawn(index, position, heading);
        RunSeconds(0.6f);
        return car;
    }

    public void RunSeconds(float seconds, Action? eachStep = null)
    {
        int steps = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < steps; i++)
        {
            eachStep?.Invoke();
            Host.Frame(Step);
        }
    }

    /// <summary>Runs until the condition holds; returns the seconds it took, or null when it never did.</summary>
    public float? RunUntil(Func<bool> condition, float maxSeconds, Action? eachStep = null)
    {
        int steps = (int)MathF.Round(maxSeconds / Step);
        for (int i = 0; i < steps; i++)
        {
            if (condition()) return i * Step;
            eachStep?.Invoke();
            Host.Frame(Step);
        }
        return condition() ? steps * Step : null;
    }

    public void Dispose()
    {
        VehicleController.IsResetting = false;
        Host.Dispose();
    }
}
