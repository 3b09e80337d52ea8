using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;

namespace StuntDrive.Content.TrackKit;

/// <summary>The static colliders and trigger volumes of the track.</summary>
public static class TrackColliders
{
    /// <summary>Grip of the deck; the car's tyres bring their own.</summary>
    public const float DeckFriction = 0.9f;

    /// <summary>Barriers are smooth: a car scraping one slides along it (a contact takes the larger friction of its
    /// two sides, so a rough rail would brake a glancing car hard and swing its nose into the rail).</summary>
    public const float RailFriction = 0.1f;

    /// <summary>
    /// A static mesh collider from a flat-shaded part. Its quads own their vertices (for the look); the collider
    /// gets them welded, so that neighbouring triangles share edges and contacts slide smoothly across them.
    /// </summary>
    public static MeshCollider AddMesh(SceneObject obj, MeshData mesh)
    {
        var (vertices, indices) = Weld(mesh.Vertices, mesh.Indices);
        var c = obj.AddComponent<MeshCollider>();
        c.SetMesh(vertices, indices);
        c.Friction = DeckFriction;
        return c;
    }

    public static BoxCollider AddBox(SceneObject obj, Vector3 centre, Vector3 size)
    {
        var c = obj.AddComponent<BoxCollider>();
        c.Center = centre;
        c.Size = size;
        return c;
    }

    public static BoxCollider AddTrigger(SceneObject obj, Vector3 centre, Vector3 size)
    {
        var c = AddBox(obj, centre, size);
        c.IsTrigger = true;
        return c;
    }

    public static (Vector3[] Vertices, int[] Indices) Weld(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices)
    {
        var map = new Dictionary<(long, long, long), int>();
        var outV = new List<Vector3>();
        var remap = new int[vertices.Count];
        for (int i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            var key = ((long)MathF.Round(v.X * 1000f), (long)MathF.Round(v.Y * 1000f), (long)MathF.Round(v.Z * 1000f));
            if (!map.TryGetValue(key, out int j)) { j = outV.Count; outV.Add(v); map[key] = j; }
            remap[i] = j;
        }
        var outI = new List<int>(indices.Count);
        for (int t = 0; t + 2 < indices.Count; t += 3)
        {
            int a = remap[indices[t]], b = remap[indices[t + 1]], c = remap[indices[t + 2]];
            if (a == b || b == c || a == c) continue;                      // collapsed by the weld
            outI.Add(a); outI.Add(b); outI.Add(c);
        }
        return (outV.ToArray(), outI.ToArray());
    }
}
