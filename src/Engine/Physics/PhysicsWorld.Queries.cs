/*
 * Answers ray casts, sphere sweeps, overlap tests and bounds requests against the current physics
 * state. Each query first brings pending colliders and moved poses up to date through
 * EnsureSynced, then puts its layer mask and ignored body into fields that the filters read.
 * Jitter's tree finds the solid shapes; triggers are not in that tree, so they are tested one by
 * one from their own list when the caller asks for them. The settings, the candidate list and the
 * query shapes are shared fields, so one query has to end before the next begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace StuntDrive.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Filters are cached delegates reading the current query's settings from fields: no allocation per query.
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;
    /// <summary>
    /// Bit n lets layer n through: a mask of 5 accepts layers 0 and 2, while layer 1 gives 2 &amp;
    /// 5 = 0.
    /// </summary>
    private int queryMask;
    /// <summary>
    /// Set by the casts and put back to null when they end, so no reference to the body is kept
    /// between queries.
    /// </summary>
    private RigidBody? queryIgnore;
    /// <summary>
    /// Made on first use and resized for each later query; SphereCast and OverlapSphere share it.
    /// </summary>
    private SphereShape? querySphere;
    private BoxShape? queryBox;

    /// <summary>
    /// A static body carries one collider, so its tag is enough. A moving body may carry many, so
    /// there the shape itself names its collider, and the layer tested is that of the collider's
    /// object, not the body's.
    /// </summary>
    private bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape rs) return false;
        // Most candidates are track pieces: their body's tag is their collider, no interface cast needed.
        switch (rs.RigidBody?.Tag)
        {
            case ColliderState st:
                return st.Registered && (queryMask & (1 << st.Owner.SceneObject.Layer)) != 0;
            case BodyState bs:
                if (queryIgnore != null && ReferenceEquals(bs.Owner, queryIgnore)) return false;
                if (rs is not IColliderShape cs) return false;
                var s = cs.Owner.LiveState;
                return s is { Registered: true } && (queryMask & (1 << cs.Owner.SceneObject.Layer)) != 0;
            default:
                return false;
        }
    }

    /// <summary>
    /// Leaves out triggers attached to the ignored body. A trigger without a body has a null Body,
    /// which cannot match a non-null queryIgnore.
    /// </summary>
    private bool AcceptTrigger(ColliderState s) =>
        (queryMask & (1 << s.Owner.SceneObject.Layer)) != 0 && (queryIgnore == null || !ReferenceEquals(s.Body, queryIgnore));

    private bool RayPre(IDynamicTreeProxy proxy) => Accept(proxy);

    // A cast that starts inside a shape does not see that shape (lambda 0): it looks for what lies beyond.
    private static bool RayPost(DynamicTree.RayCastResult r) => r.Lambda > 0f;

    private bool SweepPre(IDynamicTreeProxy proxy) => Accept(proxy);

    /// <summary>
    /// Same rule as for rays: a contact at distance 0 is passed over and the sweep looks further
    /// on.
    /// </summary>
    private static bool SweepPost(DynamicTree.SweepCastResult r) => r.Lambda > 0f;

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/> whose layer is in
    /// <paramref name="layerMask"/>. Colliders that contain the origin are not seen. Triangle meshes are hit from
    /// their front side only.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All, QueryTriggers triggers = QueryTriggers.Ignore, RigidBody? ignore = null)
    {
        hit = default;
        float len = direction.Length();
        // The comparisons are negated so that NaN fails them too: NaN > 0 is false, and the cast
        // returns without a hit.
        if (!(len > 1e-12f) || !(maxDistance > 0) || !float.IsFinite(len)) return false;
        EnsureSynced();
        // A unit direction makes lambda a distance: with direction (0,0,4) and a wall 6 units
        // ahead lambda is 6, not 1.5, and can be compared with maxDistance.
        var dir = direction / len;
        queryMask = layerMask;
        queryIgnore = ignore;
        float best = maxDistance;
        Collider? found = null;
        Vector3 normal = default;
        bool any = world.DynamicTree.RayCast(origin, dir, maxDistance, rayPre, rayPost, out var proxy, out JVector n, out float lambda);
        if (any && proxy is IColliderShape cs && lambda <= maxDistance)
        {
            found = cs.Owner; best = lambda; normal = n;
        }
        if (triggers == QueryTriggers.Collide)
        {
            JVector o = origin, d = dir;
            for (int i = 0; i < this.triggers.Count; i++)
            {
                var ts = this.triggers[i];
                if (!AcceptTrigger(ts)) continue;
                JQuaternion q = ts.TriggerOrientation;
                JVector p = ts.TriggerPosition;
                // best starts at the solid hit, or at maxDistance if there was none. The strict
                // comparison means a solid wins a tie with a trigger, and the earlier of two equal
                // triggers stays.
                if (NarrowPhase.RayCast(ts.TriggerShape!, q, p, o, d, out float l, out JVector tn) && l > 0 && l < best)
                {
                    found = ts.Owner; best = l; normal = tn;
                }
            }
        }
        queryIgnore = null;
        if (found == null) return false;
        hit = MakeHit(found, origin + dir * best, normal, best);
        return true;
    }

    /// <summary>Sweeps a sphere along the ray; the hit point lies on the surface found, the normal faces the sphere.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All, QueryTriggers triggers = QueryTriggers.Ignore, RigidBody? ignore = null)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0) || !(radius > 0) || !float.IsFinite(len)) return false;
        EnsureSynced();
        var dir = direction / len;
        queryMask = layerMask;
        queryIgnore = ignore;
        JVector o = origin, d = dir;
        float best = maxDistance;
        Collider? found = null;
        Vector3 normal = default, point = default;
        if (world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, sweepPre, sweepPost, out var proxy, out _, out JVector pB,
                out JVector n, out float lambda) && proxy is IColliderShape cs && lambda <= maxDistance)
        {
            // Jitter's normal runs from the sphere into the surface, so it is turned round to face
            // the sphere.
            found = cs.Owner; best = lambda; normal = -(Vector3)n; point = pB;
        }
        if (triggers == QueryTriggers.Collide)
        {
            var sphere = querySphere ??= new SphereShape(radius);
            // The shape may hold the radius of an earlier query, so it is set each time and not
            // only on creation.
            sphere.Radius = radius;
            JQuaternion id = JQuaternion.Identity;
            JVector zero = JVector.Zero;
            for (int i = 0; i < this.triggers.Count; i++)
            {
                var ts = this.triggers[i];
                if (!AcceptTrigger(ts)) continue;
                JQuaternion q = ts.TriggerOrientation;
                JVector p = ts.TriggerPosition;
                // Only the sphere moves, at unit velocity along d, so l is again a distance; tb is
                // the contact point on the trigger.
                if (NarrowPhase.Sweep(sphere, ts.TriggerShape!, id, q, o, p, d, zero, out _, out JVector tb, out JVector tn, out float l) &&
                    l > 0 && l < best)
                {
                    found = ts.Owner; best = l; normal = -(Vector3)tn; point = tb;
                }
            }
        }
        queryIgnore = null;
        if (found == null) return false;
        hit = MakeHit(found, point, SafeNormal(normal), best);
        return true;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching the sphere; returns their count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.All,
        QueryTriggers triggers = QueryTriggers.Ignore)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Cleared before the radius check, so a rejected call also leaves an empty list and no
        // results of an earlier one.
        results.Clear();
        if (!(radius > 0)) return 0;
        var sphere = querySphere ??= new SphereShape(radius);
        sphere.Radius = radius;
        return Overlap(sphere, JQuaternion.Identity, center, results, layerMask, triggers);
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching the box; returns their count.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask = LayerMask.All,
        QueryTriggers triggers = QueryTriggers.Ignore)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        // The sign of a half extent does not matter: (1,-2,3) gives a size of (2,4,6). A zero or
        // NaN on one axis ends the query with 0.
        var size = Vector3.Abs(halfExtents) * 2f;
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0)) return 0;
        var box = queryBox ??= new BoxShape(size);
        box.Size = size;
        return Overlap(box, Quaternion.Normalize(rotation), center, results, layerMask, triggers);
    }

    /// <summary>
    /// The tree first gives the shapes whose boxes meet the query's box; the exact test then
    /// decides. A collider may have several shapes in the tree, and the stamp keeps it from being
    /// listed more than once.
    /// </summary>
    private int Overlap(RigidBodyShape shape, JQuaternion ori, JVector pos, List<Collider> results, int layerMask, QueryTriggers triggers)
    {
        EnsureSynced();
        queryMask = layerMask;
        queryIgnore = null;
        shape.CalculateBoundingBox(ori, pos, out JBoundingBox box);
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        // A new number per query makes older marks stale, so nothing has to be reset. If three
        // triangles of one mesh touch, the first marks the collider and the other two are skipped.
        int stamp = ++queryStamp;
        for (int i = 0; i < candidates.Count; i++)
        {
            var proxy = candidates[i];
            if (!Accept(proxy) || proxy is not RigidBodyShape rs || rs.RigidBody is not { } jb) continue;
            var os = ((IColliderShape)proxy).Owner.LiveState!;
            if (os.QueryStamp == stamp) continue;
            if (!NarrowPhase.Overlap(shape, rs, ori, jb.Orientation, pos, jb.Position)) continue;
            // Marked only after a real overlap: marking on a miss would hide the collider's other
            // shapes.
            os.QueryStamp = stamp;
            results.Add(os.Owner);
        }
        if (triggers == QueryTriggers.Collide)
        {
            for (int i = 0; i < this.triggers.Count; i++)
            {
                var ts = this.triggers[i];
                if (!AcceptTrigger(ts)) continue;
                JQuaternion q = ts.TriggerOrientation;
                JVector p = ts.TriggerPosition;
                if (NarrowPhase.Overlap(shape, ts.TriggerShape!, ori, q, pos, p)) results.Add(ts.Owner);
            }
        }
        return results.Count;
    }

    /// <summary>
    /// A vector of length 1e-9 or less becomes zero instead of being divided by almost nothing, so
    /// callers can receive a zero normal.
    /// </summary>
    private static Vector3 SafeNormal(Vector3 n)
    {
        float l = n.Length();
        return l > 1e-9f ? n / l : Vector3.Zero;
    }

    private static RaycastHit MakeHit(Collider c, Vector3 point, Vector3 normal, float distance) => new()
    {
        collider = c,
        IsTrigger = c.IsTrigger,
        RigidBody = c.AttachedRigidBody,
        Point = point,
        Normal = normal,
        Distance = distance,
    };

    /// <summary>
    /// A collider without built geometry, or one built with no shapes, gives bounds of zero size at
    /// the world origin.
    /// </summary>
    internal Bounds BoundsOf(Collider c)
    {
        EnsureSynced();
        var s = c.LiveState;
        if (s == null || !s.Built) return default;
        if (s.BuiltAsTrigger && s.TriggerShape != null)
        {
            s.TriggerShape.CalculateBoundingBox(s.TriggerOrientation, s.TriggerPosition, out var tb);
            return new Bounds(tb.Min, tb.Max);
        }
        bool first = true;
        Vector3 min = default, max = default;
        foreach (var sh in s.Shapes)
        {
            var box = sh.WorldBoundingBox;
            // The first box is taken whole because min and max start at zero. Merging into those
            // would stretch the result to the origin: x spans 5 to 6 and 7 to 9 should give 5 to
            // 9, not 0 to 9.
            if (first) { min = box.Min; max = box.Max; first = false; }
            else { min = Vector3.Min(min, box.Min); max = Vector3.Max(max, box.Max); }
        }
        return new Bounds(min, max);
    }
}
