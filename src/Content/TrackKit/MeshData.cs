using System.Numerics;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Content.TrackKit;

/// <summary>
/// Growing vertex/index arrays for one flat-shaded part. Every quad gets its own four vertices and its face
/// normal, which gives the low-poly look, and its winding is chosen from the side it must face, so render and
/// collision meshes (one-sided ray casts) agree.
/// </summary>
public sealed class MeshData
{
    public List<Vector3> Vertices { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Vector2> Uvs { get; } = new();
    public List<int> Indices { get; } = new();

    public int TriangleCount => Indices.Count / 3;

    /// <summary>Adds the quad a-b-c-d (in order round its edge) facing <paramref name="facing"/>.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing,
        Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) n = Vector3.Cross(c - a, d - a);
        if (n.LengthSquared() < 1e-14f) return;                          // degenerate (zero width): nothing to draw
        if (Vector3.Dot(n, facing) < 0f)
        {
            (b, d) = (d, b);
            (uvB, uvD) = (uvD, uvB);
            n = -n;
        }
        n = Vector3.Normalize(n);
        int i = Vertices.Count;
        Vertices.Add(a); Vertices.Add(b); Vertices.Add(c); Vertices.Add(d);
        for (int k = 0; k < 4; k++) Normals.Add(n);
        Uvs.Add(uvA); Uvs.Add(uvB); Uvs.Add(uvC); Uvs.Add(uvD);
        Indices.Add(i); Indices.Add(i + 1); Indices.Add(i + 2);
        Indices.Add(i); Indices.Add(i + 2); Indices.Add(i + 3);
    }

    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing) =>
        AddQuad(a, b, c, d, facing, new(0, 0), new(1, 0), new(1, 1), new(0, 1));

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 facing)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(n, facing) < 0f) { (b, c) = (c, b); n = -n; }
        n = Vector3.Normalize(n);
        int i = Vertices.Count;
        Vertices.Add(a); Vertices.Add(b); Vertices.Add(c);
        Normals.Add(n); Normals.Add(n); Normals.Add(n);
        Uvs.Add(new(0, 0)); Uvs.Add(new(1, 0)); Uvs.Add(new(0.5f, 1));
        Indices.Add(i); Indices.Add(i + 1); Indices.Add(i + 2);
    }

    /// <summary>A box with outward faces; uv in metres divided by <paramref name="uvScale"/>.</summary>
    public void AddBox(Vector3 centre, Vector3 size, Quaternion rotation, float uvScale = 1f)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), rotation);
        Vector3 D(Vector3 v) => Vector3.Transform(v, rotation);
        float sx = size.X / uvScale, sy = size.Y / uvScale, sz = size.Z / uvScale;
        AddQuad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), D(Vector3.UnitY), new(0, 0), new(sx, 0), new(sx, sz), new(0, sz));
        AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), D(-Vector3.UnitY), new(0, 0), new(sx, 0), new(sx, sz), new(0, sz));
        AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), D(Vector3.UnitX), new(0, 0), new(0, sy), new(sz, sy), new(sz, 0));
        AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), D(-Vector3.UnitX), new(0, 0), new(0, sy), new(sz, sy), new(sz, 0));
        AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), D(Vector3.UnitZ), new(0, 0), new(sx, 0), new(sx, sy), new(0, sy));
        AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), D(-Vector3.UnitZ), new(0, 0), new(sx, 0), new(sx, sy), new(0, sy));
    }

    public void Append(MeshData other)
    {
        int b = Vertices.Count;
        Vertices.AddRange(other.Vertices);
        Normals.AddRange(other.Normals);
        Uvs.AddRange(other.Uvs);
        foreach (var i in other.Indices) Indices.Add(b + i);
    }

    /// <summary>A copy moved into another frame (piece space to world, for instance).</summary>
    public MeshData Transformed(TrackFrame frame)
    {
        var m = new MeshData();
        var q = frame.Rotation;
        foreach (var v in Vertices) m.Vertices.Add(frame.Position + Vector3.Transform(v, q));
        foreach (var n in Normals) m.Normals.Add(Vector3.Transform(n, q));
        m.Uvs.AddRange(Uvs);
        m.Indices.AddRange(Indices);
        return m;
    }

    public Mesh ToMesh(string name) =>
        new(Vertices.ToArray(), Indices.ToArray(), Normals.ToArray(), Uvs.ToArray()) { Name = name };
}
