using System.Numerics;
using StuntDrive.Content.Vehicles;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Testing;
using StuntDrive.Vehicles;

namespace StuntDrive.Content.Tests.Vehicles;

/// <summary>How one of the garage's cars drives on flat ground, measured with its pedals and wheel held by the test.</summary>
public sealed record CarMeasurement(int Vehicle, string Name, float ZeroTo100, float TopSpeed, float BrakingDistance,
    float CorneringG, float LeastUp, float TipLimit)
{
    private const float Step = 0.01f;

    /// <summary>Measures every car of the shipped catalogue, each in a headless game of its own.</summary>
    public static IReadOnlyList<CarMeasurement> OfShippedCars() =>
        Enumerable.Range(1, VehicleCatalog.Shipped.Count).Select(Measure).ToList();

    public static CarMeasurement Measure(int vehicle)
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, LogToFile = false });
        TrackFixtures.Ground(3000f, 8000f);
        var car = VehicleCatalog.Shipped.Build(vehicle).GetComponent<VehicleController>()!;
        car.AcceptsPlayerInput = false;
        void Run(float seconds, Action each) { for (float t = 0; t < seconds; t += Step) { each(); host.Frame(Step); } }
        float Until(Func<bool> done, float max, Action each)
        {
            float t = 0;
            for (; t < max && !done(); t += Step) { each(); host.Frame(Step); }
            return t;
        }
        void Drive(float gas, float brake, float steer) { car.GasInput = gas; car.BrakeInput = brake; car.SteerInput = steer; }
        void Restart(float x) { car.PlaceAt(new Vector3(x, 0.6f, -3800f), Quaternion.Identity); Run(0.6f, () => Drive(0, 0, 0)); }

        // Straight line: 0-100 km/h, then on to the top speed.
        Restart(0f);
        float to100 = Until(() => car.Speed >= 100f, 30f, () => Drive(1, 0, 0));
        Run(40f, () => Drive(1, 0, 0));
        float top = car.Speed;

        // 100-0 km/h with the brake pedal down.
        Restart(0f);
        Until(() => car.Speed >= 100f, 30f, () => Drive(1, 0, 0));
        var from = car.Transform.Position;
        Until(() => car.ForwardSpeed < 0.5f, 20f, () => Drive(0, 1, 0));
        float braking = Vector3.Distance(from, car.Transform.Position);

        // Full lock at 80 km/h, throttle holding the speed: how hard it corners, and whether it stays on its wheels.
        Restart(-1000f);
        Until(() => car.Speed >= 80f, 30f, () => Drive(1, 0, 0));
        float leastUp = 1f, sideways = 0f;
        int samples = 0;
        Run(3f, () =>
        {
            Drive(car.Speed < 80f ? 1f : 0f, 0, 1f);
            leastUp = MathF.Min(leastUp, car.Transform.Up.Y);
        });
        // Once the turn has settled: the acceleration across the car's path, averaged over two seconds.
        var before = car.Body!.Velocity with { Y = 0 };
        Run(2f, () =>
        {
            Drive(car.Speed < 80f ? 1f : 0f, 0, 1f);
            var v = car.Body!.Velocity with { Y = 0 };
            var dv = (v - before) / Step;
            before = v;
            if (v.Length() > 1f) { sideways += MathF.Abs(v.X * dv.Z - v.Z * dv.X) / v.Length(); samples++; }
            leastUp = MathF.Min(leastUp, car.Transform.Up.Y);
        });
        float cornering = sideways / Math.Max(1, samples) / 9.81f;
        return new CarMeasurement(vehicle, VehicleCatalog.Shipped.Vehicle(vehicle).Name, to100, top, braking, cornering, leastUp,
            new StuntDrive.Content.Autopilot.VehicleAutopilotCar(car).TipLimit);
    }
}
