using System.Numerics;
using Jitter2.Collision.Shapes;

namespace StuntDrive.Engine.Physics;

/// <summary>A capsule along local X (0), Y (1) or Z (2); <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set { radius = value; MarkShapeDirty(); }
    }

    public float Height
    {
        get => height;
        set { height = value; MarkShapeDirty(); }
    }

    /// <summary>0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "The direction is 0 (X), 1 (Y) or 2 (Z).");
            direction = value;
            MarkShapeDirty();
        }
    }

    internal override RigidBodyShape? CreateConvexShape(Vector3 scale, out Vector3 localCenter, out Quaternion localRotation)
    {
        localCenter = Center * scale;
        var a = Vector3.Abs(scale);
        float along, across;
        switch (direction)
        {
            case 0:
                along = a.X; across = MathF.Max(a.Y, a.Z);
                localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2); // Y axis onto X
                break;
            case 2:
                along = a.Z; across = MathF.Max(a.X, a.Y);
                localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);  // Y axis onto Z
                break;
            default:
                along = a.Y; across = MathF.Max(a.X, a.Z);
                localRotation = Quaternion.Identity;
                break;
        }
        float r = radius * across;
        if (!(r > 0) || !float.IsFinite(r)) return null;
        // The capsule shape takes the length of its straight part; a height below the two caps is a sphere.
        float length = MathF.Max(0f, height * along - 2 * r);
        return length > 1e-5f ? new ColliderCapsule(r, length, this) : new ColliderSphere(r, this);
    }
}
