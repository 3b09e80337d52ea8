using System.Numerics;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Vehicles.Templates;

/// <summary>
/// The simple flat-shaded meshes the cars are made of: boxes, tapered boxes (noses, cabins, wedges) and wheels.
/// Every face gets its own vertices so the shading stays flat; front faces wind counter-clockwise.
/// </summary>
public static class CarMeshes
{
    public static Mesh Box(Vector3 size, Vector3 center = default, string name = "Box") =>
        TaperedBox(size.X, size.Z, size.X, size.Z, size.Y, 0f, center, name);

    /// <summary>
    /// A box whose top face may be narrower and shorter than its bottom and shifted along Z (a cabin, a sloping
    /// nose). The bottom face lies at center.Y - height/2.
    /// </summary>
    public static Mesh TaperedBox(float bottomWidth, float bottomLength, float topWidth, float topLength, float height,
        float topOffsetZ, Vector3 center = default, string name = "TaperedBox")
    {
        float y0 = center.Y - height * 0.5f, y1 = center.Y + height * 0.5f;
        float bx = bottomWidth * 0.5f, bz = bottomLength * 0.5f, tx = topWidth * 0.5f, tz = topLength * 0.5f;
        var c = new Vector3(center.X, 0, center.Z);
        Vector3 B(float x, float z) => c + new Vector3(x, y0, z);
        Vector3 T(float x, float z) => c + new Vector3(x, y1, z + topOffsetZ);
        var corners = new[]
        {
            B(-bx, -bz), B(bx, -bz), B(bx, bz), B(-bx, bz),
            T(-tx, -tz), T(tx, -tz), T(tx, tz), T(-tx, tz),
        };
        var faces = new[]
        {
            (0, 1, 2, 3), (4, 5, 6, 7), // bottom, top
            (0, 1, 5, 4), (1, 2, 6, 5), (2, 3, 7, 6), (3, 0, 4, 7),
        };
        var b = new Builder();
        var mid = center;
        foreach (var (a, bb, cc, d) in faces) b.Quad(corners[a], corners[bb], corners[cc], corners[d], mid);
        return b.ToMesh(name);
    }

    /// <summary>A wheel: a cylinder around the X axis, centred on the origin.</summary>
    public static Mesh Wheel(float radius, float width, int segments = 16, string name = "Wheel")
    {
        var b = new Builder();
        float hx = width * 0.5f;
        var left = new Vector3[segments];
        var right = new Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            float y = MathF.Cos(a) * radius, z = MathF.Sin(a) * radius;
            left[i] = new Vector3(hx, y, z);
            right[i] = new Vector3(-hx, y, z);
        }
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            b.Quad(left[i], left[j], right[j], right[i], Vector3.Zero);
            b.Triangle(new Vector3(hx, 0, 0), left[i], left[j], Vector3.Zero);
            b.Triangle(new Vector3(-hx, 0, 0), right[i], right[j], Vector3.Zero);
        }
        return b.ToMesh(name);
    }

    /// <summary>Flat-shaded triangle soup with outward faces (checked against a point inside the solid).</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> verts = new();
        private readonly List<Vector3> normals = new();
        private readonly List<int> indices = new();

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside)
        {
            Triangle(a, b, c, inside);
            Triangle(a, c, d, inside);
        }

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f) return;
            if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f) { (b, c) = (c, b); n = -n; }
            n = Vector3.Normalize(n);
            int i = verts.Count;
            verts.Add(a); verts.Add(b); verts.Add(c);
            normals.Add(n); normals.Add(n); normals.Add(n);
            indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        }

        public Mesh ToMesh(string name) => new(verts.ToArray(), indices.ToArray(), normals.ToArray()) { Name = name };
    }
}
