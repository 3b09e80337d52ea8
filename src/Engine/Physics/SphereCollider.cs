using System.Numerics;
using Jitter2.Collision.Shapes;

namespace StuntDrive.Engine.Physics;

/// <summary>A sphere; the radius is scaled by the largest axis of the transform's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; MarkShapeDirty(); }
    }

    internal override RigidBodyShape? CreateConvexShape(Vector3 scale, out Vector3 localCenter, out Quaternion localRotation)
    {
        localCenter = Center * scale;
        localRotation = Quaternion.Identity;
        float r = radius * MaxAbs(scale);
        return r > 0 && float.IsFinite(r) ? new ColliderSphere(r, this) : null;
    }
}
