using System.Numerics;
using BenchmarkDotNet.Attributes;
using StuntDrive.Content.Vehicles;
using StuntDrive.Engine;
using StuntDrive.Engine.Audio;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Physics;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Cameras;
using StuntDrive.Vehicles.Templates;

namespace StuntDrive.Benchmarks;

/// <summary>
/// The player's car and three opponents circling on open ground, heard from the chase camera, one 60 fps frame
/// at a time. The sound's cost per frame is <see cref="FrameAndMix"/> with the cars' sounds on less
/// <see cref="Frame"/> with them off: the cars' sound work in their frame moments plus mixing the frame's 735
/// stereo samples (engine notes, squeal, wind, nitro). <see cref="Mix"/> is the mixing alone. The target is at
/// most 50 microseconds and no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class SoundBenchmarks
{
    private const float FrameSeconds = 1f / 60f;
    private HeadlessHost host = null!;
    private AudioPump pump = null!;

    [Params(true, false)]
    public bool CarSounds;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, LogToFile = false }, rethrowExceptions: true);
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(3000f, 1f, 3000f);
        var templates = VehicleFactory.BuildTemplates(VehicleCatalog.Shipped.Templates);
        VehicleController? player = null;
        for (int i = 0; i < 4; i++)
        {
            var pos = new Vector3(-45f + i * 30f, 1.2f, (i % 2) * 25f);
            var car = host.Runtime.Instantiate(templates[i * 2 + 1], pos, Quaternion.Identity).GetComponent<VehicleController>()!;
            car.AcceptsPlayerInput = false;
            car.IsAI = i > 0;
            // Circles at different speeds: revs, gears and some tyre squeal all the time.
            car.GasInput = 0.55f + 0.1f * i;
            car.SteerInput = 0.45f + 0.1f * i;
            car.maxspeed = 90f;
            if (i == 0) player = car;
            if (!CarSounds) car.GetComponent<VehicleSounds>()!.Enabled = false;
        }
        new SceneObject("Chase Camera").AddComponent<ChaseCamera>().SetTarget(player);
        pump = new AudioPump(host.Runtime);
        for (int i = 0; i < 600; i++) { host.Frame(FrameSeconds); pump.MixFor(FrameSeconds); }
        if (!CarSounds)
            foreach (var s in host.Runtime.FindObjectsOfType<AudioSource>()) s.Enabled = false;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        pump.Dispose();
        host.Dispose();
    }

    /// <summary>One game frame, nothing mixed.</summary>
    [Benchmark(Baseline = true)]
    public void Frame() => host.Frame(FrameSeconds);

    /// <summary>One game frame and its share of sound mixed.</summary>
    [Benchmark]
    public void FrameAndMix()
    {
        host.Frame(FrameSeconds);
        pump.MixFor(FrameSeconds);
    }

    /// <summary>Mixing one frame's share of sound alone.</summary>
    [Benchmark]
    public int Mix() => pump.MixFor(FrameSeconds).Length;
}
