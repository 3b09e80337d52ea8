using System.Numerics;
using Jitter2;

namespace StuntDrive.Engine.Physics;

/// <summary>
/// The physics of one runtime, on Jitter2. Bodies and colliders register themselves when enabled; each physics
/// step runs the bodies' <see cref="RigidBody.BeforeStep"/> handlers, applies gathered forces and drag, steps the
/// world, writes the poses back to the transforms, then reports trigger and collision moments on the calling
/// (main) thread in a stable order.
/// </summary>
/// <remarks>
/// By concern: bodies and colliders coming and going in PhysicsWorld.Registration.cs, their shapes and mass in
/// PhysicsWorld.Building.cs, the step in PhysicsWorld.Stepping.cs, the blended poses between steps in
/// PhysicsWorld.Interpolation.cs, trigger volumes, contacts and queries in their own files.
/// </remarks>
public sealed partial class PhysicsWorld : IPhysicsModule
{
    private readonly Runtime runtime;
    private readonly World world;
    private readonly List<BodyState> bodies = new();
    private readonly List<ColliderState> statics = new();
    private readonly List<ColliderState> dirty = new();
    private readonly List<BodyState> massDirty = new();
    private int nextSeq;
    private bool disposed;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        world = new World();
        world.SubstepCount = 1;
        // Solved in a fixed order from the start: the regular solver's order changes from one process to the next,
        // so a run recorded in one game (a replay, a ghost, an autopilot time) drifted apart when played in another.
        world.SolveMode = SolveMode.Deterministic;
        world.NarrowPhaseFilter = new ContactFilter(world.NarrowPhaseFilter, this);
        world.BroadPhaseFilter = new HierarchyFilter();
        rayPre = RayPre;
        rayPost = RayPost;
        sweepPre = SweepPre;
        sweepPost = SweepPost;
    }

    internal World Jitter => world;

    public Vector3 Gravity { get => world.Gravity; set => world.Gravity = value; }

    /// <summary>Solver iterations per step (Jitter's default is 6).</summary>
    public int SolverIterations
    {
        get => world.SolverIterations.solver;
        // Jitter keeps both counts in one tuple, so each setter writes the other's current value
        // back. At least one solver pass is kept.
        set => world.SolverIterations = (Math.Max(1, value), world.SolverIterations.relaxation);
    }

    /// <summary>Velocity relaxation iterations per step (Jitter's default is 4).</summary>
    public int RelaxationIterations
    {
        get => world.SolverIterations.relaxation;
        // Unlike the solver count, zero is allowed and turns relaxation off.
        set => world.SolverIterations = (world.SolverIterations.solver, Math.Max(0, value));
    }

    /// <summary>Substeps per physics step (1 by default).</summary>
    public int Substeps
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>
    /// Repeatable results for replays, ghosts and tests: contacts and constraints are solved in a fixed order (on by
    /// default; the regular order differs between processes). The step always runs on the calling thread, so
    /// identical histories give identical poses in any process.
    /// </summary>
    public bool Deterministic
    {
        get => world.SolveMode == SolveMode.Deterministic;
        set => world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Resting bodies fall asleep (they wake when touched, pushed or moved).</summary>
    public bool AllowSleeping { get => world.AllowDeactivation; set => world.AllowDeactivation = value; }

    public int BodyCount => bodies.Count;
    public int StaticColliderCount => statics.Count;
    public int TriggerCount => triggers.Count;

    void IPhysicsModule.OnComponentDeactivated(Component component)
    {
        // Other kinds of component have nothing in the world and are passed over.
        switch (component)
        {
            case Collider c: Unregister(c); break;
            case RigidBody b: Unregister(b); break;
        }
    }

    public void Dispose()
    {
        // A second call does nothing. The flag is set before the world goes, and Register,
        // Unregister and Step return early from then on.
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }
}
