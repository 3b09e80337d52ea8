using System.Numerics;
using Jitter2.Dynamics;

namespace StuntDrive.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Contacts are polled after each step and folded per pair of bodies (a static collider counts as a body).
    private readonly Dictionary<long, ContactPair> pairs = new();
    private readonly List<ContactPair> activePairs = new();
    private readonly Stack<ContactPair> pairPool = new();
    private int contactStamp;

    private sealed class ContactPair
    {
        public long Key;
        public BodyState A = null!;          // the body with the lower sequence number
        public BodyState? B;                 // the other body, or null for a static collider
        public ColliderState? StaticB;
        public int Stamp;
        public bool Fresh;
        public readonly Collision ForA = new();
        public readonly Collision ForB = new();
    }

    private void UpdateCollisions()
    {
        int stamp = ++contactStamp;
        for (int bi = 0; bi < bodies.Count; bi++)
        {
            var a = bodies[bi];
            var j = a.J!;
            foreach (var arb in j.Contacts)
            {
                var otherJ = ReferenceEquals(arb.Body1, j) ? arb.Body2 : arb.Body1;
                BodyState? ob = otherJ.Tag as BodyState;
                ColliderState? os = ob == null ? otherJ.Tag as ColliderState : null;
                if (ob == null && os == null) continue;
                if (ob != null && ob.Seq < a.Seq) continue; // seen from the other body
                ref ContactData cd = ref arb.Handle.Data;
                if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;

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
                bool aIsBody1 = ReferenceEquals(arb.Body1, j);
                if (pair.Stamp != stamp)
                {
                    pair.Stamp = stamp;
                    pair.ForA.ContactCount = 0;
                    pair.ForB.ContactCount = 0;
                    pair.ForA.Impulse = 0;
                    pair.ForB.Impulse = 0;
                    var ca = ColliderOf(aIsBody1 ? cd.Key.Key1 : cd.Key.Key2, a);
                    var cb = os ?? ColliderOf(aIsBody1 ? cd.Key.Key2 : cd.Key.Key1, ob!);
                    pair.ForA.Collider = cb?.Owner;
                    pair.ForA.ThisCollider = ca?.Owner;
                    pair.ForA.RigidBody = ob?.Owner;
                    pair.ForB.Collider = ca?.Owner;
                    pair.ForB.ThisCollider = cb?.Owner;
                    pair.ForB.RigidBody = a.Owner;
                    var vb = ob?.StepStartVelocity ?? Vector3.Zero;
                    pair.ForA.RelativeVelocity = vb - a.StepStartVelocity;
                    pair.ForB.RelativeVelocity = a.StepStartVelocity - vb;
                }
                var body1Pos = (Vector3)arb.Body1.Position;
                if ((cd.UsageMask & ContactData.MaskContact0) != 0) AddContact(pair, in cd.Contact0, body1Pos, aIsBody1);
                if ((cd.UsageMask & ContactData.MaskContact1) != 0) AddContact(pair, in cd.Contact1, body1Pos, aIsBody1);
                if ((cd.UsageMask & ContactData.MaskContact2) != 0) AddContact(pair, in cd.Contact2, body1Pos, aIsBody1);
                if ((cd.UsageMask & ContactData.MaskContact3) != 0) AddContact(pair, in cd.Contact3, body1Pos, aIsBody1);
            }
        }

        int w = 0;
        for (int i = 0; i < activePairs.Count; i++)
        {
            var p = activePairs[i];
            if (p.Stamp == stamp)
            {
                activePairs[w++] = p;
                var kind = p.Fresh ? Moment.Enter : Moment.Stay;
                p.Fresh = false;
                DeliverCollision(p, kind);
            }
            else
            {
                pairs.Remove(p.Key);
                DeliverCollision(p, Moment.Exit);
                p.ForA.Collider = p.ForA.ThisCollider = p.ForB.Collider = p.ForB.ThisCollider = null;
                p.ForA.RigidBody = p.ForB.RigidBody = null;
                p.B = null; p.StaticB = null; p.A = null!;
                pairPool.Push(p);
            }
        }
        activePairs.RemoveRange(w, activePairs.Count - w);
    }

    private ColliderState? ColliderOf(ulong shapeId, BodyState body)
    {
        if (shapeOwners.TryGetValue(shapeId, out var s)) return s;
        return body.Colliders.Count > 0 ? body.Colliders[0] : null;
    }

    private static void AddContact(ContactPair pair, in ContactData.Contact c, Vector3 body1Pos, bool aIsBody1)
    {
        var point = body1Pos + (Vector3)c.RelativePosition1;
        // Jitter's normal points from body 2 toward body 1; each side sees it pointing at itself.
        var n = (Vector3)c.Normal;
        var nA = aIsBody1 ? n : -n;
        var pa = pair.ForA.NextContact();
        pa.Point = point; pa.Normal = nA; pa.Impulse = c.Impulse;
        var pb = pair.ForB.NextContact();
        pb.Point = point; pb.Normal = -nA; pb.Impulse = c.Impulse;
        pair.ForA.Impulse += c.Impulse;
        pair.ForB.Impulse += c.Impulse;
    }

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
