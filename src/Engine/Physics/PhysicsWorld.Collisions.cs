/*
 * Turns the contact points found during a step into enter, stay and exit moments for the
 * components on both sides. RecordContact runs while the world steps and gathers points into one
 * pooled ContactPair per pair, found by a key built from the two Seq numbers. BeginContacts must
 * advance the stamp before the step, since a pair counts as touched only when its stamp equals the
 * current one. UpdateCollisions runs after the step: it adds the solver's impulses, decides each
 * pair's moment and passes it to DeliverCollision, which sends each side its own view.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace StuntDrive.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Contacts are recorded as the narrow phase finds them and folded per pair of bodies (a static collider counts
    // as a body of its own); after the step each pair is entered, stays or exits.
    private readonly Dictionary<long, ContactPair> pairs = new();
    /// <summary>
    /// Holds the same pairs as the dictionary in the order they were first recorded, so moments go
    /// out in a repeatable order that does not depend on hashing.
    /// </summary>
    private readonly List<ContactPair> activePairs = new();
    private readonly Stack<ContactPair> pairPool = new();
    private int contactStamp;

    // Contacts farther apart than this (speculative ones) do not count as touching.
    private const float TouchSlop = 0.01f;

    /// <summary>
    /// One touching pair with two mirrored views, ForA and ForB. Both views and their contact
    /// buffers are refilled each step and reused through the pool, so a handler that keeps a
    /// Collision will see it change.
    /// </summary>
    private sealed class ContactPair
    {
        public long Key;
        public BodyState A = null!;          // a body: the one with the lower sequence number when both are bodies
        public BodyState? B;                 // the other body, or null for a static collider
        public ColliderState? StaticB;
        public int Stamp;
        public bool Fresh;
        public readonly Collision ForA = new();
        public readonly Collision ForB = new();
    }

    /// <summary>
    /// The tables here are used without a lock, which relies on the world being stepped on a single
    /// thread.
    /// </summary>
    internal void RecordContact(RigidBodyShape shapeA, RigidBodyShape shapeB, in JVector pointA, in JVector pointB, in JVector normal, float penetration)
    {
        // A negative penetration is a gap: -0.005 still counts as touching, -0.02 is dropped.
        if (penetration < -TouchSlop) return;
        var tagA = shapeA.RigidBody?.Tag;
        var tagB = shapeB.RigidBody?.Tag;
        var ba = tagA as BodyState;
        var bb = tagB as BodyState;
        bool swap; // true when the pair's A side is shape B
        // The two shapes may arrive in either order, so the body with the lower Seq takes side A,
        // and against a static collider the body does. Both orders then lead to the same key.
        if (ba != null && bb != null) swap = bb.Seq < ba.Seq;
        else if (ba != null) swap = false;
        else if (bb != null) swap = true;
        else return;
        var a = swap ? bb! : ba!;
        var otherTag = swap ? tagA : tagB;
        var ob = otherTag as BodyState;
        var os = ob == null ? otherTag as ColliderState : null;
        if (ob == null && os == null) return;

        // Side A fills the high 32 bits and the other side the low 32: Seq 3 and 7 give 3 * 2^32 +
        // 7 = 12884901895. Bodies and colliders draw Seq from one counter, so a body and a static
        // collider cannot share a key.
        long key = ((long)a.Seq << 32) | (uint)(ob?.Seq ?? os!.Seq);
        if (!pairs.TryGetValue(key, out var pair))
        {
            pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
            pair.Key = key;
            pair.A = a;
            pair.B = ob;
            pair.StaticB = os;
            pair.Fresh = true;
            pair.Stamp = 0;
            pairs.Add(key, pair);
            activePairs.Add(pair);
        }
        // The first contact of a step clears last step's points and impulses; later contacts of
        // the same pair only append.
        if (pair.Stamp != contactStamp)
        {
            pair.Stamp = contactStamp;
            pair.ForA.ContactCount = 0;
            pair.ForB.ContactCount = 0;
            pair.ForA.Impulse = 0;
            pair.ForB.Impulse = 0;
            var ca = ((swap ? shapeB : shapeA) as IColliderShape)?.Owner;
            var cb = ((swap ? shapeA : shapeB) as IColliderShape)?.Owner;
            pair.ForA.Collider = cb;
            pair.ForA.ThisCollider = ca;
            pair.ForA.RigidBody = ob?.Owner;
            pair.ForB.Collider = ca;
            pair.ForB.ThisCollider = cb;
            pair.ForB.RigidBody = a.Owner;
            // A static collider has no BodyState, so its velocity counts as zero.
            var vb = ob?.StepStartVelocity ?? Vector3.Zero;
            pair.ForA.RelativeVelocity = vb - a.StepStartVelocity;
            pair.ForB.RelativeVelocity = a.StepStartVelocity - vb;
        }
        // The contact pushes shape B along the normal: each side sees the normal pointing at itself.
        var n = (Vector3)normal;
        var nA = swap ? n : -n;
        var point = ((Vector3)pointA + (Vector3)pointB) * 0.5f;
        var pa = pair.ForA.NextContact();
        // Separation has the opposite sign of penetration: 0.02 deep is stored as -0.02.
        pa.Point = point; pa.Normal = nA; pa.Separation = -penetration;
        var pb = pair.ForB.NextContact();
        pb.Point = point; pb.Normal = -nA; pb.Separation = -penetration;
    }

    private void BeginContacts() => contactStamp++;

    private void UpdateCollisions()
    {
        int stamp = contactStamp;
        // The solver's impulses, per pair.
        for (int bi = 0; bi < bodies.Count; bi++)
        {
            var a = bodies[bi];
            var j = a.J!;
            if (!j.IsActive) continue;
            foreach (var arb in j.Contacts)
            {
                var otherJ = ReferenceEquals(arb.Body1, j) ? arb.Body2 : arb.Body1;
                int otherSeq;
                // Two touching bodies both list the same arbiter, so it is counted only from the
                // body with the lower Seq. That body is also side A of the key.
                if (otherJ.Tag is BodyState ob) { if (ob.Seq < a.Seq) continue; otherSeq = ob.Seq; }
                else if (otherJ.Tag is ColliderState os) otherSeq = os.Seq;
                else continue;
                long key = ((long)a.Seq << 32) | (uint)otherSeq;
                // An arbiter may exist without a contact that passed the slop test this step; such
                // a pair gets no impulse.
                if (!pairs.TryGetValue(key, out var pair) || pair.Stamp != stamp) continue;
                ref ContactData cd = ref arb.Handle.Data;
                float impulse = 0;
                // The usage mask tells which of the four contact slots are in use; the others must
                // not be summed.
                if ((cd.UsageMask & ContactData.MaskContact0) != 0) impulse += cd.Contact0.Impulse;
                if ((cd.UsageMask & ContactData.MaskContact1) != 0) impulse += cd.Contact1.Impulse;
                if ((cd.UsageMask & ContactData.MaskContact2) != 0) impulse += cd.Contact2.Impulse;
                if ((cd.UsageMask & ContactData.MaskContact3) != 0) impulse += cd.Contact3.Impulse;
                pair.ForA.Impulse += impulse;
                pair.ForB.Impulse += impulse;
            }
        }

        // The list is compacted in place: i reads, w writes and never passes i, so kept pairs hold
        // their order without a second list.
        int w = 0, i = 0;
        try
        {
            for (; i < activePairs.Count; i++)
            {
                var p = activePairs[i];
                if (p.Stamp == stamp)
                {
                    activePairs[w++] = p;
                    var kind = p.Fresh ? Moment.Enter : Moment.Stay;
                    p.Fresh = false;
                    DeliverCollision(p, kind);
                }
                else if (p.A.Registered && p.A.J is { IsActive: false } && (p.B == null || p.B.J is { IsActive: false }) &&
                         (p.StaticB == null || p.StaticB.Registered))
                {
                    activePairs[w++] = p; // asleep together: still touching, nothing to report
                }
                else
                {
                    // The key goes before the handlers run, so a throwing exit handler cannot
                    // leave a finished pair in the dictionary.
                    pairs.Remove(p.Key);
                    DeliverCollision(p, Moment.Exit);
                    // References are cleared only after delivery, because the exit moment still
                    // reads them; a pooled pair then keeps no scene objects alive.
                    p.ForA.Collider = p.ForA.ThisCollider = p.ForB.Collider = p.ForB.ThisCollider = null;
                    p.ForA.RigidBody = p.ForB.RigidBody = null;
                    p.B = null; p.StaticB = null; p.A = null!;
                    pairPool.Push(p);
                }
            }
        }
        finally
        {
            // A moment that throws (tests rethrow) must not lose the pairs not yet looked at.
            if (i < activePairs.Count) i++;
            for (; i < activePairs.Count; i++) activePairs[w++] = activePairs[i];
            activePairs.RemoveRange(w, activePairs.Count - w);
        }
    }

    /// <summary>
    /// A wheel collider on a child object, for example, hears the contact as well as the car body's
    /// object, and an object that is both hears it once.
    /// </summary>
    private void DeliverCollision(ContactPair p, Moment kind)
    {
        // Each side hears it on its body's object, and on the touching collider's object when that is another one.
        var aObj = p.A.Owner.SceneObject;
        SendCollision(aObj, kind, p.ForA);
        var aCol = p.ForA.ThisCollider?.SceneObject;
        if (aCol != null && !ReferenceEquals(aCol, aObj)) SendCollision(aCol, kind, p.ForA);

        var bObj = p.B?.Owner.SceneObject ?? p.StaticB?.Owner.SceneObject;
        if (bObj == null) return;
        SendCollision(bObj, kind, p.ForB);
        var bCol = p.ForB.ThisCollider?.SceneObject;
        if (bCol != null && !ReferenceEquals(bCol, bObj)) SendCollision(bCol, kind, p.ForB);
    }

    /// <summary>
    /// Exceptions are caught per component, so one failing handler does not keep the rest from
    /// hearing the moment, unless ReportException itself throws.
    /// </summary>
    private void SendCollision(SceneObject target, Moment kind, Collision collision)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.Moments & MomentMask.Collision) == 0 || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Moment.Enter: c.RaiseCollisionEntered(collision); break;
                    case Moment.Stay: c.RaiseCollisionStayed(collision); break;
                    default: c.RaiseCollisionExited(collision); break;
                }
            }
            catch (Exception ex) { runtime.ReportException(ex, $"collision moment of {c}"); }
        }
    }
}
