using System.Numerics;
using EColor = StuntDrive.Engine.Rendering.Color;
using EMaterial = StuntDrive.Engine.Rendering.Material;
using EMesh = StuntDrive.Engine.Rendering.Mesh;
using EMeshRenderer = StuntDrive.Engine.Rendering.MeshRenderer;

namespace StuntDrive.Desktop.Rendering;

/// <summary>
/// Merges scenery that has not moved for a while into one world-space mesh per material, tint, layer and 80 m
/// cell. The software renderer pays mostly per draw call, so a track of a hundred pieces costs a handful of
/// draws. A batch is rebuilt (and uploaded again) only when its members change: one moves, is switched off or
/// destroyed, gets another mesh or material, or a new still object joins.
/// </summary>
internal sealed class StaticBatcher
{
    /// <summary>Frames an object must keep still before it is merged (cars and moving props never are).</summary>
    public const int StableFrames = 10;
    public const float CellSize = 80f;

    private readonly record struct Key(EMaterial Material, EColor Tint, int Layer, bool CastShadows, int CellX, int CellZ);

    private sealed class Track
    {
        public int TransformVersion, MeshVersion;
        public long StillSince, SeenFrame;
    }

    public sealed class Batch
    {
        public readonly List<(EMeshRenderer Renderer, Matrix4x4 World)> Members = new();
        public long Signature, BuiltSignature = -1;
        public EMesh? Mesh;
        public int Builds;
    }

    private readonly Dictionary<EMeshRenderer, Track> tracks = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Key, Batch> batches = new();
    private long frame;

    public int BatchCount { get; private set; }
    public int MergedRenderers { get; private set; }
    public long Rebuilds { get; private set; }
    public bool Enabled { get; set; } = true;

    public void BeginFrame(long frameNumber)
    {
        frame = frameNumber;
        foreach (var b in batches.Values) { b.Members.Clear(); b.Signature = 0; }
    }

    /// <summary>Takes the renderer into a batch when it is still, opaque and not rebuilt; false draws it on its own.</summary>
    public bool TryAdd(EMeshRenderer r, Matrix4x4 world, Vector3 center, bool transparent)
    {
        if (!tracks.TryGetValue(r, out var t)) tracks[r] = t = new Track { TransformVersion = int.MinValue };
        t.SeenFrame = frame;
        int tv = r.Transform.Version, mv = r.Mesh!.Version;
        if (tv != t.TransformVersion || mv != t.MeshVersion)
        {
            t.TransformVersion = tv;
            t.MeshVersion = mv;
            t.StillSince = frame;
        }
        if (!Enabled || transparent || r.Mesh.Dynamic || frame - t.StillSince < StableFrames) return false;
        var key = new Key(r.Material!, r.Tint, r.SceneObject.Layer, r.CastShadows,
            // Cell edges at +-40 m rather than 0: scenes are usually built around the origin.
            (int)MathF.Floor(center.X / CellSize + 0.5f), (int)MathF.Floor(center.Z / CellSize + 0.5f));
        if (!batches.TryGetValue(key, out var b)) batches[key] = b = new Batch();
        b.Members.Add((r, world));
        // Order-free, so a different enumeration order of the same members is no change.
        b.Signature += (uint)HashCode.Combine(r.SceneObject.Id, tv, mv) | ((long)1 << 40);
        return true;
    }

    /// <summary>Rebuilds what changed; hands back the batches to draw and the lone members to draw on their own.</summary>
    public void Finish(List<(EMesh Mesh, EMaterial Material, EColor Tint, int Layer, bool CastShadows)> merged,
                       List<(EMeshRenderer Renderer, Matrix4x4 World)> single)
    {
        BatchCount = 0;
        MergedRenderers = 0;
        List<Key>? empty = null;
        foreach (var (key, b) in batches)
        {
            if (b.Members.Count == 0) { (empty ??= new()).Add(key); continue; }
            if (b.Members.Count == 1) { single.Add(b.Members[0]); b.BuiltSignature = -1; continue; }
            if (b.Signature != b.BuiltSignature || b.Mesh == null)
            {
                b.Mesh = Merge(b.Members, b.Mesh);
                b.BuiltSignature = b.Signature;
                b.Builds++;
                Rebuilds++;
            }
            merged.Add((b.Mesh, key.Material, key.Tint, key.Layer, key.CastShadows));
            BatchCount++;
            MergedRenderers += b.Members.Count;
        }
        if (empty != null) foreach (var k in empty) batches.Remove(k);
        if (frame % 120 == 0)
            foreach (var r in tracks.Where(p => p.Value.SeenFrame != frame).Select(p => p.Key).ToArray()) tracks.Remove(r);
    }

    private static EMesh Merge(List<(EMeshRenderer Renderer, Matrix4x4 World)> members, EMesh? reuse)
    {
        int vcount = 0, icount = 0;
        bool colors = false;
        foreach (var (r, _) in members)
        {
            vcount += r.Mesh!.VertexCount;
            int c = Math.Min(r.Mesh.IndexCount, r.Mesh.Indices.Length);
            icount += c - c % 3;
            colors |= r.Mesh.Colors != null;
        }
        var v = new Vector3[vcount]; var n = new Vector3[vcount]; var uv = new Vector2[vcount];
        var col = colors ? new EColor[vcount] : null;
        var idx = new int[icount];
        int vo = 0, io = 0;
        foreach (var (r, world) in members)
        {
            var m = r.Mesh!;
            Matrix4x4.Invert(world, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            for (int i = 0; i < m.VertexCount; i++)
            {
                v[vo + i] = Vector3.Transform(m.Vertices[i], world);
                var nn = Vector3.TransformNormal(m.Normals != null ? m.Normals[i] : Vector3.UnitY, normalMatrix);
                n[vo + i] = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY;
                uv[vo + i] = m.Uvs != null ? m.Uvs[i] : Vector2.Zero;
                if (col != null) col[vo + i] = m.Colors != null ? m.Colors[i] : EColor.White;
            }
            // A mirroring transform turns the winding around; swap two corners to keep the fronts in front.
            bool mirrored = world.GetDeterminant() < 0;
            int count = Math.Min(m.IndexCount, m.Indices.Length);
            for (int i = 0; i + 2 < count; i += 3)
            {
                idx[io++] = m.Indices[i] + vo;
                idx[io++] = m.Indices[mirrored ? i + 2 : i + 1] + vo;
                idx[io++] = m.Indices[mirrored ? i + 1 : i + 2] + vo;
            }
            vo += m.VertexCount;
        }
        var mesh = reuse ?? new EMesh { Name = "Static batch" };
        mesh.SetData(v, idx, n, uv, col);
        return mesh;
    }
}
