using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace StuntDrive.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest active rigid body on its object or an ancestor;
/// without one it is static and follows its object's transform when that moves. A trigger reports overlaps and
/// never pushes anything.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private float friction = 0.6f;
    private float bounciness;
    private Vector3 center;

    // Bookkeeping of the physics layer. A copy of a live object carries the original's state; Owner tells them apart.
    internal ColliderState? State;

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; MarkShapeDirty(); }
    }

    public float Friction
    {
        get => friction;
        set { friction = MathF.Max(0f, value); LiveState?.World?.UpdateMaterial(this); }
    }

    /// <summary>0 (no bounce) .. 1 (full bounce).</summary>
    public float Bounciness
    {
        get => bounciness;
        set { bounciness = Math.Clamp(value, 0f, 1f); LiveState?.World?.UpdateMaterial(this); }
    }

    /// <summary>Offset of the shape in the object's local space (scaled with the object).</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; MarkShapeDirty(); }
    }

    /// <summary>
    /// Whether trigger volumes see this solid collider (they do by default). A car has several colliders but lets
    /// one of them face the triggers, so that a gate sees one enter and one exit per car.
    /// </summary>
    public bool ReachesTriggers { get; set; } = true;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => LiveState?.Body;

    /// <summary>The object's layer (0..31), used by layer masks.</summary>
    public int Layer => SceneObject.Layer;

    public Bounds Bounds => LiveState?.World?.BoundsOf(this) ?? default;

    internal ColliderState? LiveState => State != null && ReferenceEquals(State.Owner, this) ? State : null;

    protected override void OnEnabled() => Runtime.Physics.Register(this);

    protected override void OnDisabled() => LiveState?.World?.Unregister(this);

    /// <summary>Call after changing the shape's defining values: the world rebuilds it before the next step or query.</summary>
    protected void MarkShapeDirty() => LiveState?.World?.MarkDirty(this);

    /// <summary>
    /// Builds the convex shape for an object of world scale <paramref name="scale"/>; the shape sits at
    /// <paramref name="localCenter"/> with <paramref name="localRotation"/> in the object's (unscaled) frame.
    /// </summary>
    internal abstract RigidBodyShape? CreateConvexShape(Vector3 scale, out Vector3 localCenter, out Quaternion localRotation);

    /// <summary>Triangle meshes build several shapes instead of one convex shape.</summary>
    internal virtual bool IsMesh => false;

    /// <summary>Changes when the geometry the collider is built from changes (a render mesh rebuilt in place).</summary>
    internal virtual int ContentVersion => 0;

    /// <summary><paramref name="toFrame"/> maps the object's local space (scale included) into the body's frame.</summary>
    internal virtual void CreateMeshShapes(in Matrix4x4 toFrame, List<RigidBodyShape> into) { }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>Axis-aligned world bounds of a collider.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public bool Contains(Vector3 p) => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;
}

/// <summary>Per-collider state held by the world.</summary>
internal sealed class ColliderState(Collider owner, PhysicsWorld world, int seq)
{
    public readonly Collider Owner = owner;
    public readonly Transform Transform = owner.Transform;
    public PhysicsWorld? World = world;
    public readonly int Seq = seq;
    public bool Registered = true;
    public bool Dirty;
    public bool Built;
    public bool BuiltAsTrigger;
    public RigidBody? Body;                      // attached body when built on one
    public JBody? StaticBody;                    // own static body when static and solid
    public readonly List<RigidBodyShape> Shapes = new();
    public int TransformVersion = int.MinValue;  // static colliders and triggers: pose last read
    public Vector3 BuiltScale;
    public int BuiltContentVersion;
    public Vector3 RelativePosition;             // on a body: the object's pose in the body's frame when built
    public Quaternion RelativeRotation = Quaternion.Identity;
    public Vector3 StaticLocalCenter;            // static body pose relative to the object
    public Quaternion StaticLocalRotation = Quaternion.Identity;

    // Triggers (kept out of the simulated world): their own shape and world pose.
    public RigidBodyShape? TriggerShape;
    public JVector TriggerPosition;
    public JQuaternion TriggerOrientation = JQuaternion.Identity;
    public JBoundingBox TriggerBox;
    public bool TriggerIsBox;                     // box volumes take the cheaper box-box test
    public Vector3 TriggerCenter, TriggerHalf;
    public Matrix4x4 TriggerAxes;
    public JVector TriggerLocalOffset;           // relative to the attached body's frame when on a body
    public JQuaternion TriggerLocalRotation = JQuaternion.Identity;
    public List<Collider> Inside = new();        // colliders overlapping this trigger, sorted by Seq
    public List<Collider> InsideNext = new();
    public int InsideCount;                      // how many triggers hold this collider (fast exit on deactivation)
    public int QueryStamp;
}
