/*
 * Checks which renderers a StaticBatcher merges, and what geometry the merged meshes hold. The
 * fixture stands in for the renderer: each call to Frame steps a headless host, offers the enabled
 * renderers to the batcher and refills Merged and Singles, so assertions see the latest frame
 * alone. Merging depends on how many frames a piece has stayed still, so the number of Frame calls
 * before an assertion is part of what is tested.
 */
using System.Numerics;
using StuntDrive.Desktop.Rendering;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Desktop.Tests;

public class StaticBatcherTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly StaticBatcher Batcher = new();
        public readonly List<(Mesh Mesh, Material Material, Color Tint, int Layer, bool CastShadows)> Merged = new();
        public readonly List<(MeshRenderer Renderer, Matrix4x4 World)> Singles = new();
        public readonly Material Stone = new("Stone");
        public readonly Mesh Cube = Primitives.Box(Vector3.One);

        public MeshRenderer Add(Vector3 at, Material? m = null)
        {
            var r = new SceneObject("Piece").AddComponent<MeshRenderer>();
            r.Mesh = Cube;
            r.Material = m ?? Stone;
            r.Transform.Position = at;
            return r;
        }

        /// <summary>One frame of what the renderer does: offer every enabled renderer, then collect the result.</summary>
        public void Frame()
        {
            Host.Frame();
            Merged.Clear();
            Singles.Clear();
            Batcher.BeginFrame(Host.Runtime.Clock.FrameCount);
            foreach (var r in Host.Runtime.FindObjectsOfType<MeshRenderer>())
            {
                if (!r.Enabled) continue;
                var w = r.Transform.LocalToWorld;
                // A refused renderer goes straight to Singles. Finish is handed that list as well,
                // so read it only after Finish has run.
                if (!Batcher.TryAdd(r, w, Vector3.Transform(r.Mesh!.Bounds.Center, w), r.Material!.Transparent)) Singles.Add((r, w));
            }
            Batcher.Finish(Merged, Singles);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Still_pieces_merge_in_world_space_and_a_moved_one_leaves_and_rebuilds_the_batch()
    {
        using var f = new Fixture();
        var a = f.Add(new Vector3(0, 0, 0));
        f.Add(new Vector3(3, 0, 0));
        f.Add(new Vector3(0, 2, 5));
        // Stops one frame short of StableFrames; the two calls after the empty check bring the
        // total to StableFrames + 1, when the batch must exist.
        for (int i = 0; i < StaticBatcher.StableFrames - 1; i++) f.Frame();
        Assert.Empty(f.Merged);                       // not still for long enough yet
        f.Frame(); f.Frame();
        var batch = Assert.Single(f.Merged).Mesh;
        Assert.Equal(3 * f.Cube.VertexCount, batch.VertexCount);
        // Unit cubes reach 0.5 around their positions, so x runs from 0 - 0.5 to 3 + 0.5, y to 2 +
        // 0.5 and z to 5 + 0.5. Vertices left in local space would give bounds of one cube.
        Assert.Equal(new BoundingBox(new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(3.5f, 2.5f, 5.5f)), batch.Bounds);
        int version = batch.Version;
        f.Frame();
        Assert.Equal(version, Assert.Single(f.Merged).Mesh.Version); // nothing changed: no rebuild

        a.Transform.Position = new Vector3(0, 1, 0);  // moving takes it out at once
        f.Frame();
        Assert.Contains(f.Singles, s => s.Renderer == a);
        Assert.Equal(2 * f.Cube.VertexCount, Assert.Single(f.Merged).Mesh.VertexCount);
        // Frame skips disabled renderers, so this piece is no longer offered and cannot rejoin,
        // however many still frames follow.
        a.Enabled = false;
        for (int i = 0; i < StaticBatcher.StableFrames + 1; i++) f.Frame();
        Assert.Equal(2 * f.Cube.VertexCount, Assert.Single(f.Merged).Mesh.VertexCount);
    }

    [Fact]
    public void Materials_transparency_and_mirroring_are_respected()
    {
        using var f = new Fixture();
        var glass = new Material("Glass") { Transparent = true };
        var paint = new Material("Paint");
        f.Add(Vector3.Zero); f.Add(Vector3.One);
        // A scale of -1 on x leaves the cube filling the same space but reverses the winding of
        // its triangles, which the loop below checks.
        f.Add(new Vector3(5, 0, 0), paint); f.Add(new Vector3(8, 0, 0), paint).Transform.LocalScale = new Vector3(-1, 1, 1);
        f.Add(new Vector3(9, 0, 0), glass); f.Add(new Vector3(10, 0, 0), glass);
        for (int i = 0; i < StaticBatcher.StableFrames + 2; i++) f.Frame();
        Assert.Equal(new[] { "Paint", "Stone" }, f.Merged.Select(m => m.Material.Name).Order());
        Assert.Equal(2, f.Singles.Count(s => s.Renderer.Material == glass)); // sorted per object, never merged

        // The mirrored copy keeps its faces pointing outward: every triangle of the paint batch faces away from its cube's centre.
        var paintMesh = f.Merged.Single(m => m.Material == paint).Mesh;
        for (int i = 0; i < paintMesh.IndexCount; i += 3)
        {
            var p0 = paintMesh.Vertices[paintMesh.Indices[i]]; var p1 = paintMesh.Vertices[paintMesh.Indices[i + 1]]; var p2 = paintMesh.Vertices[paintMesh.Indices[i + 2]];
            var centre = (p0 + p1 + p2) / 3;
            // The paint cubes span x 4.5 to 5.5 and 7.5 to 8.5, so 6.5 separates their triangles
            // cleanly.
            var cube = centre.X < 6.5f ? new Vector3(5, 0, 0) : new Vector3(8, 0, 0);
            // The cross product is the normal given by the winding. On the face at x = 5.5 the
            // outward vector has x = 0.5, so the normal must point towards +x to give a positive
            // dot product.
            Assert.True(Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), centre - cube) > 0, $"triangle {i / 3} faces inward");
        }
    }
}
