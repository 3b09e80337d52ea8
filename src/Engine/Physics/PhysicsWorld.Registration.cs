/*
 * Takes colliders and rigid bodies into and out of the world and carries changed settings over to
 * Jitter. A body gets its Jitter body at once, whereas collider shapes and mass are only queued
 * here and built by the next Sync. When a body comes or goes, the colliders concerned are queued
 * so that they look for their body again. Rotation locks take one of two routes: Jitter's own axis
 * filter for world axes, or an edited inverse inertia for the body's axes.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace StuntDrive.Engine.Physics;

public sealed partial class PhysicsWorld
{
    internal void Register(Collider c)
    {
        if (disposed) return;
        var s = c.LiveState;
        // A state from this world is used again and keeps its Seq, so the collider returns to its
        // old place in the ordered lists.
        if (s == null || s.World != this)
        {
            s = new ColliderState(c, this, ++nextSeq);
            c.State = s;
        }
        // Has to come before MarkDirty, which ignores colliders that are not registered.
        s.Registered = true;
        MarkDirty(c);
    }

    internal void Unregister(Collider c)
    {
        if (disposed) return;
        var s = c.LiveState;
        if (s == null || s.World != this || !s.Registered) return;
        s.Registered = false;
        TearDown(s);
        // TearDown leaves the trigger pairs in place, so leaving the world has to drop them
        // separately.
        DropTriggerPairs(s);
    }

    /// <summary>
    /// The Dirty flag keeps a collider in the list at most once, however many changes arrive before
    /// the next Sync.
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
        // A static collider has a Jitter body to itself and takes the values at once. On a shared
        // body they come from the first solid collider, which UpdateMass picks, so the mass pass
        // is queued instead.
        if (s.StaticBody != null)
        {
            s.StaticBody.Friction = c.Friction;
            s.StaticBody.Restitution = c.Bounciness;
        }
        else if (s.Body != null) MarkMassDirty(s.Body);
    }

    /// <summary>
    /// Expects a body that is not registered: each call creates a Jitter body and adds a list
    /// entry.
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
        j.Tag = s;
        j.Damping = (0f, 0f); // drag is ours, per second, not per step
        s.J = j;
        var t = b.Transform;
        var rot = t.Rotation;
        j.Orientation = rot;
        // Jitter's position is the centre of mass, so the offset is added here; Step takes it off
        // again when it writes the transform.
        j.Position = t.Position + Vector3.Transform(b.CenterOfMass, rot);
        // Records this pose as known; otherwise RefreshPoses would take it for a move by game
        // code.
        s.WrittenVersion = t.Version;
        s.HasPrev = false; // no blending across a teleport
        InsertBySeq(bodies, s);
        // Goes before the velocities are restored, because a switch to kinematic inside it sets
        // them to zero.
        ApplySettings(b);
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
            // Kept so that a body taken out and registered again goes on at its old speed.
            b.StoredVelocity = j.Velocity;
            b.StoredAngularVelocity = j.AngularVelocity;
            world.Remove(j);
        }
        s.J = null;
        bodies.Remove(s);
        massDirty.Remove(s);
        // Cleared together with the list entry: a flag left up would make MarkMassDirty ignore the
        // body after it is registered again.
        s.MassDirty = false;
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

    internal void MarkMassDirty(RigidBody b)
    {
        var s = b.LiveState;
        if (s == null || !s.Registered || s.MassDirty) return;
        s.MassDirty = true;
        massDirty.Add(s);
    }

    /// <summary>
    /// Shapes are placed relative to the centre of mass, so when that point moves both halves are
    /// needed: offsets built again and the Jitter body set to its new position.
    /// </summary>
    internal void MarkShapesDirty(RigidBody b)
    {
        var s = b.LiveState;
        if (s == null || !s.Registered) return;
        foreach (var cs in s.Colliders) MarkDirty(cs.Owner);
        TeleportFromTransform(b);
    }

    internal void ApplySettings(RigidBody b)
    {
        var j = b.J;
        if (j == null) return;
        var wanted = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (j.MotionType != wanted)
        {
            j.MotionType = wanted;
            // A kinematic body stays where game code puts it: it does not coast on its last velocity.
            if (wanted == MotionType.Kinematic) { j.Velocity = JVector.Zero; j.AngularVelocity = JVector.Zero; }
        }
        j.AffectedByGravity = b.UseGravity;
        // Body-local locks live in the inverse inertia (see UpdateMass); the world-axis filter stays open then.
        j.AllowedMotion = b.ConstraintsInLocalSpace ? MotionAxes.All : AllowedMotionOf(b.Constraints);
        if (!b.ContinuousCollision) j.EnableCcd = false;
        j.DeactivationTime = b.NeverSleep ? TimeSpan.MaxValue : TimeSpan.FromSeconds(1);
        // The long timeout only stops a body from falling asleep; one already asleep has to be
        // woken.
        if (b.NeverSleep) j.SetActivationState(true);
        if (b.Constraints != RigidBodyConstraints.None) j.AngularVelocity = MaskAngular(j.AngularVelocity, b, j.Orientation);
    }

    /// <summary>Drops the locked parts of an angular velocity, about the world axes or the body's own.</summary>
    internal static Vector3 MaskAngular(Vector3 w, RigidBody b, Quaternion orientation)
    {
        var c = b.Constraints;
        if (c == RigidBodyConstraints.None) return w;
        if (!b.ConstraintsInLocalSpace) return MaskAngular(w, c);
        // The conjugate takes the spin into the body's frame, where the locked axes are cleared.
        // With the body turned 90 degrees about Y and X locked, a world spin of (0,0,1) becomes
        // (-1,0,0) and is removed entirely.
        var local = Vector3.Transform(w, Quaternion.Conjugate(orientation));
        return Vector3.Transform(MaskAngular(local, c), orientation);
    }

    /// <summary>Body-local locks: the locked rows of the inverse inertia (in the body frame) become zero.</summary>
    private static void ApplyLocalLocks(JBody j, RigidBody b)
    {
        var c = b.Constraints;
        if (!b.ConstraintsInLocalSpace || c == RigidBodyConstraints.None) return;
        var inv = j.InverseInertia;
        bool x = (c & RigidBodyConstraints.FreezeRotationX) == 0;
        bool y = (c & RigidBodyConstraints.FreezeRotationY) == 0;
        bool z = (c & RigidBodyConstraints.FreezeRotationZ) == 0;
        // An off-diagonal entry stays only if both its axes are free; otherwise torque about a
        // free axis would still turn a locked one. Locking X clears M11, M12 and M13.
        var locked = new JSymmetricMatrix(
            x ? inv.M11 : 0f, x && y ? inv.M12 : 0f, x && z ? inv.M13 : 0f,
            y ? inv.M22 : 0f, y && z ? inv.M23 : 0f,
            z ? inv.M33 : 0f);
        // With setAsInverse the mass is given as its inverse too. The inverse form is needed
        // because a zero row there has no finite inertia to match it.
        j.SetMassInertia(locked, 1f / b.Mass, setAsInverse: true);
        j.AngularVelocity = MaskAngular(j.AngularVelocity, b, j.Orientation);
    }

    /// <summary>
    /// Movement along the axes stays open and only rotation is filtered: freezing X and Z leaves
    /// Linear and AngularY.
    /// </summary>
    internal static MotionAxes AllowedMotionOf(RigidBodyConstraints c)
    {
        var m = MotionAxes.Linear;
        if ((c & RigidBodyConstraints.FreezeRotationX) == 0) m |= MotionAxes.AngularX;
        if ((c & RigidBodyConstraints.FreezeRotationY) == 0) m |= MotionAxes.AngularY;
        if ((c & RigidBodyConstraints.FreezeRotationZ) == 0) m |= MotionAxes.AngularZ;
        return m;
    }

    internal static Vector3 MaskAngular(Vector3 w, RigidBodyConstraints c)
    {
        if ((c & RigidBodyConstraints.FreezeRotationX) != 0) w.X = 0;
        if ((c & RigidBodyConstraints.FreezeRotationY) != 0) w.Y = 0;
        if ((c & RigidBodyConstraints.FreezeRotationZ) != 0) w.Z = 0;
        return w;
    }

    /// <summary>
    /// Copies the transform's pose to the Jitter body and keeps its velocity. Storing the version
    /// stops RefreshPoses from repeating the move, and waking the body lets it react to its new
    /// surroundings.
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
    /// Keeps the list in order of Seq, whatever the order of insertion. It searches from the end,
    /// where a new state belongs: 7 put into 3, 5, 9 lands before the 9.
    /// </summary>
    private static void InsertBySeq(List<BodyState> list, BodyState s)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Seq > s.Seq) i--;
        list.Insert(i, s);
    }

    /// <summary>
    /// The same for triggers, so one that is built again returns to its former place in the order
    /// in which queries test them.
    /// </summary>
    private static void InsertBySeq(List<ColliderState> list, ColliderState s)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Seq > s.Seq) i--;
        list.Insert(i, s);
    }
}
