using System.Numerics;

namespace StuntDrive.Engine.Rendering;

/// <summary>
/// Triangle mesh data from vertex arrays. Rebuilding it (<see cref="SetData"/> or <see cref="MarkChanged"/>) bumps
/// <see cref="Version"/>, which tells the renderer to upload it again. Winding: counter-clockwise front faces.
/// </summary>
public sealed class Mesh
{
    public string Name { get; set; } = "Mesh";
    public Vector3[] Vertices { get; private set; } = Array.Empty<Vector3>();
    public Vector3[]? Normals { get; private set; }
    public Vector2[]? Uvs { get; private set; }
    public Color[]? Colors { get; private set; }
    public int[] Indices { get; private set; } = Array.Empty<int>();

    /// <summary>How many of the indices to draw (a rebuilt strip may use only part of its buffers).</summary>
    public int IndexCount { get; set; }

    /// <summary>Meshes rebuilt often (skid marks) ask for dynamic buffers.</summary>
    public bool Dynamic { get; set; }

    public int Version { get; private set; }
    public BoundingBox Bounds { get; private set; }

    public int VertexCount => Vertices.Length;
    public int TriangleCount => IndexCount / 3;

    public Mesh() { }

    public Mesh(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null) =>
        SetData(vertices, indices, normals, uvs, colors);

    public void SetData(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come in threes (triangles).", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.", nameof(indices));
        if (normals != null && normals.Length != vertices.Length) throw new ArgumentException("One normal per vertex.", nameof(normals));
        if (uvs != null && uvs.Length != vertices.Length) throw new ArgumentException("One uv per vertex.", nameof(uvs));
        if (colors != null && colors.Length != vertices.Length) throw new ArgumentException("One colour per vertex.", nameof(colors));
        Vertices = vertices;
        Indices = indices;
        Normals = normals ?? ComputeNormals(vertices, indices);
        Uvs = uvs;
        Colors = colors;
        if (Tangents != null && Tangents.Length != vertices.Length) Tangents = null; // they belonged to the old vertices
        IndexCount = indices.Length;
        MarkChanged();
    }

    /// <summary>Per-vertex tangents (xyz across the surface, w the handedness), kept for effects that use them.</summary>
    public Vector4[]? Tangents { get; private set; }

    /// <summary>Sets the tangents of the current vertices (null drops them).</summary>
    public void SetTangents(Vector4[]? tangents)
    {
        if (tangents != null && tangents.Length != Vertices.Length) throw new ArgumentException("One tangent per vertex.", nameof(tangents));
        Tangents = tangents;
        Version++;
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        Bounds = BoundingBox.Of(Vertices);
        Version++;
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public static Vector3[] ComputeNormals(Vector3[] v, int[] idx)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = v[idx[i]]; var b = v[idx[i + 1]]; var c = v[idx[i + 2]];
            var f = Vector3.Cross(b - a, c - a);
            n[idx[i]] += f; n[idx[i + 1]] += f; n[idx[i + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }
}

public readonly record struct BoundingBox(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    public static BoundingBox Of(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0) return default;
        var min = points[0]; var max = points[0];
        foreach (var p in points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return new BoundingBox(min, max);
    }
}
