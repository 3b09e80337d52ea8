using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;

namespace StuntDrive.Testing;

/// <summary>Small tracks built in the tests: flat ground, a ramp, a helical loop, a slope behind the car.</summary>
public static class TrackFixtures
{
    /// <summary>A flat static slab whose top is at y = 0, centred on the origin.</summary>
    public static SceneObject Ground(float width = 400f, float length = 6000f)
    {
        var g = new SceneObject("Ground");
        g.Transform.Position = new Vector3(0, -1, 0);
        var box = g.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, 2, length);
        box.Friction = 0.8f;
        return g;
    }

    /// <summary>A straight ramp up along +Z from <paramref name="startZ"/>, rising <paramref name="rise"/> over <paramref name="length"/>.</summary>
    public static SceneObject Ramp(float startZ, float length, float rise, float width = 6f, float x = 0f)
    {
        var b = new MeshBuilder();
        var a0 = new Vector3(x - width / 2, 0, startZ);
        var a1 = new Vector3(x + width / 2, 0, startZ);
        var b0 = new Vector3(x - width / 2, rise, startZ + length);
        var b1 = new Vector3(x + width / 2, rise, startZ + length);
        b.Quad(a0, a1, b1, b0, Vector3.UnitY);
        return b.Build("Ramp");
    }

    /// <summary>
    /// A vertical loop of <paramref name="radius"/> starting at <paramref name="entry"/> (heading +Z), shifted by
    /// <paramref name="shiftPerTurn"/> along +X over the turn so that its exit lies beside its entry, as the
    /// track kit builds it. The driving surface faces the loop's axis.
    /// </summary>
    public static SceneObject Loop(Vector3 entry, float radius, float width, float shiftPerTurn, int segments = 96)
    {
        var b = new MeshBuilder();
        Vector3 Point(int i, float u)
        {
            float t = i / (float)segments;
            float th = t * MathF.Tau;
            return new Vector3(entry.X + shiftPerTurn * t + u, entry.Y + radius - radius * MathF.Cos(th), entry.Z + radius * MathF.Sin(th));
        }
        for (int i = 0; i < segments; i++)
        {
            float th = (i + 0.5f) / segments * MathF.Tau;
            // Toward the loop's axis: up at the bottom, down at the top.
            var inward = new Vector3(0, MathF.Cos(th), -MathF.Sin(th));
            b.Quad(Point(i, -width / 2), Point(i, width / 2), Point(i + 1, width / 2), Point(i + 1, -width / 2), inward);
        }
        return b.Build("Loop");
    }

    /// <summary>Heading that follows a helical loop's entry (its surface is a straight line on the cylinder).</summary>
    public static Vector3 LoopEntryHeading(float radius, float shiftPerTurn) =>
        Vector3.Normalize(new Vector3(shiftPerTurn, 0, MathF.Tau * radius));

    /// <summary>Triangle soup for a static mesh collider; each quad is wound to face a given side.</summary>
    public sealed class MeshBuilder
    {
        private readonly List<Vector3> verts = new();
        private readonly List<int> idx = new();

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing)
        {
            int i = verts.Count;
            verts.Add(a); verts.Add(b); verts.Add(c); verts.Add(d);
            var n = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(n, facing) >= 0) idx.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3 });
            else idx.AddRange(new[] { i, i + 2, i + 1, i, i + 3, i + 2 });
        }

        public SceneObject Build(string name)
        {
            var o = new SceneObject(name);
            var mc = o.AddComponent<MeshCollider>();
            mc.SetMesh(verts.ToArray(), idx.ToArray());
            mc.Friction = 0.8f;
            return o;
        }
    }
}
