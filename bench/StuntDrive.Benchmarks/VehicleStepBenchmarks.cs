using System.Numerics;
using BenchmarkDotNet.Attributes;
using StuntDrive.Content.Vehicles;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Physics;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Templates;

namespace StuntDrive.Benchmarks;

/// <summary>
/// Six cars circling on a track of 300 static pieces (boxes and mesh sections) with 30 trigger volumes.
/// <see cref="CarsOwnWork"/> is the cars' own part of a physics step (inputs, 24 suspension rays, tyre forces) and
/// is what the 3 microseconds per car target is about; the full step with the cars and the same step with six
/// plain bodies (the baseline) show it against the whole.
/// </summary>
[MemoryDiagnoser]
public class VehicleStepBenchmarks
{
    private HeadlessHost host = null!;
    private readonly List<VehicleController> cars = new();

    [Params(true, false)]
    public bool WithCars;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, LogToFile = false }, rethrowExceptions: true);
        BuildTrack();
        var templates = VehicleFactory.BuildTemplates(VehicleCatalog.Shipped.Templates);
        for (int i = 0; i < 6; i++)
        {
            var pos = new Vector3(-40f + (i % 3) * 40f, 1.2f, -30f + (i / 3) * 60f);
            if (WithCars)
            {
                var car = host.Runtime.Instantiate(templates[i], pos, Quaternion.Identity).GetComponent<VehicleController>()!;
                car.AcceptsPlayerInput = false;
                car.GasInput = 0.5f;
                car.SteerInput = 0.6f;
                car.maxspeed = 45f;
                cars.Add(car);
            }
            else
            {
                // The same bodies and colliders without the car: they slide about on their boxes.
                var plain = new SceneObject("Body " + i);
                plain.Transform.Position = pos;
                var rb = plain.AddComponent<RigidBody>();
                rb.Mass = 1200f;
                rb.NeverSleep = true;
                var box = plain.AddComponent<BoxCollider>();
                box.Size = new Vector3(1.8f, 0.6f, 4f);
                var cabin = new SceneObject("Cabin");
                cabin.Transform.SetParent(plain.Transform, false);
                cabin.AddComponent<BoxCollider>().Size = new Vector3(1.4f, 0.5f, 1.8f);
                rb.Velocity = new Vector3(0, 0, 8f);
            }
        }
        // Warm up past the tiered JIT and let the cars settle into their circles.
        for (int i = 0; i < 3000; i++) host.Frame(0.01f);
    }

    private static void BuildTrack()
    {
        // A 20 x 15 grid of 10 m pieces: boxes and two-triangle mesh sections in turn.
        int n = 0;
        for (int x = 0; x < 20; x++)
        {
            for (int z = 0; z < 15; z++, n++)
            {
                var o = new SceneObject("Piece " + n);
                var centre = new Vector3(-100f + x * 10f + 5f, 0f, -75f + z * 10f + 5f);
                if ((x + z) % 2 == 0)
                {
                    o.Transform.Position = centre - new Vector3(0, 0.5f, 0);
                    o.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
                }
                else
                {
                    o.Transform.Position = centre;
                    var mc = o.AddComponent<MeshCollider>();
                    mc.SetMesh(new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(5, 0, 5), new Vector3(-5, 0, 5) },
                        new[] { 0, 2, 1, 0, 3, 2 });
                }
            }
        }
        for (int i = 0; i < 30; i++)
        {
            var t = new SceneObject("Trigger " + i);
            t.Transform.Position = new Vector3(-90f + (i % 10) * 20f, 1.5f, -60f + (i / 10) * 60f);
            var box = t.AddComponent<BoxCollider>();
            box.Size = new Vector3(6f, 3f, 1f);
            box.IsTrigger = true;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One physics step of the whole scene (one frame of exactly one step).</summary>
    [Benchmark(Baseline = true)]
    public void PhysicsStep() => host.Frame(0.01f);

    /// <summary>The six cars' own work of one step, without the world's step.</summary>
    [Benchmark]
    public void CarsOwnWork()
    {
        var list = cars;
        for (int i = 0; i < list.Count; i++) list[i].RunStepWork();
    }
}
