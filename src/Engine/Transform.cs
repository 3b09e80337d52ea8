using System.Numerics;

namespace StuntDrive.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent.
/// Axes: +Y is up, +Z is forward, so right is -X (right-handed, as the physics engine and the renderer use).
/// World values are cached and recomputed lazily when the object or one of its ancestors moved.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = new();

    private bool worldDirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldPosition;

    /// <summary>Bumped every time the transform or an ancestor changes; lets colliders and renderers skip unchanged objects.</summary>
    public int Version { get; private set; }

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }
    public Transform? Parent => parent;
    /// <summary>The children in order; a struct view so walking the hierarchy allocates nothing.</summary>
    public ChildList Children => new(children);
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>The topmost ancestor (itself when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>Scale accumulated down the hierarchy (ignores shear from rotated, non-uniformly scaled parents).</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(-Vector3.UnitX, Rotation);

    public Matrix4x4 LocalToWorld { get { Refresh(); return localToWorld; } }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (parent == null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
            MarkDirty();
            return;
        }
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Changes the parent. With <paramref name="keepWorldPose"/> the object stays where it is in the world.</summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent) return;
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException($"'{Object.Name}' cannot become a child of its own descendant.");

        var oldParent = parent;
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;

        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);

        if (keepWorldPose)
        {
            if (newParent == null)
            {
                localPosition = pos; localRotation = rot; localScale = scale;
            }
            else
            {
                localPosition = newParent.InverseTransformPoint(pos);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rot);
                var ps = newParent.LossyScale;
                localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
        }
        MarkDirty();
        Object.OnParentChanged(oldParent);
    }

    internal void DetachFromParentForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Rotates a local direction into the world (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Rotates and scales a local vector into the world (no translation).</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    /// <summary>Turns the object so that its forward axis points at <paramref name="worldTarget"/>.</summary>
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public void Translate(Vector3 delta, bool inWorldSpace = false) =>
        Position += inWorldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var q = MathUtil.FromEulerDegrees(eulerDegrees);
        if (inWorldSpace) Rotation = q * Rotation;
        else LocalRotation = q * localRotation;
    }

    /// <summary>
    /// Turns the object by <paramref name="degrees"/> about the world axis <paramref name="axis"/> through the world
    /// point <paramref name="point"/>: its position swings round the point and its rotation turns with it (props
    /// that circle another object).
    /// </summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        float len = axis.Length();
        if (!(len > 1e-12f) || !float.IsFinite(degrees)) return;
        var q = Quaternion.CreateFromAxisAngle(axis / len, degrees * MathUtil.Deg2Rad);
        var position = point + Vector3.Transform(Position - point, q);
        var rotation = Quaternion.Normalize(q * Rotation);
        SetPositionAndRotation(position, rotation);
    }

    /// <summary>Finds a descendant by name; a path with '/' walks the hierarchy level by level.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.Object.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == ancestor) return true;
        return false;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        Version++;
        if (worldDirty) return;
        worldDirty = true;
        foreach (var c in children) c.MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        Version++;
        if (worldDirty) return;
        worldDirty = true;
        foreach (var c in children) c.MarkDirtyFromParent();
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldPosition = localToWorld.Translation;
        worldDirty = false;
    }
}

/// <summary>Read-only view of a transform's children with an allocation-free enumerator.</summary>
public readonly struct ChildList : IReadOnlyList<Transform>
{
    private readonly List<Transform> list;

    internal ChildList(List<Transform> list) => this.list = list;

    public int Count => list.Count;
    public Transform this[int index] => list[index];
    public List<Transform>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => list.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => list.GetEnumerator();
    public Transform[] ToArray() => list.ToArray();
}
