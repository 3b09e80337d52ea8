/*
 * Builds three scenes in Setup and then advances one of them by a single step of 0.01 s per
 * benchmark call. A call does the cars' spring, grip and drive work first and the world step last,
 * so both are in the measured time. Scenes carry on from where the previous call left them: the
 * compression arrays hold the last spring state and the step counters hold the phase of the drive
 * force. OurLayerFullScene and BareStep hold the same car model written against two APIs, so a
 * change to one needs the same change in the other to keep the figures comparable.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using JBody = Jitter2.Dynamics.RigidBody;
using RigidBody = StuntDrive.Engine.Physics.RigidBody;

namespace StuntDrive.Benchmarks;

/// <summary>
/// One physics step (0.01 s) of a race scene through our layer: a track of 300 static pieces (boxes and mesh
/// sections, 20 m wide), 6 cars of 3 colliders each hovering on ray-cast springs (24 ray casts per step), 30 trigger volumes
/// the cars keep crossing. Baseline: a bare Jitter2 world with a small track (ground, ramp, loop) and 5 cars on
/// ray-cast springs. A bare Jitter2 world of the same 300 pieces and 6 cars (no triggers) shows what is Jitter's
/// own work in our figure.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private const float Dt = 0.01f;
    /// <summary>
    /// Wheel mounts in car space, front pair (z = 1.4) before rear pair. The index is also the
    /// wheel's slot in the compression arrays.
    /// </summary>
    private static readonly Vector3[] Mounts = { new(0.8f, -0.2f, 1.4f), new(-0.8f, -0.2f, 1.4f), new(0.8f, -0.2f, -1.4f), new(-0.8f, -0.2f, -1.4f) };
    /// <summary>
    /// At rest a wheel carries about 1200 * 9.81 / 4 = 2943 N, which the spring gives at 2943 /
    /// 30000 = 0.098 m of compression.
    /// </summary>
    private const float RayLength = 0.8f, SpringK = 30000f, SpringD = 3000f, CarMass = 1200f;

    // ---- Our layer ----
    private Runtime runtime = null!;
    private PhysicsWorld physics = null!;
    private RigidBody[] cars = null!;
    /// <summary>
    /// Metres of compression per car and wheel from the previous step, from which the damper gets
    /// its speed. A wheel whose ray missed is set to 0.
    /// </summary>
    private readonly float[][] compression = new float[6][];
    private int step;

    // ---- Bare Jitter ----
    private World small = null!, same = null!;
    private JBody[] smallCars = null!, sameCars = null!;
    private readonly float[][] smallComp = new float[5][], sameComp = new float[6][];
    /// <summary>
    /// Made once in setup, so a step allocates no delegate for its ray casts.
    /// </summary>
    private DynamicTree.RayCastFilterPre smallPre = null!, samePre = null!;
    /// <summary>
    /// The car whose wheels are being cast. Both filters read it at the moment of the cast, so
    /// BareStep must set it before the car's first ray.
    /// </summary>
    private JBody? rayIgnore;
    private int smallStep, sameStep;

    /// <summary>
    /// The callbacks only increment a field, so they add next to nothing of their own to the step.
    /// </summary>
    private sealed class GateCounter : Component
    {
        public int Enters, Stays, Exits;
        protected override void OnTriggerEntered(Collider other) => Enters++;
        protected override void OnTriggerStayed(Collider other) => Stays++;
        protected override void OnTriggerExited(Collider other) => Exits++;
    }

    public int TriggerMoments { get; private set; }

    /// <summary>
    /// Warm-up runs the benchmark methods themselves, so counters and spring state are already 3000
    /// steps (30 s of simulated time) along when measuring starts.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        SetupOurs();
        SetupBareSmall();
        SetupBareSame();
        // Steady state: warm the scenes up well past sleeping, pooling and JIT tiers.
        for (int i = 0; i < 3000; i++) { OurLayerFullScene(); BareJitterSmallTrack5Cars(); BareJitterSameScene(); }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Dispose();
        small.Dispose();
        same.Dispose();
    }

    // ---- Track pieces shared by our scene and the bare copy ----

    private static bool IsMeshPiece(int i) => i % 3 == 2;
    /// <summary>
    /// Pieces are 10 m long and lie end to end along z: piece 6 is centred at z = 10, where the
    /// cars of the 300-piece scenes start.
    /// </summary>
    private static Vector3 PiecePosition(int i) => new(0, 0, i * 10f - 50f);

    /// <summary>A 20 x 10 m section of 4 x 4 quads (32 triangles) with small bumps, facing up.</summary>
    private static (Vector3[] v, int[] idx) Section()
    {
        // Five by five vertices stored row by row, so vertex (x, z) has index z * 5 + x. Those
        // with an odd x + z are raised 2 cm.
        var v = new List<Vector3>();
        for (int z = 0; z <= 4; z++)
            for (int x = 0; x <= 4; x++)
                v.Add(new Vector3(x * 5f - 10f, ((x + z) % 2) * 0.02f, z * 2.5f - 5f));
        var idx = new List<int>();
        for (int z = 0; z < 4; z++)
            for (int x = 0; x < 4; x++)
            {
                // The quad's corners: b is one step along x, c one row on. For x = 2, z = 1 they
                // are 7, 8, 12 and 13. The order a, c, b and b, c, d makes both normals point up.
                int a = z * 5 + x, b = a + 1, c = a + 5, d = c + 1;
                idx.AddRange(new[] { a, c, b, b, c, d });
            }
        return (v.ToArray(), idx.ToArray());
    }

    private void SetupOurs()
    {
        runtime = new Runtime(new RuntimeOptions { LogToConsole = false, LogToFile = false });
        physics = runtime.Physics;
        var (sv, si) = Section();
        for (int i = 0; i < 300; i++)
        {
            // The wheel rays look at layer 1 only (mask 1 << 1), so the pieces must stay on it or
            // the cars lose their springs.
            var o = new SceneObject("piece" + i) { Layer = 1 };
            o.Transform.Position = PiecePosition(i);
            if (IsMeshPiece(i)) o.AddComponent<MeshCollider>().SetMesh(sv, si);
            else
            {
                var b = o.AddComponent<BoxCollider>();
                b.Size = new Vector3(20, 1, 10);
                // Lowers the 1 m thick box so that its top is at y = 0, level with the mesh
                // sections.
                b.Center = new Vector3(0, -0.5f, 0);
            }
        }
        for (int i = 0; i < 30; i++)
        {
            var o = new SceneObject("gate" + i) { Layer = 2 };
            // Gates stand every 5 m from z = -20 to 125 and reach from the ground to y = 3, across
            // all six car lanes.
            o.Transform.Position = new Vector3(0, 1.5f, i * 5f - 20f);
            var c = o.AddComponent<BoxCollider>();
            c.Size = new Vector3(16, 3, 1);
            c.IsTrigger = true;
            o.AddComponent<GateCounter>();
        }
        cars = new RigidBody[6];
        for (int k = 0; k < 6; k++)
        {
            var o = new SceneObject("car" + k);
            // At this height the mounts are 0.7 m above the track, so the 0.8 m rays start with
            // 0.1 m of compression, close to rest.
            o.Transform.Position = new Vector3(k * 2.5f - 6.25f, 0.9f, 10f);
            o.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.5f, 4f);
            var cabin = new SceneObject("cabin" + k);
            cabin.Transform.SetParent(o.Transform, false);
            cabin.Transform.LocalPosition = new Vector3(0, 0.47f, -0.2f);
            cabin.AddComponent<BoxCollider>().Size = new Vector3(1.4f, 0.45f, 2f);
            var bumper = o.AddComponent<BoxCollider>();
            bumper.Size = new Vector3(1.9f, 0.3f, 0.3f);
            bumper.Center = new Vector3(0, -0.05f, 2.1f);
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = CarMass;
            // A sleeping car would drop out of the solver's work and make the figure depend on
            // when it dozed off.
            rb.NeverSleep = true;
            rb.ContinuousCollision = true;
            rb.Drag = 0.05f;
            cars[k] = rb;
            compression[k] = new float[4];
        }
        physics.Step(Dt); // builds everything
    }

    [Benchmark(Description = "our layer: 300 pieces, 6 cars x 3 colliders, 30 triggers, 24 rays")]
    public void OurLayerFullScene()
    {
        // One cycle takes 2 * pi / 0.005, about 1257 steps. Ignoring drag, 4000 N on 1200 kg moves
        // a car some 27 m forward and back again.
        float drive = 4000f * MathF.Cos(step++ * Dt * 0.5f); // back and forth across the gates
        for (int k = 0; k < cars.Length; k++)
        {
            var car = cars[k];
            var rot = car.Rotation;
            var pos = car.Position;
            var up = Vector3.Transform(Vector3.UnitY, rot);
            var comp = compression[k];
            for (int w = 0; w < 4; w++)
            {
                var mount = pos + Vector3.Transform(Mounts[w], rot);
                // A miss clears the stored compression and gives the wheel neither spring nor
                // grip.
                if (!physics.Raycast(mount, -up, out var hit, RayLength, 1 << 1, QueryTriggers.Ignore, car)) { comp[w] = 0; continue; }
                float c = RayLength - hit.Distance;
                // Touching down after a miss counts the whole compression as one step's travel:
                // 0.1 m gives 10 m/s, and so 30000 N of damping on top of 3000 N of spring.
                float cv = (c - comp[w]) / Dt;
                comp[w] = c;
                // Spring up, and grip: remove half the side slip of the wheel per step.
                var side = Vector3.Transform(Vector3.UnitX, rot);
                float slip = Vector3.Dot(car.GetPointVelocity(hit.Point), side);
                // The clamp at 0 keeps a fast rebound from pulling the car down. For 1 m/s of slip
                // the grip is 15000 N per wheel, so four wheels take off 0.5 m/s in a step.
                car.AddForceAtPosition(up * MathF.Max(0, SpringK * c + SpringD * cv) - side * (slip * CarMass / 4 / Dt * 0.5f), hit.Point);
            }
            car.AddForce(Vector3.Transform(Vector3.UnitZ, rot) * drive);
        }
        physics.Step(Dt);
    }

    // ---- Bare Jitter: the small track of the notes ----

    private void SetupBareSmall()
    {
        small = new World { SubstepCount = 1 };
        var ground = small.CreateRigidBody();
        // A static body needs no mass, so Preserve skips working it out from the shape.
        ground.AddShape(new BoxShape(400, 2, 400), MassInertiaUpdateMode.Preserve);
        ground.Position = new JVector(0, -1, 0);
        ground.MotionType = MotionType.Static;

        // The slope climbs 3 m over 10 m. The last two vertices are the foot of the upright back
        // wall, which shares the top edge.
        var rv = new JVector[] { new(-3, 0, 20), new(3, 0, 20), new(-3, 3, 30), new(3, 3, 30), new(-3, 0, 30), new(3, 0, 30) };
        var ramp = small.CreateRigidBody();
        ramp.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(rv, new[] { 0, 2, 1, 1, 2, 3, 4, 5, 2, 2, 5, 3 })), MassInertiaUpdateMode.Preserve);
        ramp.MotionType = MotionType.Static;

        // Helical loop: radius 10, 5 m wide, 96 segments, x shifts 7 m per turn.
        var lv = new List<JVector>();
        // Runs to 96 inclusive, since 96 segments need 97 edges. Step 0 is at ground level, 48 at
        // the top (y = 20) and 96 back at ground level, 7 m to the side.
        for (int s = 0; s <= 96; s++)
        {
            float a = s / 96f * MathF.Tau, x = 20 + 7 * s / 96f;
            var p = new JVector(x, 10 - 10 * MathF.Cos(a), 60 + 10 * MathF.Sin(a));
            lv.Add(p + new JVector(-2.5f, 0, 0));
            lv.Add(p + new JVector(2.5f, 0, 0));
        }
        var li = new List<int>();
        // Each edge added two vertices, so segment s joins 2s and 2s + 1 to the next pair.
        for (int s = 0; s < 96; s++) { int a = 2 * s; li.AddRange(new[] { a, a + 1, a + 2, a + 1, a + 3, a + 2 }); }
        var loop = small.CreateRigidBody();
        loop.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(lv.ToArray(), li.ToArray())), MassInertiaUpdateMode.Preserve);
        loop.MotionType = MotionType.Static;

        smallCars = new JBody[5];
        for (int k = 0; k < 5; k++) { smallCars[k] = BareCar(small, new JVector(k * 3f - 6f, 0.9f, 0), threeShapes: false); smallComp[k] = new float[4]; }
        // Returning false makes the ray pass through a shape, here those of the car that casts it.
        smallPre = p => p is not RigidBodyShape s || s.RigidBody != rayIgnore;
    }

    private void SetupBareSame()
    {
        same = new World { SubstepCount = 1 };
        var (sv, si) = Section();
        var jv = sv.Select(v => (JVector)v).ToArray();
        for (int i = 0; i < 300; i++)
        {
            var b = same.CreateRigidBody();
            b.Position = PiecePosition(i);
            // The bare box has no centre offset, so the whole body is lowered by 0.5 m to bring
            // its top to y = 0.
            if (IsMeshPiece(i)) b.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(jv, si)), MassInertiaUpdateMode.Preserve);
            else { b.AddShape(new BoxShape(20, 1, 10), MassInertiaUpdateMode.Preserve); b.Position += new JVector(0, -0.5f, 0); }
            b.MotionType = MotionType.Static;
        }
        sameCars = new JBody[6];
        for (int k = 0; k < 6; k++) { sameCars[k] = BareCar(same, new JVector(k * 2.5f - 6.25f, 0.9f, 10f), threeShapes: true); sameComp[k] = new float[4]; }
        samePre = p => p is not RigidBodyShape s || s.RigidBody != rayIgnore;
    }

    private static JBody BareCar(World w, JVector at, bool threeShapes)
    {
        var car = w.CreateRigidBody();
        car.AddShape(new BoxShape(1.8f, 0.5f, 4f), MassInertiaUpdateMode.Preserve);
        car.AddShape(new TransformedShape(new BoxShape(1.4f, 0.45f, 2f), new JVector(0, 0.47f, -0.2f)), MassInertiaUpdateMode.Preserve);
        if (threeShapes) car.AddShape(new TransformedShape(new BoxShape(1.9f, 0.3f, 0.3f), new JVector(0, -0.05f, 2.1f)), MassInertiaUpdateMode.Preserve);
        // Adding shapes with Preserve leaves the mass alone, so this call gives the car its 1200
        // kg whether it has two shapes or three.
        car.SetMassInertia(CarMass);
        car.Position = at;
        car.Damping = (0, 0.01f);
        // Keeps the car awake, as NeverSleep does in our layer.
        car.DeactivationTime = TimeSpan.MaxValue;
        return car;
    }

    /// <summary>
    /// The counter is passed by reference so that each bare scene keeps its own drive phase.
    /// </summary>
    private void BareStep(World w, JBody[] carsJ, float[][] comps, DynamicTree.RayCastFilterPre pre, ref int counter)
    {
        float drive = 4000f * MathF.Cos(counter++ * Dt * 0.5f);
        for (int k = 0; k < carsJ.Length; k++)
        {
            var car = carsJ[k];
            var q = car.Orientation;
            var up = q.GetBasisY();
            var comp = comps[k];
            rayIgnore = car;
            for (int i = 0; i < 4; i++)
            {
                var mount = car.Position + JVector.Transform(Mounts[i], q);
                // The direction has unit length, so lam is the distance in metres. There is no
                // layer mask here, only the filter for the car's own shapes.
                if (!w.DynamicTree.RayCast(mount, -up, RayLength, pre, null, out _, out _, out float lam)) { comp[i] = 0; continue; }
                float c = RayLength - lam;
                float cv = (c - comp[i]) / Dt;
                comp[i] = c;
                var p = mount - lam * up;
                var side = q.GetBasisX();
                // Velocity of the car at the hit point: linear part plus spin times lever arm.
                float slip = JVector.Dot(car.Velocity + JVector.Cross(car.AngularVelocity, p - car.Position), side);
                // The same force as in our layer, times Dt because Jitter takes an impulse here:
                // 15000 N of grip becomes 150 N s.
                car.ApplyImpulse((up * MathF.Max(0, SpringK * c + SpringD * cv) - side * (slip * CarMass / 4 / Dt * 0.5f)) * Dt, p);
            }
            car.ApplyImpulse(q.GetBasisZ() * (drive * Dt));
        }
        // False keeps the step on the calling thread.
        w.Step(Dt, false);
    }

    [Benchmark(Baseline = true, Description = "bare Jitter2: small track (ground, ramp, loop), 5 cars, 20 rays")]
    public void BareJitterSmallTrack5Cars() => BareStep(small, smallCars, smallComp, smallPre, ref smallStep);

    [Benchmark(Description = "bare Jitter2: the same 300 pieces and 6 cars, 24 rays, no triggers")]
    public void BareJitterSameScene() => BareStep(same, sameCars, sameComp, samePre, ref sameStep);
}
