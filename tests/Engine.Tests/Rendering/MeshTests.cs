using System.Numerics;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Engine.Tests.Rendering;

public class MeshTests
{
    // A skid-mark strip rebuilt each frame: cleared to nothing, then one quad with black vertex colours whose
    // alpha carries the intensity, and tangents; each rebuild bumps the version the renderer watches.
    [Fact]
    public void A_strip_mesh_is_cleared_and_rebuilt_with_colours_and_tangents()
    {
        var mesh = new Mesh { Dynamic = true };
        mesh.SetData(Array.Empty<Vector3>(), Array.Empty<int>());
        Assert.Equal(0, mesh.TriangleCount);
        int v0 = mesh.Version;

        var verts = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1) };
        var colours = new[] { new Color(0, 0, 0, 128), new Color(0, 0, 0, 128), new Color(0, 0, 0, 255), new Color(0, 0, 0, 255) };
        mesh.SetData(verts, new[] { 0, 2, 1, 2, 3, 1 }, Enumerable.Repeat(Vector3.UnitY, 4).ToArray(),
            new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY, Vector2.One }, colours);
        var side = new Vector4(1, 0, 0, 1);
        mesh.SetTangents(new[] { side, side, side, side });
        Assert.True(mesh.Version > v0 + 1);
        Assert.Equal(2, mesh.TriangleCount);
        Assert.Equal(128, mesh.Colors![0].A);
        Assert.Equal(side, mesh.Tangents![3]);

        Assert.Throws<ArgumentException>(() => mesh.SetTangents(new[] { side }));
        mesh.SetData(verts[..3], new[] { 0, 2, 1 });
        Assert.Null(mesh.Tangents); // the old tangents do not fit the new vertices
    }
}
