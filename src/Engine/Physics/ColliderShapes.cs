using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace StuntDrive.Engine.Physics;

/// <summary>Jitter shapes that know the collider they stand for (shapes carry no tag of their own).</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class ColliderBox(JVector size, Collider owner) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderSphere(float radius, Collider owner) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderCapsule(float radius, float length, Collider owner) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderTriangle(TriangleMesh mesh, int index, Collider owner) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderTransformed(RigidBodyShape shape, JVector translation, JMatrix orientation, Collider owner)
    : TransformedShape(shape, translation, orientation), IColliderShape
{
    public Collider Owner { get; } = owner;
}
