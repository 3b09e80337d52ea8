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

internal sealed class ColliderTriangle : TriangleShape, IColliderShape
{
    private readonly JVector a, b, c, n;

    public ColliderTriangle(TriangleMesh mesh, int index, Collider owner, JVector a, JVector b, JVector c) : base(mesh, index)
    {
        Owner = owner;
        this.a = a; this.b = b; this.c = c;
        n = JVector.Normalize(JVector.Cross(b - a, c - a));
    }

    public Collider Owner { get; }

    // Jitter's own test leaves out points on the edges, so a ray straight down the shared diagonal of a quad
    // found neither triangle (every such ray missed). Edges are included here, within a tenth of a millimetre.
    // Back faces stay culled, as before.
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        float denom = JVector.Dot(direction, n);
        if (!(denom < 0f)) return false;
        float t = JVector.Dot(a - origin, n) / denom;
        if (!(t >= 0f)) return false;
        var p = origin + t * direction;
        const float Tolerance = 1e-4f;
        if (JVector.Dot(JVector.Cross(b - a, p - a), n) < -Tolerance * (b - a).Length()) return false;
        if (JVector.Dot(JVector.Cross(c - b, p - b), n) < -Tolerance * (c - b).Length()) return false;
        if (JVector.Dot(JVector.Cross(a - c, p - c), n) < -Tolerance * (a - c).Length()) return false;
        normal = n;
        lambda = t;
        return true;
    }
}

internal sealed class ColliderTransformed(RigidBodyShape shape, JVector translation, JMatrix orientation, Collider owner)
    : TransformedShape(shape, translation, orientation), IColliderShape
{
    public Collider Owner { get; } = owner;
}
