/*
 * Times two components, the skid-mark buffer and the rail stabiliser, in a headless scene that a
 * global setup builds and a global cleanup disposes. The benchmark methods call the components
 * directly and run no host frame, so the rest of a frame stays out of the timings. The add
 * benchmarks carry their counters from one invocation to the next; the rebuild pair works on
 * whatever the buffer then holds. The stabiliser benchmark depends on setup having settled the
 * car, entered the waypoint container and put rails within reach.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using StuntDrive.Content.Vehicles;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Physics;
using StuntDrive.Engine.Rendering;
using StuntDrive.Game.Track;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Routes;

namespace StuntDrive.Benchmarks;

/// <summary>
/// The skid-mark buffer: adding a section (which must allocate nothing) against storing the same values in a plain
/// array, and rebuilding the mesh from a full buffer of 1024 sections (target: 50 microseconds) against the same
/// rebuild done the obvious way, with new arrays and a full mesh upload call each time.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SkidmarkBenchmarks
{
    private const int Sections = 1024;
    private HeadlessHost host = null!;
    private PelkSkidmarks marks = null!;
    /// <summary>
    /// Index of the strip's newest section, passed back as the predecessor of the next one; -1
    /// begins a new strip.
    /// </summary>
    private int last = -1;
    private float z;
    private readonly Vector3[] plain = new Vector3[Sections];
    private readonly float[] plainIntensity = new float[Sections];
    private int plainCount;
    private Mesh fresh = new();
    /// <summary>
    /// About half of int's range. Counters are compared with it once per invocation, and the 1024
    /// additions that follow still leave them far from overflow.
    /// </summary>
    private const int Restart = 1 << 30;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, LogToFile = false }, rethrowExceptions: true);
        marks = new SceneObject("Skidmarks").AddComponent<PelkSkidmarks>();
        host.Frame(0.01f);
        // Two wheels' strips filling the buffer, interleaved.
        int a = -1, b = -1;
        // 512 passes of two sections make 1024. Each wheel passes its own previous index, so the
        // strips stay separate although their sections alternate.
        for (int i = 0; i < Sections / 2; i++)
        {
            a = marks.AddSkidMark(new Vector3(1f, 0f, i * 0.3f), Vector3.UnitY, 0.8f, a);
            b = marks.AddSkidMark(new Vector3(-1f, 0f, i * 0.3f), Vector3.UnitY, 0.8f, b);
        }
        // The add benchmark carries on the strip at x = 1, from its last index and a z just past
        // its end (512 * 0.3 = 153.6).
        last = a;
        z = Sections / 2 * 0.3f;
        host.Runtime.MakeCurrent();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Sections)]
    [BenchmarkCategory("Add")]
    public int StorePlain()
    {
        // An overflowed count would go negative, and its remainder would index outside the arrays.
        if (plainCount > Restart) plainCount = 0;
        for (int i = 0; i < Sections; i++)
        {
            int slot = plainCount++ % Sections;
            plain[slot] = new Vector3(1f, 0.02f, plainCount * 0.3f);
            plainIntensity[slot] = 0.8f;
        }
        return plainCount;
    }

    [Benchmark(OperationsPerInvoke = Sections)]
    [BenchmarkCategory("Add")]
    public int AddSkidMark()
    {
        // Billions of marks in a run: start the count again before it runs out (a game lays ~400 a second).
        if (marks.numMarks > Restart) { marks.numMarks = 0; last = -1; }
        // Keeps z small enough for steps of 0.3 to survive float rounding. It is checked once per
        // batch, so z can pass 10000 by about 307.
        if (z > 10000f) z = 0f;
        for (int i = 0; i < Sections; i++) last = marks.AddSkidMark(new Vector3(1f, 0f, z += 0.3f), Vector3.UnitY, 0.8f, last);
        return last;
    }

    [Benchmark]
    [BenchmarkCategory("Rebuild")]
    public int RebuildFullBuffer()
    {
        marks.Rebuild();
        return marks.DrawnSections;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Rebuild")]
    public int RebuildWithNewArrays()
    {
        var s = marks.skidmarks;
        int n = 0, numMarks = marks.numMarks, max = marks.maxMarks;
        // Counting first gives the arrays their exact size. This test must accept the same
        // sections as the second pass, or the arrays come out too short or end in blank quads.
        for (int i = 0; i < Math.Min(numMarks, max); i++)
            if (s[i].lastIndex != -1 && s[i].lastIndex > numMarks - max) n++;
        var v = new Vector3[4 * n]; var nr = new Vector3[4 * n]; var tg = new Vector4[4 * n];
        var c = new Color[4 * n]; var uv = new Vector2[4 * n]; var tri = new int[6 * n];
        int k = 0;
        for (int i = 0; i < Math.Min(numMarks, max); i++)
        {
            var cur = s[i];
            // Skips strip starts and sections whose predecessor is too old: with 1500 marks and a
            // maximum of 1024 the cutoff is 476, so 477 is the first predecessor accepted.
            if (cur.lastIndex == -1 || cur.lastIndex <= numMarks - max) continue;
            // lastIndex is a running count, not a slot: 1100 with a maximum of 1024 is found in
            // slot 76.
            var prev = s[cur.lastIndex % max];
            int q = 4 * k;
            v[q] = prev.posl; v[q + 1] = prev.posr; v[q + 2] = cur.posl; v[q + 3] = cur.posr;
            nr[q] = prev.normal; nr[q + 1] = prev.normal; nr[q + 2] = cur.normal; nr[q + 3] = cur.normal;
            tg[q] = prev.tangent; tg[q + 1] = prev.tangent; tg[q + 2] = cur.tangent; tg[q + 3] = cur.tangent;
            // Intensity travels in the alpha byte, 0.8 becoming 204; it has to lie between 0 and 1
            // to fit.
            c[q] = c[q + 1] = new Color(0, 0, 0, (byte)(prev.intensity * 255f)); c[q + 2] = c[q + 3] = new Color(0, 0, 0, (byte)(cur.intensity * 255f));
            uv[q] = new Vector2(0, 0); uv[q + 1] = new Vector2(1, 0); uv[q + 2] = new Vector2(0, 1); uv[q + 3] = new Vector2(1, 1);
            int t = 6 * k;
            // Both triangles wind the same way and share the edge q + 1 to q + 2; the second quad
            // gives 4, 6, 5 and 6, 7, 5.
            tri[t] = q; tri[t + 1] = q + 2; tri[t + 2] = q + 1; tri[t + 3] = q + 2; tri[t + 4] = q + 3; tri[t + 5] = q + 1;
            k++;
        }
        fresh.SetData(v, tri, nr, uv, c);
        fresh.SetTangents(tg);
        return k;
    }
}

/// <summary>
/// The stabiliser of a car on a narrow deck between two rails, active: its two steps (the side rays of a physics
/// step and the frame's waypoint advance, steering and lock), target one microsecond per car, against one ray cast
/// of the same length in the same scene.
/// </summary>
[MemoryDiagnoser]
public class StabiliserBenchmarks
{
    private HeadlessHost host = null!;
    private StuntCarController stabiliser = null!;
    private Vector3 origin;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, LogToFile = false }, rethrowExceptions: true);
        var deck = new SceneObject("Deck");
        deck.Transform.Position = new Vector3(0f, -0.5f, 100f);
        deck.AddComponent<BoxCollider>().Size = new Vector3(3.4f, 1f, 300f);
        // The rails' inner faces stand at x = -2 and 2, outside the deck's edges at 1.7.
        foreach (float x in new[] { -2.1f, 2.1f })
        {
            var rail = new SceneObject("Rail") { Layer = StuntDrive.Content.TrackKit.TrackLayers.Track };
            rail.Transform.Position = new Vector3(x, 0.35f, 100f);
            rail.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.7f, 300f);
        }
        var car = VehicleCatalog.Shipped.Build(2);
        // Off centre on purpose: about 2.4 m to one rail and 1.6 m to the other, with the
        // waypoints along x = 0.
        car.GetComponent<VehicleController>()!.PlaceAt(new Vector3(0.4f, 0.6f, 0f), Quaternion.Identity);
        car.GetComponent<VehicleController>()!.AcceptsPlayerInput = false;
        for (int i = 0; i < 60; i++) host.Frame(0.01f);
        var path = new SceneObject("Path");
        for (int i = 0; i < 40; i++)
        {
            var w = new SceneObject("W");
            w.Transform.SetParent(path.Transform, false);
            w.Transform.Position = new Vector3(0f, 0.8f, 3f + i * 2.5f);
        }
        var container = path.AddComponent<WaypointContainer>();
        host.Frame(0.01f);
        stabiliser = car.GetComponent<StuntCarController>()!;
        stabiliser.OnEnter(container);
        // Set after the last host frame, so no physics step carries the car along the deck between
        // operations.
        car.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 12f);
        origin = car.Transform.Position;
        stabiliser.FixedRaycasts();
        // Without a hit the benchmark would time a different path, so setup fails instead.
        if (!stabiliser.raycasting) throw new InvalidOperationException("The side rays should find the rails.");
        host.Runtime.MakeCurrent();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// Starts at the settled car's position; the rail is about 2.4 m away, inside the 3 m length.
    /// </summary>
    [Benchmark(Baseline = true)]
    public bool OneSideRay() => host.Runtime.Physics.Raycast(origin, new Vector3(-1f, 0f, 0f), out _, 3f, 1 << StuntDrive.Content.TrackKit.TrackLayers.Track, QueryTriggers.Ignore);

    [Benchmark]
    public float BothSteps()
    {
        stabiliser.FixedRaycasts();
        stabiliser.SteerStep();
        return stabiliser.controllerV3!.ExtraSteerInput;
    }
}
