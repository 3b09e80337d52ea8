using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace StuntDrive.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Trigger volumes stay out of the simulated world (so they never push and never sleep); after each step each
    // one asks the broad phase for candidates and tests them exactly.
    private readonly List<ColliderState> triggers = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<TriggerEvent> triggerEvents = new();
    private bool deliveringTriggers;
    private int queryStamp;

    private enum Moment : byte { Enter, Stay, Exit }

    private readonly record struct TriggerEvent(Moment Kind, Collider Trigger, Collider Other);

    private void UpdateTriggerPose(ColliderState s)
    {
        if (s.Body?.J is { } j)
        {
            var bo = (Quaternion)j.Orientation;
            s.TriggerPosition = (Vector3)j.Position + Vector3.Transform(s.TriggerLocalOffset, bo);
            s.TriggerOrientation = Quaternion.Normalize(bo * s.TriggerLocalRotation);
        }
        else
        {
            var t = s.Owner.Transform;
            var ori = t.Rotation;
            s.TriggerPosition = t.Position + Vector3.Transform(s.TriggerLocalOffset, ori);
            s.TriggerOrientation = Quaternion.Normalize(ori * s.TriggerLocalRotation);
        }
        s.TriggerShape?.CalculateBoundingBox(s.TriggerOrientation, s.TriggerPosition, out s.TriggerBox);
        s.TriggerIsBox = s.TriggerShape != null &&
                         BoxOverlap.TryGetBox(s.TriggerShape, s.TriggerOrientation, s.TriggerPosition, out s.TriggerCenter, out s.TriggerHalf, out s.TriggerAxes);
    }

    private static bool TriggerOverlaps(ColliderState ts, RigidBodyShape other, in JQuaternion orientation, in JVector position)
    {
        if (ts.TriggerIsBox && BoxOverlap.TryGetBox(other, orientation, position, out var c, out var h, out var axes))
            return BoxOverlap.Overlap(ts.TriggerCenter, ts.TriggerHalf, ts.TriggerAxes, c, h, axes);
        return NarrowPhase.Overlap(ts.TriggerShape!, other, ts.TriggerOrientation, orientation, ts.TriggerPosition, position);
    }

    private void UpdateTriggers()
    {
        // Volumes on bodies first take the bodies' new poses, so that every test below sees this step's poses.
        for (int ti = 0; ti < triggers.Count; ti++)
            if (triggers[ti].Body != null) UpdateTriggerPose(triggers[ti]);
        GatherBodyShapes();
        for (int ti = 0; ti < triggers.Count; ti++)
        {
            var ts = triggers[ti];
            var next = ts.InsideNext;
            next.Clear();
            int stamp = ++queryStamp;
            if (ts.Body != null) CollectMovingTrigger(ts, next, stamp);
            else CollectStaticTrigger(ts, next, stamp);
            SortBySeq(next);
            Diff(ts, ts.Inside, next);
            ts.InsideNext = ts.Inside;
            ts.Inside = next;
        }
        DeliverTriggerEvents();
    }

    // The solid shapes of all bodies with their world boxes, gathered once per step: volumes that stand still can
    // only be reached by these, and a flat array of them is much cheaper to scan than the broad phase, which is
    // full of track triangles.
    private struct BodyShape
    {
        public JBoundingBox Box;
        public RigidBodyShape Shape;
        public ColliderState Owner;
    }

    private BodyShape[] bodyShapes = new BodyShape[32];
    private int bodyShapeCount;

    private void GatherBodyShapes()
    {
        bodyShapeCount = 0;
        for (int bi = 0; bi < bodies.Count; bi++)
        {
            var cols = bodies[bi].Colliders;
            for (int ci = 0; ci < cols.Count; ci++)
            {
                var os = cols[ci];
                if (os.BuiltAsTrigger || !os.Owner.ReachesTriggers) continue;
                var shapes = os.Shapes;
                for (int si = 0; si < shapes.Count; si++)
                {
                    if (bodyShapeCount == bodyShapes.Length) Array.Resize(ref bodyShapes, bodyShapes.Length * 2);
                    ref var e = ref bodyShapes[bodyShapeCount++];
                    e.Shape = shapes[si];
                    e.Box = e.Shape.WorldBoundingBox;
                    e.Owner = os;
                }
            }
        }
    }

    private void CollectStaticTrigger(ColliderState ts, List<Collider> next, int stamp)
    {
        var box = ts.TriggerBox;
        for (int k = 0; k < bodyShapeCount; k++)
        {
            ref var e = ref bodyShapes[k];
            if (!Overlaps(box, e.Box)) continue;
            var os = e.Owner;
            if (os.QueryStamp == stamp || e.Shape.RigidBody is not { } jb) continue;
            if (!TriggerOverlaps(ts, e.Shape, jb.Orientation, jb.Position)) continue;
            os.QueryStamp = stamp;
            next.Add(os.Owner);
        }
        CollectTriggersOnBodies(ts, next, stamp, minSeq: 0);
    }

    // Volumes carried by bodies (a car's own trigger box) meet other volumes too; each such pair is kept by one
    // of its two volumes only: the standing one, or the one that came first.
    private void CollectTriggersOnBodies(ColliderState ts, List<Collider> next, int stamp, int minSeq)
    {
        for (int i = 0; i < triggers.Count; i++)
        {
            var os = triggers[i];
            if (os.Body == null || os.Seq <= minSeq || ReferenceEquals(os, ts) || os.QueryStamp == stamp) continue;
            if (ts.Body != null && ReferenceEquals(ts.Body, os.Body)) continue;
            if (!Overlaps(ts.TriggerBox, os.TriggerBox)) continue;
            if (!TriggerOverlaps(ts, os.TriggerShape!, os.TriggerOrientation, os.TriggerPosition)) continue;
            os.QueryStamp = stamp;
            next.Add(os.Owner);
        }
    }

    // A volume carried by a body meets static colliders too: ask the broad phase.
    private void CollectMovingTrigger(ColliderState ts, List<Collider> next, int stamp)
    {
        candidates.Clear();
        world.DynamicTree.Query(candidates, ts.TriggerBox);
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape rs || rs is not IColliderShape cs) continue;
            var os = cs.Owner.LiveState;
            if (os == null || !os.Registered || os.QueryStamp == stamp || !os.Owner.ReachesTriggers) continue;
            if (ReferenceEquals(ts.Body, os.Body)) continue; // a body's own colliders never trigger each other
            if (rs.RigidBody is not { } jb) continue;
            if (!TriggerOverlaps(ts, rs, jb.Orientation, jb.Position)) continue;
            os.QueryStamp = stamp;
            next.Add(os.Owner);
        }
        CollectTriggersOnBodies(ts, next, stamp, minSeq: ts.Seq);
    }

    private static bool Overlaps(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    private static void SortBySeq(List<Collider> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int k = x.State!.Seq;
            int j = i - 1;
            while (j >= 0 && list[j].State!.Seq > k) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    /// <summary>Both lists sorted by Seq: one pass gives the exits, enters and stays.</summary>
    private void Diff(ColliderState ts, List<Collider> before, List<Collider> now)
    {
        var trigger = ts.Owner;
        int a = 0, b = 0;
        while (a < before.Count || b < now.Count)
        {
            int sa = a < before.Count ? before[a].State!.Seq : int.MaxValue;
            int sb = b < now.Count ? now[b].State!.Seq : int.MaxValue;
            if (sa == sb) { triggerEvents.Add(new TriggerEvent(Moment.Stay, trigger, now[b])); a++; b++; }
            else if (sa < sb)
            {
                var o = before[a++];
                o.State!.InsideCount--;
                triggerEvents.Add(new TriggerEvent(Moment.Exit, trigger, o));
            }
            else
            {
                var o = now[b++];
                o.State!.InsideCount++;
                triggerEvents.Add(new TriggerEvent(Moment.Enter, trigger, o));
            }
        }
    }

    /// <summary>The collider left the simulation: every pair it was part of ends with an exit.</summary>
    private void DropTriggerPairs(ColliderState s)
    {
        if (s.Inside.Count > 0)
        {
            foreach (var o in s.Inside)
            {
                if (o.State != null) o.State.InsideCount--;
                triggerEvents.Add(new TriggerEvent(Moment.Exit, s.Owner, o));
            }
            s.Inside.Clear();
        }
        if (s.InsideCount <= 0) return;
        var owner = s.Owner;
        foreach (var ts in triggers)
        {
            int i = ts.Inside.IndexOf(owner);
            if (i < 0) continue;
            ts.Inside.RemoveAt(i);
            s.InsideCount--;
            triggerEvents.Add(new TriggerEvent(Moment.Exit, ts.Owner, owner));
        }
        // A trigger torn down earlier (disabled) no longer sits in the list but may still hold the collider.
        s.InsideCount = 0;
    }

    private void DeliverTriggerEvents()
    {
        if (deliveringTriggers) return;
        deliveringTriggers = true;
        try
        {
            for (int i = 0; i < triggerEvents.Count; i++)
            {
                var e = triggerEvents[i];
                var other = e.Other;
                Send(e.Trigger.SceneObject, e.Kind, other);
                var otherObject = other.SceneObject;
                if (!ReferenceEquals(otherObject, e.Trigger.SceneObject)) Send(otherObject, e.Kind, e.Trigger);
                var bodyObject = other.State?.Body?.SceneObject ?? LastBodyObject(other);
                if (bodyObject != null && !ReferenceEquals(bodyObject, otherObject) && !ReferenceEquals(bodyObject, e.Trigger.SceneObject))
                    Send(bodyObject, e.Kind, e.Trigger);
            }
        }
        finally
        {
            triggerEvents.Clear();
            deliveringTriggers = false;
        }
    }

    // An exit after the collider was torn down: its body is found through the hierarchy.
    private static SceneObject? LastBodyObject(Collider c) => c.SceneObject.GetComponentInParent<RigidBody>(includeInactive: true)?.SceneObject;

    private void Send(SceneObject target, Moment kind, Collider other)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.Moments & MomentMask.Trigger) == 0 || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Moment.Enter: c.RaiseTriggerEntered(other); break;
                    case Moment.Stay: c.RaiseTriggerStayed(other); break;
                    default: c.RaiseTriggerExited(other); break;
                }
            }
            catch (Exception ex) { runtime.ReportException(ex, $"trigger moment of {c}"); }
        }
    }
}
