/*
 * Keeps Jitter's bodies and shapes in line with the scene's colliders and rigid bodies and
 * advances them step by step. Registering or changing something mostly just queues it; Sync later
 * builds the queued colliders, then the masses. RefreshPoses finds objects moved by game code by
 * comparing transform versions with the last one written or seen here. Step syncs, runs the
 * handlers, syncs again, simulates, writes poses back and only then reports moments, while queries
 * between steps go through EnsureSynced. Bodies and colliders share one Seq counter that fixes
 * their order.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace StuntDrive.Engine.Physics;

/// <summary>
/// The physics of one runtime, on Jitter2. Bodies and colliders register themselves when enabled; each physics
/// step runs the bodies' <see cref="RigidBody.BeforeStep"/> handlers, applies gathered forces and drag, steps the
/// world, writes the poses back to the transforms, then reports trigger and collision moments on the calling
/// (main) thread in a stable order.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsModule
{
    private readonly Runtime runtime;
    private readonly World world;
    private readonly List<BodyState> bodies = new();
    /// <summary>
    /// A copy of the body list for the BeforeStep round, because handlers may add or remove bodies
    /// while it runs.
    /// </summary>
    private readonly List<BodyState> stepBodies = new();
    private readonly List<ColliderState> statics = new();
    /// <summary>
    /// Waiting for Sync. The Dirty flag on each state keeps it from being queued twice.
    /// </summary>
    private readonly List<ColliderState> dirty = new();
    private readonly List<BodyState> massDirty = new();
    /// <summary>
    /// One counter for bodies and colliders alike; contact keys rely on no two states of this world
    /// sharing a number.
    /// </summary>
    private int nextSeq;
    /// <summary>
    /// The frame and step of the last pose refresh. StepCount starts at 0, so -1 makes the first
    /// query refresh.
    /// </summary>
    private long syncedFrame = -1, syncedStep = -1;
    private bool disposed;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        world = new World();
        world.SubstepCount = 1;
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
    /// Repeatable results for tests and replays: contacts and constraints are solved in a fixed order (slower).
    /// The step always runs on the calling thread, so identical histories give identical poses.
    /// </summary>
    /// <summary>
    /// Between steps, dynamic bodies show a pose blended between their last two steps (the window turns this on;
    /// headless runs keep exact step poses). Physics-step moments and queries always see the simulated pose.
    /// </summary>
    public bool Interpolation { get; set; }

    /// <summary>
    /// Before a frame's steps, puts bodies that show a blended pose back on their simulated one, so
    /// that step handlers do not read a pose in between.
    /// </summary>
    void IPhysicsModule.BeginFrameSteps()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.ShowingBlend) continue;
            b.ShowingBlend = false;
            var t = b.Owner.Transform;
            if (t.Version != b.WrittenVersion || b.J == null) continue; // moved by game code: a teleport follows
            var (pos, rot) = b.SimulatedPose();
            t.SetPositionAndRotation(pos, rot);
            // Our own write changes the version too. Recording it keeps RefreshPoses from taking
            // it for a move by game code and teleporting the body.
            b.WrittenVersion = t.Version;
        }
    }

    /// <summary>
    /// Alpha runs from the previous step's pose (0) to the latest (1): X going from 2 to 3 with
    /// alpha 0.25 is shown at 2.25. Only the transform changes, never the Jitter body.
    /// </summary>
    void IPhysicsModule.EndFrameSteps(float alpha)
    {
        if (!Interpolation) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var o = b.Owner;
            // Needs a pose captured before a step. Kinematic bodies are left where game code puts
            // them, and sleeping ones have nothing to blend.
            if (!b.HasPrev || !o.Interpolate || o.IsKinematic || b.J is not { IsActive: true }) continue;
            var t = o.Transform;
            // Moved by game code since our last write: blending would overwrite that move before
            // the next refresh picks it up.
            if (t.Version != b.WrittenVersion) continue;
            var (pos, rot) = b.SimulatedPose();
            t.SetPositionAndRotation(Vector3.Lerp(b.PrevPosition, pos, alpha), Quaternion.Slerp(b.PrevRotation, rot, alpha));
            b.WrittenVersion = t.Version;
            b.ShowingBlend = true;
        }
    }

    public bool Deterministic
    {
        get => world.SolveMode == SolveMode.Deterministic;
        set => world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Resting bodies fall asleep (they wake when touched, pushed or moved).</summary>
    public bool AllowSleeping { get => world.AllowDeactivation; set => world.AllowDeactivation = value; }

    /// <summary>
    /// Also tells EnsureSynced whether a step has run since the last refresh.
    /// </summary>
    public long StepCount { get; private set; }

    public int BodyCount => bodies.Count;
    public int StaticColliderCount => statics.Count;
    public int TriggerCount => triggers.Count;

    // ---- Registration ------------------------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (disposed) return;
        var s = c.LiveState;
        // A collider that comes back to the same world keeps its state and thereby its Seq, so its
        // place in the event order does not change.
        if (s == null || s.World != this)
        {
            s = new ColliderState(c, this, ++nextSeq);
            c.State = s;
        }
        s.Registered = true;
        // No geometry is made here; several changes before the next Sync cost one build.
        MarkDirty(c);
    }

    internal void Unregister(Collider c)
    {
        if (disposed) return;
        var s = c.LiveState;
        if (s == null || s.World != this || !s.Registered) return;
        // Cleared first, so that Sync skips the collider if it is still queued.
        s.Registered = false;
        TearDown(s);
        // Runs after TearDown. The exits it adds are only queued and go out with the next delivery
        // of trigger events.
        DropTriggerPairs(s);
    }

    /// <summary>
    /// Cheap to call repeatedly: unregistered colliders and those already queued are left alone.
    /// </summary>
    internal void MarkDirty(Collider c)
    {
        var s = c.LiveState;
        if (s == null || s.World != this || !s.Registered || s.Dirty) return;
        s.Dirty = true;
        dirty.Add(s);
    }

    /// <summary>Friction and bounce change without rebuilding the shape.</summary>
    internal void UpdateMaterial(Collider c)
    {
        var s = c.LiveState;
        if (s == null || s.World != this || !s.Registered || !s.Built) return;
        // A static collider has a Jitter body to itself and takes the values at once. On a moving
        // body the first solid collider decides, so UpdateMass has to choose again.
        if (s.StaticBody != null)
        {
            s.StaticBody.Friction = c.Friction;
            s.StaticBody.Restitution = c.Bounciness;
        }
        else if (s.Body != null) MarkMassDirty(s.Body);
    }

    /// <summary>
    /// Creates the Jitter body right away, unlike collider geometry, because Build needs a live
    /// body to attach shapes to.
    /// </summary>
    internal void Register(RigidBody b)
    {
        if (disposed) return;
        var s = b.LiveState;
        if (s == null || s.World != this)
        {
            s = new BodyState(b, this, ++nextSeq);
            b.State = s;
        }
        s.Registered = true;
        var j = world.CreateRigidBody();
        // The tag is the way back from Jitter to our state; the query filters and the contact code
        // depend on it.
        j.Tag = s;
        j.Damping = (0f, 0f); // drag is ours, per second, not per step
        s.J = j;
        var t = b.Transform;
        var rot = t.Rotation;
        j.Orientation = rot;
        // Jitter's position is the centre of mass, not the object's origin: an unrotated object at
        // (0, 1, 0) with CenterOfMass (0, -0.5, 0) is placed at (0, 0.5, 0).
        j.Position = t.Position + Vector3.Transform(b.CenterOfMass, rot);
        s.WrittenVersion = t.Version;
        s.HasPrev = false; // no blending across a teleport
        // A body enabled again keeps its old Seq, so it may belong in the middle of the list.
        InsertBySeq(bodies, s);
        ApplySettings(b);
        // Unregister saved these velocities, so disabling and enabling a dynamic body does not
        // stop it.
        if (!b.IsKinematic)
        {
            j.Velocity = b.StoredVelocity;
            j.AngularVelocity = b.StoredAngularVelocity;
        }
        MarkMassDirty(b);
        // Colliders below may have been static or on another body: let them find their body again.
        foreach (var c in b.SceneObject.GetComponentsInChildren<Collider>()) MarkDirty(c);
    }

    internal void Unregister(RigidBody b)
    {
        if (disposed) return;
        var s = b.LiveState;
        if (s == null || !s.Registered) return;
        s.Registered = false;
        var j = s.J;
        if (j != null)
        {
            // Read before the body is removed, as a later Register restores them.
            b.StoredVelocity = j.Velocity;
            b.StoredAngularVelocity = j.AngularVelocity;
            world.Remove(j);
        }
        s.J = null;
        bodies.Remove(s);
        massDirty.Remove(s);
        s.MassDirty = false;
        // The colliders lose their body. Those still registered are queued, so Sync gives them
        // another body further up or makes them static.
        foreach (var cs in s.Colliders)
        {
            cs.Shapes.Clear();
            cs.Built = false;
            cs.Body = null;
            if (cs.Registered) MarkDirty(cs.Owner);
        }
        s.Colliders.Clear();
        s.ClearForces();
    }

    /// <summary>
    /// Queues the body for UpdateMass once, however many of its colliders change before the next
    /// Sync.
    /// </summary>
    internal void MarkMassDirty(RigidBody b)
    {
        var s = b.LiveState;
        if (s == null || !s.Registered || s.MassDirty) return;
        s.MassDirty = true;
        massDirty.Add(s);
    }

    /// <summary>
    /// Attached shapes are placed relative to the centre of mass, so when that frame changes both
    /// the shapes and the Jitter position must be worked out again.
    /// </summary>
    internal void MarkShapesDirty(RigidBody b)
    {
        var s = b.LiveState;
        if (s == null || !s.Registered) return;
        foreach (var cs in s.Colliders) MarkDirty(cs.Owner);
        TeleportFromTransform(b);
    }

    /// <summary>
    /// Copies the settings to the Jitter body and does nothing while there is none; Register calls
    /// it once the body exists.
    /// </summary>
    internal void ApplySettings(RigidBody b)
    {
        var j = b.J;
        if (j == null) return;
        var wanted = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // The velocities are cleared only on the change to kinematic, so applying settings again
        // does not disturb a running body.
        if (j.MotionType != wanted)
        {
            j.MotionType = wanted;
            // A kinematic body stays where game code puts it: it does not coast on its last velocity.
            if (wanted == MotionType.Kinematic) { j.Velocity = JVector.Zero; j.AngularVelocity = JVector.Zero; }
        }
        j.AffectedByGravity = b.UseGravity;
        // Body-local locks live in the inverse inertia (see UpdateMass); the world-axis filter stays open then.
        j.AllowedMotion = b.ConstraintsInLocalSpace ? MotionAxes.All : AllowedMotionOf(b.Constraints);
        // Only switched off here; turning it on is left to the per-step code.
        if (!b.ContinuousCollision) j.EnableCcd = false;
        // The longest time span keeps the sleep timer from running out; other bodies may sleep
        // after one second of rest. The next line wakes a body that is already asleep.
        j.DeactivationTime = b.NeverSleep ? TimeSpan.MaxValue : TimeSpan.FromSeconds(1);
        if (b.NeverSleep) j.SetActivationState(true);
        // Spin gained before the lock was set is removed here, as a lock on new motion alone would
        // leave it turning.
        if (b.Constraints != RigidBodyConstraints.None) j.AngularVelocity = MaskAngular(j.AngularVelocity, b, j.Orientation);
    }

    /// <summary>Drops the locked parts of an angular velocity, about the world axes or the body's own.</summary>
    internal static Vector3 MaskAngular(Vector3 w, RigidBody b, Quaternion orientation)
    {
        var c = b.Constraints;
        if (c == RigidBodyConstraints.None) return w;
        if (!b.ConstraintsInLocalSpace) return MaskAngular(w, c);
        // The conjugate of a unit quaternion is its inverse, so this goes into the body's frame,
        // masks there and turns back. With the body yawed 90 degrees about Y, a world spin about X
        // is a local spin about Z and is dropped by FreezeRotationZ.
        var local = Vector3.Transform(w, Quaternion.Conjugate(orientation));
        return Vector3.Transform(MaskAngular(local, c), orientation);
    }

    /// <summary>Body-local locks: the locked rows of the inverse inertia (in the body frame) become zero.</summary>
    private static void ApplyLocalLocks(JBody j, RigidBody b)
    {
        var c = b.Constraints;
        // World-axis locks are handled by AllowedMotion instead, so the inertia stays whole for
        // them.
        if (!b.ConstraintsInLocalSpace || c == RigidBodyConstraints.None) return;
        var inv = j.InverseInertia;
        bool x = (c & RigidBodyConstraints.FreezeRotationX) == 0;
        bool y = (c & RigidBodyConstraints.FreezeRotationY) == 0;
        bool z = (c & RigidBodyConstraints.FreezeRotationZ) == 0;
        // A mixed term couples two axes, so it survives only when both are free. With X locked,
        // M11, M12 and M13 are all zero: no torque turns the body about X, and a torque about X
        // turns nothing.
        var locked = new JSymmetricMatrix(
            x ? inv.M11 : 0f, x && y ? inv.M12 : 0f, x && z ? inv.M13 : 0f,
            y ? inv.M22 : 0f, y && z ? inv.M23 : 0f,
            z ? inv.M33 : 0f);
        // With setAsInverse the mass argument is an inverse as well, hence 1 / Mass: 1250 becomes
        // 0.0008.
        j.SetMassInertia(locked, 1f / b.Mass, setAsInverse: true);
        j.AngularVelocity = MaskAngular(j.AngularVelocity, b, j.Orientation);
    }

    /// <summary>
    /// Linear motion is always open and each unlocked rotation axis is added: FreezeRotationY alone
    /// gives Linear, AngularX and AngularZ.
    /// </summary>
    internal static MotionAxes AllowedMotionOf(RigidBodyConstraints c)
    {
        var m = MotionAxes.Linear;
        if ((c & RigidBodyConstraints.FreezeRotationX) == 0) m |= MotionAxes.AngularX;
        if ((c & RigidBodyConstraints.FreezeRotationY) == 0) m |= MotionAxes.AngularY;
        if ((c & RigidBodyConstraints.FreezeRotationZ) == 0) m |= MotionAxes.AngularZ;
        return m;
    }

    /// <summary>
    /// Works on a copy of w; the caller has to store the result.
    /// </summary>
    internal static Vector3 MaskAngular(Vector3 w, RigidBodyConstraints c)
    {
        if ((c & RigidBodyConstraints.FreezeRotationX) != 0) w.X = 0;
        if ((c & RigidBodyConstraints.FreezeRotationY) != 0) w.Y = 0;
        if ((c & RigidBodyConstraints.FreezeRotationZ) != 0) w.Z = 0;
        return w;
    }

    /// <summary>
    /// Moves the Jitter body to the transform at once and leaves its velocity as it was. The body
    /// is woken, because a sleeping one would not react to its new surroundings.
    /// </summary>
    internal void TeleportFromTransform(RigidBody b)
    {
        var s = b.LiveState;
        var j = s?.J;
        if (s == null || j == null) return;
        var t = b.Transform;
        var rot = t.Rotation;
        j.Orientation = rot;
        j.Position = t.Position + Vector3.Transform(b.CenterOfMass, rot);
        s.WrittenVersion = t.Version;
        j.SetActivationState(true);
    }

    /// <summary>
    /// Gives a kinematic body the velocity that carries it from its Jitter pose to its transform in
    /// dt. Setting the pose directly would move it without speed, and contacts would not push.
    /// </summary>
    private static void SweepKinematic(BodyState b, float dt)
    {
        var j = b.J!;
        var o = b.Owner;
        var t = o.Transform;
        var rot = Quaternion.Normalize(t.Rotation);
        var target = t.Position + Vector3.Transform(o.CenterOfMass, rot);
        var delta = rot * Quaternion.Conjugate((Quaternion)j.Orientation);
        // A quaternion and its negative are the same rotation. With W made positive the body takes
        // the short way, 10 degrees back instead of 350 forward.
        if (delta.W < 0) delta = -delta;
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        // Axis times angle over time: a turn of 90 degrees has sinHalf and W of about 0.707, so
        // the angle is 1.571 and over 0.02 s the speed is about 78.5 rad/s. A tiny sinHalf has no
        // usable axis and counts as no turn.
        var w = sinHalf > 1e-7f ? axis / sinHalf * (2f * MathF.Atan2(sinHalf, delta.W) / dt) : Vector3.Zero;
        // Moving 0.1 units in 0.02 s needs a speed of 5.
        j.Velocity = (target - (Vector3)j.Position) / dt;
        j.AngularVelocity = w;
        // Tells Step to take this velocity away again once the step is done.
        b.KinematicSweep = true;
        b.WrittenVersion = t.Version;
    }

    /// <summary>
    /// Searches from the end because a new state has the highest Seq and belongs there; only a
    /// returning one has to move further forward.
    /// </summary>
    private static void InsertBySeq(List<BodyState> list, BodyState s)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Seq > s.Seq) i--;
        list.Insert(i, s);
    }

    private static void InsertBySeq(List<ColliderState> list, ColliderState s)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Seq > s.Seq) i--;
        list.Insert(i, s);
    }

    // ---- Building shapes ---------------------------------------------------------------------------------------

    /// <summary>Rebuilds what changed since the last call: colliders first, then the bodies' mass properties.</summary>
    private void Sync()
    {
        // Builds colliders before masses, since Build queues bodies whose shapes changed and the
        // second loop handles them in the same call. The flag is cleared before building, so a
        // later change can queue the collider again.
        for (int i = 0; i < dirty.Count; i++)
        {
            var s = dirty[i];
            s.Dirty = false;
            // Disabled after it was queued; TearDown has already removed its geometry.
            if (!s.Registered) continue;
            Build(s);
        }
        dirty.Clear();
        for (int i = 0; i < massDirty.Count; i++)
        {
            var b = massDirty[i];
            b.MassDirty = false;
            if (b.Registered) UpdateMass(b);
        }
        massDirty.Clear();
    }

    /// <summary>
    /// Walks from the collider's own object towards the root, so the nearest registered body wins.
    /// Null means the collider stands on its own.
    /// </summary>
    private static RigidBody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && rb.LiveState is { Registered: true, J: not null }) return rb;
        }
        return null;
    }

    private void Build(ColliderState s)
    {
        // Read before TearDown, which clears Built.
        bool wasTrigger = s.Built && s.BuiltAsTrigger;
        TearDown(s);
        var c = s.Owner;
        if (!c.IsActiveAndEnabled) return;
        // Changing between solid and trigger ends the old trigger pairs with exits. Any other
        // rebuild keeps them, so a mere rescale does not report an exit followed by an enter.
        if (wasTrigger != c.IsTrigger) DropTriggerPairs(s);
        var body = FindBody(c);
        var t = c.Transform;
        var scale = t.LossyScale;
        // These four record what the shapes were built from; RefreshPoses and CheckAttached
        // compare against them to decide between moving and rebuilding.
        s.BuiltScale = scale;
        s.TransformVersion = t.Version;
        s.BuiltAsTrigger = c.IsTrigger;
        s.BuiltContentVersion = c.ContentVersion;

        if (c.IsTrigger)
        {
            var shape = c.CreateConvexShape(scale, out var lc, out var lr);
            if (shape == null)
            {
                if (c.IsMesh) runtime.Log.Write(LogLevel.Warning, $"A mesh collider cannot be a trigger volume: {c}.");
                return;
            }
            s.TriggerShape = shape;
            s.Body = body;
            if (body != null)
            {
                RelativeToBody(body, t, out var relPos, out var relRot);
                s.RelativePosition = relPos;
                s.RelativeRotation = relRot;
                // First the shape's centre within the collider, then the collider within the body.
                // The offset is measured from the centre of mass, which matches the Jitter
                // position used by UpdateTriggerPose.
                s.TriggerLocalOffset = relPos + Vector3.Transform(lc, relRot);
                s.TriggerLocalRotation = Quaternion.Normalize(relRot * lr);
                body.LiveState!.Colliders.Add(s);
            }
            else
            {
                s.TriggerLocalOffset = lc;
                s.TriggerLocalRotation = lr;
            }
            // The pose and box are set before the volume joins the list, so the first query or
            // step that meets it finds them filled.
            UpdateTriggerPose(s);
            InsertBySeq(triggers, s);
            s.Built = true;
            return;
        }

        if (body != null)
        {
            var bs = body.LiveState!;
            var j = bs.J!;
            RelativeToBody(body, t, out var relPos, out var relRot);
            s.RelativePosition = relPos;
            s.RelativeRotation = relRot;
            if (c.IsMesh)
            {
                // System.Numerics multiplies row vectors, so the order reads left to right: scale,
                // then rotate, then move. The triangles end up in the body's frame.
                var toFrame = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(relRot) * Matrix4x4.CreateTranslation(relPos);
                c.CreateMeshShapes(toFrame, s.Shapes);
            }
            else
            {
                var shape = c.CreateConvexShape(scale, out var lc, out var lr);
                if (shape != null)
                {
                    var offset = relPos + Vector3.Transform(lc, relRot);
                    var rot = Quaternion.Normalize(relRot * lr);
                    // A shape that already sits on the body's centre of mass, within a millionth
                    // of a unit and unrotated, is added without a wrapper.
                    if (offset.LengthSquared() < 1e-12f && IsIdentity(rot)) s.Shapes.Add(shape);
                    else s.Shapes.Add(new ColliderTransformed(shape, offset, JMatrix.CreateFromQuaternion(rot), c));
                }
            }
            // Preserve leaves mass and inertia alone while shapes are added; UpdateMass works them
            // out once for the whole body.
            foreach (var sh in s.Shapes) j.AddShape(sh, MassInertiaUpdateMode.Preserve);
            s.Body = body;
            bs.Colliders.Add(s);
            MarkMassDirty(body);
            s.Built = true;
            return;
        }

        // Static: a body of its own at the collider's pose.
        var sb = world.CreateRigidBody();
        // Here the tag is the collider's state, which is how contacts and queries tell a static
        // collider from a moving body.
        sb.Tag = s;
        var pos = t.Position;
        var ori = t.Rotation;
        if (c.IsMesh)
        {
            // Only scale goes into the triangles. Position and rotation stay on the static body,
            // so moving the object does not require new triangles.
            c.CreateMeshShapes(Matrix4x4.CreateScale(scale), s.Shapes);
            s.StaticLocalCenter = default;
            s.StaticLocalRotation = Quaternion.Identity;
        }
        else
        {
            var shape = c.CreateConvexShape(scale, out var lc, out var lr);
            if (shape != null) s.Shapes.Add(shape);
            s.StaticLocalCenter = lc;
            s.StaticLocalRotation = lr;
        }
        // The shape's own centre and rotation are folded into the body's pose, so a static shape
        // needs no wrapper. RefreshPoses repeats this sum when the object moves.
        sb.Position = pos + Vector3.Transform(s.StaticLocalCenter, ori);
        sb.Orientation = Quaternion.Normalize(ori * s.StaticLocalRotation);
        if (s.Shapes.Count > 0) sb.AddShapes(s.Shapes, MassInertiaUpdateMode.Preserve);
        sb.MotionType = MotionType.Static;
        sb.Friction = c.Friction;
        sb.Restitution = c.Bounciness;
        s.StaticBody = sb;
        statics.Add(s);
        s.Built = true;
    }

    /// <summary>
    /// W is half the angle's cosine, and W = -1 is the same rotation as 1, hence the absolute
    /// value. Turns under about 0.001 rad pass.
    /// </summary>
    private static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 0.9999999f;

    /// <summary>
    /// Gives the collider's pose in a frame centred on the body's centre of mass. Unrotated body at
    /// (0, 1, 0) with CenterOfMass (0, -0.5, 0) and collider at (0, 2, 0): the frame starts at (0,
    /// 0.5, 0), so relPos is (0, 1.5, 0).
    /// </summary>
    private static void RelativeToBody(RigidBody body, Transform t, out Vector3 relPos, out Quaternion relRot)
    {
        var bt = body.Transform;
        var bodyRot = bt.Rotation;
        var framePos = bt.Position + Vector3.Transform(body.CenterOfMass, bodyRot);
        var inv = Quaternion.Inverse(bodyRot);
        relRot = Quaternion.Normalize(inv * t.Rotation);
        relPos = Vector3.Transform(t.Position - framePos, inv);
    }

    /// <summary>Removes the collider's geometry from the simulation (its trigger pairs stay).</summary>
    private void TearDown(ColliderState s)
    {
        // Never built or already torn down: only the shape list needs emptying, which makes a
        // second call harmless.
        if (!s.Built) { s.Shapes.Clear(); return; }
        if (s.StaticBody != null)
        {
            world.Remove(s.StaticBody);
            s.StaticBody = null;
            statics.Remove(s);
        }
        else if (s.BuiltAsTrigger)
        {
            triggers.Remove(s);
            s.TriggerShape = null;
            s.Body?.LiveState?.Colliders.Remove(s);
        }
        else if (s.Body?.LiveState is { J: { } j } bs)
        {
            // Removed without touching the mass; the body is queued so that UpdateMass accounts
            // for the loss.
            foreach (var sh in s.Shapes) j.RemoveShape(sh, MassInertiaUpdateMode.Preserve);
            bs.Colliders.Remove(s);
            MarkMassDirty(s.Body);
        }
        s.Shapes.Clear();
        s.Body = null;
        s.Built = false;
    }

    /// <summary>
    /// Needs a registered body, whose J is then set; Sync checks this before calling.
    /// </summary>
    private void UpdateMass(BodyState b)
    {
        var j = b.J!;
        float mass = b.Owner.Mass;
        // Bare triangles enclose no volume to take an inertia from, so at least one other shape is
        // needed for Jitter's own calculation.
        bool convex = false;
        foreach (var sh in j.Shapes)
            if (sh is not TriangleShape) { convex = true; break; }
        bool done = false;
        if (convex)
        {
            // A shape that cannot supply mass properties makes Jitter throw; the fallback below
            // then takes over.
            try { j.SetMassInertia(mass); done = true; }
            catch (NotSupportedException) { }
        }
        if (!done)
        {
            // No solid shape to take the inertia from: a unit sphere of this mass.
            float i = 0.4f * mass * 0.25f;
            // A solid sphere has 0.4 * m * r^2, here with a radius of 0.5: a mass of 1000 gives
            // 100 on each axis.
            j.SetMassInertia(new JSymmetricMatrix(i, 0, 0, i, 0, i), mass);
        }
        // Has to follow the mass calls above, because they write a whole new inertia and would
        // undo the locks.
        ApplyLocalLocks(j, b.Owner);
        b.MeasureShapes();
        // Friction and bounce of a body: those of its first solid collider.
        foreach (var cs in b.Colliders)
        {
            if (cs.BuiltAsTrigger) continue;
            j.Friction = cs.Owner.Friction;
            j.Restitution = cs.Owner.Bounciness;
            break;
        }
    }

    // ---- Stepping ----------------------------------------------------------------------------------------------

    void IPhysicsModule.Step(float dt) => Step(dt);

    /// <summary>One physics step of <paramref name="dt"/> seconds (the runtime calls this; tests may too).</summary>
    public void Step(float dt)
    {
        // The negated test also turns away a NaN dt, which would spread into every pose.
        if (disposed || !(dt > 0)) return;
        Sync();
        // The time step is passed on so that kinematic bodies are given a speed towards their
        // transforms.
        RefreshPoses(dt);

        stepBodies.Clear();
        stepBodies.AddRange(bodies);
        for (int i = 0; i < stepBodies.Count; i++)
        {
            var b = stepBodies[i];
            // An earlier handler in this round may have disabled this body.
            if (!b.Registered) continue;
            try { b.Owner.RaiseBeforeStep(); }
            catch (Exception ex) { runtime.ReportException(ex, $"before step of {b.Owner}"); }
        }
        // Handlers may have added, removed or changed colliders and masses; the simulation must
        // not start with those still queued.
        Sync();

        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            // For a swept body this is the sweep speed. It is stored now because the velocity is
            // cleared after the step, while collisions report relative velocity from it.
            if (b.Owner.IsKinematic) { b.ClearForces(); b.StepStartVelocity = b.J!.Velocity; continue; }
            b.ApplyForcesAndDrag(dt);
            b.UpdateCcd(dt);
        }

        if (Interpolation)
        {
            // Taken just before simulating, so it is the start of the blend that EndFrameSteps
            // shows.
            for (int i = 0; i < bodies.Count; i++)
            {
                var b = bodies[i];
                if (b.J == null || !b.Owner.Interpolate) continue;
                (b.PrevPosition, b.PrevRotation) = b.SimulatedPose();
                b.HasPrev = true;
            }
        }

        // Has to come right before the step, so that the contacts recorded during it carry the new
        // stamp.
        BeginContacts();
        // False keeps Jitter on the calling thread.
        world.Step(dt, false);
        StepCount++;

        // Sweep speeds hold for one step only; otherwise a body whose transform stops moving would
        // coast on.
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.KinematicSweep) continue;
            b.KinematicSweep = false;
            b.J!.Velocity = JVector.Zero;
            b.J.AngularVelocity = JVector.Zero;
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var j = b.J!;
            var o = b.Owner;
            // Sleeping bodies have not moved, so their transforms and versions stay untouched.
            if (o.IsKinematic || !j.IsActive) continue;
            float max = o.MaxAngularVelocity;
            var w = (Vector3)j.AngularVelocity;
            float w2 = w.LengthSquared();
            // Scales the spin down and keeps its axis: a limit of 7 and a speed of 10 give a
            // factor of 0.7. Comparing squares saves the root for bodies under the limit.
            if (w2 > max * max) j.AngularVelocity = w * (max / MathF.Sqrt(w2));
            var rot = (Quaternion)j.Orientation;
            var t = o.Transform;
            // Undoes the centre of mass offset added in Register and TeleportFromTransform, giving
            // back the object's origin.
            t.SetPositionAndRotation((Vector3)j.Position - Vector3.Transform(o.CenterOfMass, rot), rot);
            b.WrittenVersion = t.Version;
        }

        // Moments come after every pose is written, so a handler sees all bodies at the end of the
        // step, not half of them.
        UpdateTriggers();
        UpdateCollisions();
        // The poses are fresh: queries until game code runs again need not look at every static collider.
        syncedFrame = runtime.Clock.FrameCount;
        syncedStep = StepCount;
    }

    /// <summary>Static colliders and triggers take their object's new pose; bodies moved by game code teleport.</summary>
    /// <param name="stepDt">The step about to run: a kinematic body moved by game code travels there during it.</param>
    private void RefreshPoses(float stepDt = 0f)
    {
        // Marks this frame and step as refreshed, so further queries skip the walk over all
        // colliders until either number changes.
        syncedFrame = runtime.Clock.FrameCount;
        syncedStep = StepCount;
        for (int i = 0; i < statics.Count; i++)
        {
            var s = statics[i];
            var t = s.Transform;
            // The quick way out for colliders that have not moved. A content version of 0 means
            // there is no content to watch.
            if (t.Version == s.TransformVersion && s.BuiltContentVersion == 0) continue;
            var c = s.Owner;
            if (s.BuiltContentVersion != 0 && c.ContentVersion != s.BuiltContentVersion) { MarkDirty(c); continue; }
            if (t.Version == s.TransformVersion) continue;
            s.TransformVersion = t.Version;
            // Rescaled, or moved under a body (a new parent): build again.
            if (t.LossyScale != s.BuiltScale || FindBody(c) != null) { MarkDirty(c); continue; }
            var sb = s.StaticBody!;
            var ori = t.Rotation;
            sb.Position = t.Position + Vector3.Transform(s.StaticLocalCenter, ori);
            sb.Orientation = Quaternion.Normalize(ori * s.StaticLocalRotation);
        }
        for (int i = 0; i < triggers.Count; i++)
        {
            var s = triggers[i];
            // UpdateTriggers places volumes on bodies from the simulated pose, and CheckAttached
            // notices when they move within the body.
            if (s.Body != null) continue;
            var t = s.Transform;
            if (t.Version == s.TransformVersion) continue;
            s.TransformVersion = t.Version;
            if (t.LossyScale != s.BuiltScale || FindBody(s.Owner) != null) { MarkDirty(s.Owner); continue; }
            UpdateTriggerPose(s);
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Owner.Transform.Version != b.WrittenVersion)
            {
                // A kinematic body follows its transform at the speed that gets it there in one step, so that it
                // pushes what it meets; between steps (queries) it waits for that step.
                if (b.Owner.IsKinematic) { if (stepDt > 0) SweepKinematic(b, stepDt); }
                else TeleportFromTransform(b.Owner);
            }
            // Runs for bodies that did not move too, since a child collider can be shifted on its
            // own.
            CheckAttached(b);
        }
        // Whatever the loops queued is built now, so the step or query that follows does not use
        // old shapes.
        if (dirty.Count > 0) Sync();
    }

    /// <summary>
    /// Colliders on child objects of a body keep the pose they had in the body's frame when built; one that moved
    /// inside the body, was rescaled or left for another parent is built again.
    /// </summary>
    private void CheckAttached(BodyState b)
    {
        var bodyObject = b.Owner.SceneObject;
        var cols = b.Colliders;
        for (int i = 0; i < cols.Count; i++)
        {
            var cs = cols[i];
            var c = cs.Owner;
            // It shares the body's transform, so its pose relative to the body cannot drift.
            if (ReferenceEquals(c.SceneObject, bodyObject)) continue;
            var t = c.Transform;
            if (t.Version == cs.TransformVersion) continue;
            cs.TransformVersion = t.Version;
            if (!ReferenceEquals(FindBody(c), b.Owner) || t.LossyScale != cs.BuiltScale) { MarkDirty(c); continue; }
            RelativeToBody(b.Owner, t, out var relPos, out var relRot);
            // Child poses carry rounding error, so small differences are let through: 1e-10
            // squared distance is 0.00001 units. The absolute dot product treats a quaternion and
            // its negative as equal.
            if (Vector3.DistanceSquared(relPos, cs.RelativePosition) > 1e-10f || MathF.Abs(Quaternion.Dot(relRot, cs.RelativeRotation)) < 0.9999999f)
                MarkDirty(c);
        }
    }

    /// <summary>Queries between steps see colliders added or moved since the last step.</summary>
    private void EnsureSynced()
    {
        // Queued work is built even when the poses are current, as a collider may have been added
        // within the same frame.
        if (dirty.Count > 0 || massDirty.Count > 0) Sync();
        if (syncedFrame != runtime.Clock.FrameCount || syncedStep != StepCount) RefreshPoses();
    }

    internal Bounds BoundsOf(Collider c)
    {
        // May rebuild shapes, so the state is read after it. An unbuilt collider gives default
        // bounds.
        EnsureSynced();
        var s = c.LiveState;
        if (s == null || !s.Built) return default;
        if (s.BuiltAsTrigger && s.TriggerShape != null)
        {
            s.TriggerShape.CalculateBoundingBox(s.TriggerOrientation, s.TriggerPosition, out var tb);
            return new Bounds(tb.Min, tb.Max);
        }
        // The first box starts the union; starting from zero would stretch the bounds to the
        // world's origin. A mesh is the union of its triangles' boxes.
        bool first = true;
        Vector3 min = default, max = default;
        foreach (var sh in s.Shapes)
        {
            var box = sh.WorldBoundingBox;
            if (first) { min = box.Min; max = box.Max; first = false; }
            else { min = Vector3.Min(min, box.Min); max = Vector3.Max(max, box.Max); }
        }
        return new Bounds(min, max);
    }

    // ---- Runtime hooks -----------------------------------------------------------------------------------------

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
