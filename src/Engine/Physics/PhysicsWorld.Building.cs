/*
 * Turns scene colliders into Jitter shapes and keeps body mass in step with them. Changes wait in
 * the dirty and massDirty lists until Sync drains them. Build then recreates a collider as a
 * trigger volume, as shapes on the nearest live body above it, or as a static body of its own, and
 * UpdateMass works out inertia and surface values. Attaching solid shapes to a body queues that
 * body's mass, so the collider pass has to come first. Build also records the pose version, scale
 * and content version that the stepping code compares to decide on a rebuild.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace StuntDrive.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Rebuilds what changed since the last call: colliders first, then the bodies' mass properties.</summary>
    private void Sync()
    {
        for (int i = 0; i < dirty.Count; i++)
        {
            var s = dirty[i];
            // The flag drops before the build, so a MarkDirty raised meanwhile appends a new
            // entry; the loop reads Count on every pass and still reaches it before the list is
            // cleared.
            s.Dirty = false;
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
    /// Climbs from the collider's own object to the root, so the nearest live body wins. A body
    /// that is not registered is passed over and the search goes on above it; null means the
    /// collider stands on its own.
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
        // Has to be read before TearDown, which resets Built.
        bool wasTrigger = s.Built && s.BuiltAsTrigger;
        TearDown(s);
        var c = s.Owner;
        if (!c.IsActiveAndEnabled) return;
        // TearDown keeps trigger pairs, so a built trigger that stays a trigger does not lose
        // them. They go only when the role changes or a trigger is built afresh.
        if (wasTrigger != c.IsTrigger) DropTriggerPairs(s);
        var body = FindBody(c);
        var t = c.Transform;
        var scale = t.LossyScale;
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
                // The shape's own offset is turned into the body frame, then shifted: relPos
                // (1,0,0), a relRot of 90 degrees about Y and lc (0,0,2) give (3,0,0).
                s.TriggerLocalOffset = relPos + Vector3.Transform(lc, relRot);
                s.TriggerLocalRotation = Quaternion.Normalize(relRot * lr);
                body.LiveState!.Colliders.Add(s);
            }
            else
            {
                s.TriggerLocalOffset = lc;
                s.TriggerLocalRotation = lr;
            }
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
                // Row-vector order: the leftmost matrix acts first, so vertices are scaled, then
                // turned, then moved into the body's centre-of-mass frame.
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
                    // The length is squared, so an offset under 1e-6 units counts as none and the
                    // shape goes in without a transform wrapper.
                    if (offset.LengthSquared() < 1e-12f && IsIdentity(rot)) s.Shapes.Add(shape);
                    else s.Shapes.Add(new ColliderTransformed(shape, offset, JMatrix.CreateFromQuaternion(rot), c));
                }
            }
            // Preserve leaves the mass alone for each shape; MarkMassDirty below queues one
            // recalculation for all of them.
            foreach (var sh in s.Shapes) j.AddShape(sh, MassInertiaUpdateMode.Preserve);
            s.Body = body;
            bs.Colliders.Add(s);
            MarkMassDirty(body);
            s.Built = true;
            return;
        }

        // Static: a body of its own at the collider's pose.
        var sb = world.CreateRigidBody();
        sb.Tag = s;
        var pos = t.Position;
        var ori = t.Rotation;
        if (c.IsMesh)
        {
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
        sb.Position = pos + Vector3.Transform(s.StaticLocalCenter, ori);
        sb.Orientation = Quaternion.Normalize(ori * s.StaticLocalRotation);
        // With no shape the empty body still joins statics, so RefreshPoses keeps watching the
        // collider and can have it built again.
        if (s.Shapes.Count > 0) sb.AddShapes(s.Shapes, MassInertiaUpdateMode.Preserve);
        sb.MotionType = MotionType.Static;
        sb.Friction = c.Friction;
        sb.Restitution = c.Bounciness;
        s.StaticBody = sb;
        statics.Add(s);
        s.Built = true;
    }

    /// <summary>
    /// q and -q are the same rotation, hence Abs. W is the cosine of half the angle, so the limit
    /// allows about a twentieth of a degree.
    /// </summary>
    private static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 0.9999999f;

    /// <summary>
    /// Jitter places a body at its centre of mass, so the frame starts there and not at the
    /// object's origin. With an unrotated body at (0,1,0) and CenterOfMass (0,-0.5,0), a collider
    /// at (0,1,0) gets relPos (0,0.5,0).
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
            foreach (var sh in s.Shapes) j.RemoveShape(sh, MassInertiaUpdateMode.Preserve);
            bs.Colliders.Remove(s);
            MarkMassDirty(s.Body);
        }
        s.Shapes.Clear();
        s.Body = null;
        s.Built = false;
    }

    /// <summary>
    /// Runs after the collider pass, when the body's shapes are final. Triangles alone give no
    /// volume to take inertia from, so such a body, or one whose shapes Jitter refuses, gets the
    /// sphere fallback.
    /// </summary>
    private void UpdateMass(BodyState b)
    {
        var j = b.J!;
        float mass = b.Owner.Mass;
        bool convex = false;
        foreach (var sh in j.Shapes)
            if (sh is not TriangleShape) { convex = true; break; }
        bool done = false;
        if (convex)
        {
            try { j.SetMassInertia(mass); done = true; }
            catch (NotSupportedException) { }
        }
        if (!done)
        {
            // No solid shape to take the inertia from: a unit sphere of this mass.
            float i = 0.4f * mass * 0.25f;
            // This is 2/5 m r² with r² = 0.25, so radius 0.5: a mass of 10 puts 1 on each diagonal
            // entry.
            j.SetMassInertia(new JSymmetricMatrix(i, 0, 0, i, 0, i), mass);
        }
        // Has to follow SetMassInertia, which overwrites the inverse inertia that the locks edit.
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
}
