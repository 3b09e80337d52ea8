/*
 * Checks winding, normals and extent of generated meshes by working them out again from the raw
 * vertices and indices. The theory runs once per shape name, which Make turns into a mesh.
 */
using System.Numerics;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Engine.Tests.Rendering;

public class PrimitivesTests
{
    public static TheoryData<string> Shapes => new() { "box", "plane", "cylinder" };

    /// <summary>
    /// A name without its own arm falls through to the cylinder.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => Primitives.Box(new Vector3(2, 4, 6)),
        "plane" => Primitives.Plane(10, 3),
        _ => Primitives.Cylinder(0.5f, 0.3f, 12),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_outward_counter_clockwise_and_agrees_with_its_normals(string shape)
    {
        var m = Make(shape);
        var center = m.Bounds.Center;
        for (int i = 0; i < m.IndexCount; i += 3)
        {
            var a = m.Vertices[m.Indices[i]]; var b = m.Vertices[m.Indices[i + 1]]; var c = m.Vertices[m.Indices[i + 2]];
            // A zero-area triangle normalizes to NaN, which fails both comparisons below.
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var centroid = (a + b + c) / 3;
            // Convex shapes: the front side looks away from the middle (a plane has its middle on itself: up).
            var outward = shape == "plane" ? Vector3.UnitY : centroid - center;
            Assert.True(Vector3.Dot(face, outward) > 1e-4f, $"{shape} triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(face, m.Normals![m.Indices[i]]) > 0.5f, $"{shape} triangle {i / 3} disagrees with its normal");
        }
    }

    [Fact]
    public void A_box_spans_its_size_on_every_side()
    {
        var m = Primitives.Box(new Vector3(2, 4, 6));
        Assert.Equal(new BoundingBox(new Vector3(-1, -2, -3), new Vector3(1, 2, 3)), m.Bounds);
        // Six faces of two triangles, each face at its own side.
        Assert.Equal(36, m.IndexCount);
        // Index f * 6 is the first corner of face f. Multiplying by its axis-aligned normal keeps
        // one coordinate, so the sum is that face's distance from the centre: 1, 2 or 3 here.
        var sides = Enumerable.Range(0, 6).Select(f => m.Vertices[m.Indices[f * 6]] * m.Normals![m.Indices[f * 6]]).Select(v => v.X + v.Y + v.Z);
        Assert.All(sides, d => Assert.True(d > 0.99f));
    }
}
