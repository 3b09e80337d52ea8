using System.Numerics;

namespace StuntDrive.Engine.Rendering;

/// <summary>Simple flat-shaded meshes (each face has its own vertices, so edges stay crisp in the low-poly look).</summary>
public static class Primitives
{
    /// <summary>A box centred on the origin; uvs run 0..size per face so a repeating texture keeps its scale.</summary>
    public static Mesh Box(Vector3 size, string name = "Box", bool worldScaleUvs = true)
    {
        var h = size * 0.5f;
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        void Face(Vector3 normal, Vector3 u, Vector3 w, float su, float sw)
        {
            // Corners c0..c3 counter-clockwise seen from outside (normal toward the viewer).
            var c = normal * Vector3.Dot(Vector3.Abs(normal), h);
            int b = v.Count;
            v.Add(c - u - w); v.Add(c + u - w); v.Add(c + u + w); v.Add(c - u + w);
            for (int i = 0; i < 4; i++) n.Add(normal);
            float a = worldScaleUvs ? su : 1f, bb = worldScaleUvs ? sw : 1f;
            uv.Add(new Vector2(0, bb)); uv.Add(new Vector2(a, bb)); uv.Add(new Vector2(a, 0)); uv.Add(new Vector2(0, 0));
            idx.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        // u x w = normal keeps the winding counter-clockwise from outside.
        Face(Vector3.UnitY, new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), size.Z, size.X);     // top
        Face(-Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), size.X, size.Z);    // bottom
        Face(Vector3.UnitX, new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z), size.Y, size.Z);     // +x
        Face(-Vector3.UnitX, new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), size.Z, size.Y);    // -x
        Face(Vector3.UnitZ, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), size.X, size.Y);     // +z
        Face(-Vector3.UnitZ, new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), size.Y, size.X);    // -z
        return new Mesh(v.ToArray(), idx.ToArray(), n.ToArray(), uv.ToArray()) { Name = name };
    }

    /// <summary>A flat square on the XZ plane facing up, its uvs repeating <paramref name="uvRepeats"/> times.</summary>
    public static Mesh Plane(float size, float uvRepeats = 1f, string name = "Plane")
    {
        float h = size / 2;
        var v = new[] { new Vector3(-h, 0, -h), new Vector3(h, 0, -h), new Vector3(h, 0, h), new Vector3(-h, 0, h) };
        var n = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var uv = new[] { new Vector2(0, 0), new Vector2(uvRepeats, 0), new Vector2(uvRepeats, uvRepeats), new Vector2(0, uvRepeats) };
        return new Mesh(v, new[] { 0, 2, 1, 0, 3, 2 }, n, uv) { Name = name };
    }

    /// <summary>A closed cylinder along the X axis (a wheel), <paramref name="segments"/> flat sides.</summary>
    public static Mesh Cylinder(float radius, float width, int segments = 16, string name = "Cylinder")
    {
        segments = Math.Max(3, segments);
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        float hw = width / 2;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(0, MathF.Cos(a0) * radius, MathF.Sin(a0) * radius);
            var p1 = new Vector3(0, MathF.Cos(a1) * radius, MathF.Sin(a1) * radius);
            var mid = Vector3.Normalize((p0 + p1) * 0.5f);
            int b = v.Count;
            v.Add(p0 + new Vector3(hw, 0, 0)); v.Add(p1 + new Vector3(hw, 0, 0)); v.Add(p1 - new Vector3(hw, 0, 0)); v.Add(p0 - new Vector3(hw, 0, 0));
            for (int k = 0; k < 4; k++) n.Add(mid);
            uv.Add(new Vector2(i / (float)segments, 0)); uv.Add(new Vector2((i + 1f) / segments, 0));
            uv.Add(new Vector2((i + 1f) / segments, 1)); uv.Add(new Vector2(i / (float)segments, 1));
            idx.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 });
            // Caps as fans around the axis.
            foreach (float side in new[] { hw, -hw })
            {
                int c = v.Count;
                var normal = new Vector3(MathF.Sign(side), 0, 0);
                v.Add(new Vector3(side, 0, 0)); v.Add(p0 + new Vector3(side, 0, 0)); v.Add(p1 + new Vector3(side, 0, 0));
                n.Add(normal); n.Add(normal); n.Add(normal);
                uv.Add(new Vector2(0.5f, 0.5f)); uv.Add(new Vector2(0.5f + p0.Z / radius / 2, 0.5f + p0.Y / radius / 2)); uv.Add(new Vector2(0.5f + p1.Z / radius / 2, 0.5f + p1.Y / radius / 2));
                if (side > 0) idx.AddRange(new[] { c, c + 1, c + 2 }); else idx.AddRange(new[] { c, c + 2, c + 1 });
            }
        }
        return new Mesh(v.ToArray(), idx.ToArray(), n.ToArray(), uv.ToArray()) { Name = name };
    }
}
