using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace StuntDrive.Engine.Physics;

/// <summary>
/// Sees every contact the narrow phase keeps (the world steps on the calling thread), so that even a contact
/// that is solved and separated within one step is reported. The default filter (smoothing at shared triangle
/// edges) still runs first.
/// </summary>
internal sealed class ContactFilter(INarrowPhaseFilter? inner, PhysicsWorld world) : INarrowPhaseFilter
{
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (inner != null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        world.RecordContact(shapeA, shapeB, pointA, pointB, normal, penetration);
        return true;
    }
}
