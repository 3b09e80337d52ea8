using System.Numerics;
using Jitter2.Collision.Shapes;

namespace StuntDrive.Engine.Physics;

/// <summary>A box; <see cref="Size"/> is the full extent in local space, scaled by the transform.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { size = value; MarkShapeDirty(); }
    }

    internal override RigidBodyShape? CreateConvexShape(Vector3 scale, out Vector3 localCenter, out Quaternion localRotation)
    {
        localCenter = Center * scale;
        localRotation = Quaternion.Identity;
        var s = Vector3.Abs(size * scale);
        if (!(s.X > 0 && s.Y > 0 && s.Z > 0) || !float.IsFinite(s.X + s.Y + s.Z)) return null;
        return new ColliderBox(s, this);
    }
}
