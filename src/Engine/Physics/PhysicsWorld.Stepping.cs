using System.Numerics;
using Jitter2.LinearMath;

namespace StuntDrive.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<BodyState> stepBodies = new();
    private long syncedFrame = -1, syncedStep = -1;

    public long StepCount { get; private set; }

    void IPhysicsModule.Step(float dt) => Step(dt);

    /// <summary>One physics step of <paramref name="dt"/> seconds (the runtime calls this; tests may too).</summary>
    /// <remarks>Where this sits in a step, and what runs before and after it: the comment on Runtime.RunPhysics
    /// (Runtime.Stepping.cs).</remarks>
    public void Step(float dt)
    {
        if (disposed || !(dt > 0)) return;
        Sync();
        RefreshPoses(dt);

        stepBodies.Clear();
        stepBodies.AddRange(bodies);
        for (int i = 0; i < stepBodies.Count; i++)
        {
            var b = stepBodies[i];
            if (!b.Registered) continue;
            try { b.Owner.RaiseBeforeStep(); }
            catch (Exception ex) { runtime.ReportException(ex, $"before step of {b.Owner}"); }
        }
        Sync();

        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Owner.IsKinematic) { b.ClearForces(); b.StepStartVelocity = b.J!.Velocity; continue; }
            b.ApplyForcesAndDrag(dt);
            b.UpdateCcd(dt);
        }

        if (Interpolation)
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                var b = bodies[i];
                if (b.J == null || !b.Owner.Interpolate) continue;
                (b.PrevPosition, b.PrevRotation) = b.SimulatedPose();
                b.HasPrev = true;
            }
        }

        BeginContacts();
        world.Step(dt, false);
        StepCount++;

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
            if (o.IsKinematic || !j.IsActive) continue;
            float max = o.MaxAngularVelocity;
            var w = (Vector3)j.AngularVelocity;
            float w2 = w.LengthSquared();
            if (w2 > max * max) j.AngularVelocity = w * (max / MathF.Sqrt(w2));
            var rot = (Quaternion)j.Orientation;
            var t = o.Transform;
            t.SetPositionAndRotation((Vector3)j.Position - Vector3.Transform(o.CenterOfMass, rot), rot);
            b.WrittenVersion = t.Version;
        }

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
        syncedFrame = runtime.Clock.FrameCount;
        syncedStep = StepCount;
        for (int i = 0; i < statics.Count; i++)
        {
            var s = statics[i];
            var t = s.Transform;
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
            CheckAttached(b);
        }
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
            if (ReferenceEquals(c.SceneObject, bodyObject)) continue;
            var t = c.Transform;
            if (t.Version == cs.TransformVersion) continue;
            cs.TransformVersion = t.Version;
            if (!ReferenceEquals(FindBody(c), b.Owner) || t.LossyScale != cs.BuiltScale) { MarkDirty(c); continue; }
            RelativeToBody(b.Owner, t, out var relPos, out var relRot);
            if (Vector3.DistanceSquared(relPos, cs.RelativePosition) > 1e-10f || MathF.Abs(Quaternion.Dot(relRot, cs.RelativeRotation)) < 0.9999999f)
                MarkDirty(c);
        }
    }

    /// <summary>Queries between steps see colliders added or moved since the last step.</summary>
    private void EnsureSynced()
    {
        if (dirty.Count > 0 || massDirty.Count > 0) Sync();
        if (syncedFrame != runtime.Clock.FrameCount || syncedStep != StepCount) RefreshPoses();
    }

    private static void SweepKinematic(BodyState b, float dt)
    {
        var j = b.J!;
        var o = b.Owner;
        var t = o.Transform;
        var rot = Quaternion.Normalize(t.Rotation);
        var target = t.Position + Vector3.Transform(o.CenterOfMass, rot);
        var delta = rot * Quaternion.Conjugate((Quaternion)j.Orientation);
        if (delta.W < 0) delta = -delta;
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        var w = sinHalf > 1e-7f ? axis / sinHalf * (2f * MathF.Atan2(sinHalf, delta.W) / dt) : Vector3.Zero;
        j.Velocity = (target - (Vector3)j.Position) / dt;
        j.AngularVelocity = w;
        b.KinematicSweep = true;
        b.WrittenVersion = t.Version;
    }
}
