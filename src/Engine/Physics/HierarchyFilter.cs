using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace StuntDrive.Engine.Physics;

/// <summary>
/// A body never collides with a body below or above it in the object hierarchy: parts of a car that carry bodies
/// of their own (to be blown off later) would otherwise push the car from inside.
/// </summary>
internal sealed class HierarchyFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        if (sa.RigidBody?.Tag is not BodyState ba || sb.RigidBody?.Tag is not BodyState bb) return true;
        var ta = ba.Owner.Transform;
        var tb = bb.Owner.Transform;
        if (ta.Parent == null && tb.Parent == null) return true;
        return !tb.IsChildOf(ta) && !ta.IsChildOf(tb);
    }
}
