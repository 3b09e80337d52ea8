using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EMesh = StuntDrive.Engine.Rendering.Mesh;
using EColor = StuntDrive.Engine.Rendering.Color;

namespace StuntDrive.Desktop.Rendering;

/// <summary>One engine mesh on the GPU: one or more chunks of at most 65,535 vertices (raylib's 16-bit indices).</summary>
internal sealed class GpuMesh
{
    public readonly List<Mesh> Chunks = new();
    public int Version = int.MinValue;
    public int VertexCount, IndexCapacity;
    /// <summary>How many indices the engine mesh asks to draw this frame.</summary>
    public int DrawIndexCount;
    public bool HasUvs, HasColors, Single;
    public int Uploads;
}

/// <summary>
/// Keeps the GPU copies of engine meshes. A mesh is uploaded again only in a frame where its version changed; a
/// dynamic mesh of unchanged size has its buffers rewritten in place instead of being rebuilt.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int MaxChunkVertices = 65535;
    private readonly Dictionary<EMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<EMesh> seen = new(ReferenceEqualityComparer.Instance);

    /// <summary>Uploads (new meshes, rebuilt ones) in the current frame, for the statistics line and tests.</summary>
    public int UploadsThisFrame { get; private set; }
    public long TotalUploads { get; private set; }
    public int Count => meshes.Count;

    public void BeginFrame()
    {
        UploadsThisFrame = 0;
        seen.Clear();
    }

    /// <summary>A renderer still uses the mesh (drawn or not this frame): keep its GPU copy.</summary>
    public void Touch(EMesh mesh) => seen.Add(mesh);

    public GpuMesh? Get(EMesh mesh)
    {
        if (mesh.VertexCount == 0 || mesh.IndexCount < 3) return null;
        seen.Add(mesh);
        if (!meshes.TryGetValue(mesh, out var gpu)) meshes[mesh] = gpu = new GpuMesh();
        gpu.DrawIndexCount = Math.Min(mesh.IndexCount, mesh.Indices.Length);
        if (gpu.Version == mesh.Version) return gpu;
        UploadsThisFrame++;
        TotalUploads++;
        gpu.Uploads++;
        if (!TryUpdateInPlace(mesh, gpu)) Rebuild(mesh, gpu);
        gpu.Version = mesh.Version;
        return gpu;
    }

    /// <summary>Frees meshes no renderer uses any more (destroyed scenes, replaced batches).</summary>
    public void EndFrame(long frame)
    {
        if (frame % 120 != 0) return;
        foreach (var m in meshes.Keys.Where(m => !seen.Contains(m)).ToArray())
        {
            foreach (var c in meshes[m].Chunks) UnloadMesh(c);
            meshes.Remove(m);
        }
    }

    private static bool TryUpdateInPlace(EMesh m, GpuMesh gpu)
    {
        if (!m.Dynamic || !gpu.Single || gpu.Chunks.Count != 1 || gpu.VertexCount != m.VertexCount ||
            gpu.IndexCapacity != m.Indices.Length || gpu.HasUvs != (m.Uvs != null) || gpu.HasColors != (m.Colors != null))
            return false;
        var c = gpu.Chunks[0];
        var idx = new ushort[m.Indices.Length];
        for (int i = 0; i < idx.Length; i++) idx[i] = (ushort)m.Indices[i];
        UpdateMeshBuffer(c, 0, (ReadOnlySpan<Vector3>)m.Vertices, 0);
        if (m.Uvs != null) UpdateMeshBuffer(c, 1, (ReadOnlySpan<Vector2>)m.Uvs, 0);
        if (m.Normals != null) UpdateMeshBuffer(c, 2, (ReadOnlySpan<Vector3>)m.Normals, 0);
        if (m.Colors != null) UpdateMeshBuffer(c, 3, MemoryMarshal.Cast<EColor, Color>(m.Colors), 0);
        UpdateMeshBuffer(c, 6, (ReadOnlySpan<ushort>)idx, 0);
        return true;
    }

    private static void Rebuild(EMesh m, GpuMesh gpu)
    {
        foreach (var c in gpu.Chunks) UnloadMesh(c);
        gpu.Chunks.Clear();
        gpu.VertexCount = m.VertexCount;
        gpu.IndexCapacity = m.Indices.Length;
        gpu.HasUvs = m.Uvs != null;
        gpu.HasColors = m.Colors != null;
        gpu.Single = m.VertexCount <= MaxChunkVertices;
        if (gpu.Single)
        {
            // The whole index array goes up; the draw uses only IndexCount of it (strips that grow).
            gpu.Chunks.Add(Upload(m.Vertices, m.Normals, m.Uvs, m.Colors, m.Indices, m.Indices.Length, m.Dynamic));
            return;
        }
        // Too many vertices for 16-bit indices: split by triangles, remapping vertices per chunk.
        var map = new Dictionary<int, int>();
        var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var uv = new List<Vector2>(); var col = new List<EColor>(); var idx = new List<int>();
        void Flush()
        {
            if (idx.Count == 0) return;
            gpu.Chunks.Add(Upload(pos.ToArray(), nrm.ToArray(), m.Uvs != null ? uv.ToArray() : null, m.Colors != null ? col.ToArray() : null, idx.ToArray(), idx.Count, false));
            map.Clear(); pos.Clear(); nrm.Clear(); uv.Clear(); col.Clear(); idx.Clear();
        }
        for (int t = 0; t + 2 < m.IndexCount; t += 3)
        {
            if (pos.Count > MaxChunkVertices - 3) Flush();
            for (int k = 0; k < 3; k++)
            {
                int src = m.Indices[t + k];
                if (!map.TryGetValue(src, out int dst))
                {
                    dst = pos.Count;
                    map[src] = dst;
                    pos.Add(m.Vertices[src]);
                    nrm.Add(m.Normals != null ? m.Normals[src] : Vector3.UnitY);
                    if (m.Uvs != null) uv.Add(m.Uvs[src]);
                    if (m.Colors != null) col.Add(m.Colors[src]);
                }
                idx.Add(dst);
            }
        }
        Flush();
    }

    private static Mesh Upload(Vector3[] v, Vector3[]? n, Vector2[]? uv, EColor[]? colors, int[] indices, int indexCount, bool dynamic)
    {
        var mesh = new Mesh(v.Length, indexCount / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        v.CopyTo(mesh.VerticesAs<Vector3>());
        if (n != null) n.CopyTo(mesh.NormalsAs<Vector3>());
        else mesh.NormalsAs<Vector3>().Fill(Vector3.UnitY);
        if (uv != null) uv.CopyTo(mesh.TexCoordsAs<Vector2>());
        else mesh.TexCoordsAs<Vector2>().Clear();
        if (colors != null)
        {
            mesh.AllocColors();
            MemoryMarshal.Cast<EColor, Color>(colors).CopyTo(mesh.ColorsAs<Color>());
        }
        var dst = mesh.IndicesAs<ushort>();
        for (int i = 0; i < indexCount; i++) dst[i] = (ushort)indices[i];
        UploadMesh(ref mesh, dynamic);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var g in meshes.Values)
            foreach (var c in g.Chunks) UnloadMesh(c);
        meshes.Clear();
    }
}
