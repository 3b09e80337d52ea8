using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Engine.Physics;

/// <summary>
/// A static triangle mesh in the object's local space, one-sided: counter-clockwise triangles face outwards (the
/// renderer's winding). Use it for track pieces; moving bodies should be built of boxes, spheres and capsules.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] indices = Array.Empty<int>();
    private Mesh? mesh;

    /// <summary>
    /// A render mesh to collide with; it takes the place of arrays given to <see cref="SetMesh"/>. A rebuilt mesh
    /// (its version changes) is picked up at the next physics step.
    /// </summary>
    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            MarkShapeDirty();
        }
    }

    public int TriangleCount => CountValid();

    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come in threes (triangles).", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.", nameof(indices));
        this.vertices = vertices;
        this.indices = indices;
        mesh = null;
        MarkShapeDirty();
    }

    internal override bool IsMesh => true;

    internal override int ContentVersion => mesh?.Version ?? 0;

    internal override RigidBodyShape? CreateConvexShape(Vector3 scale, out Vector3 localCenter, out Quaternion localRotation)
    {
        localCenter = default;
        localRotation = Quaternion.Identity;
        return null;
    }

    internal override void CreateMeshShapes(in Matrix4x4 toFrame, List<RigidBodyShape> into)
    {
        var vertices = mesh?.Vertices ?? this.vertices;
        var indices = mesh?.Indices ?? this.indices;
        int count = mesh != null ? Math.Min(mesh.IndexCount, indices.Length) : indices.Length;
        if (count < 3) return;
        var v = new JVector[vertices.Length];
        var offset = Center;
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Transform(vertices[i] + offset, toFrame);

        // Degenerate triangles (zero area) have no normal; leave them out.
        var kept = new List<int>(count);
        for (int i = 0; i + 2 < count; i += 3)
        {
            var a = v[indices[i]]; var b = v[indices[i + 1]]; var c = v[indices[i + 2]];
            var n = JVector.Cross(b - a, c - a);
            if (n.LengthSquared() <= 1e-12f) continue;
            kept.Add(indices[i]); kept.Add(indices[i + 1]); kept.Add(indices[i + 2]);
        }
        if (kept.Count == 0) return;
        var tm = new TriangleMesh(v, kept.ToArray());
        for (int t = 0; t < kept.Count / 3; t++)
            into.Add(new ColliderTriangle(tm, t, this, v[kept[3 * t]], v[kept[3 * t + 1]], v[kept[3 * t + 2]]));
    }

    private int CountValid() => (mesh != null ? Math.Min(mesh.IndexCount, mesh.Indices.Length) : indices.Length) / 3;
}
