using System.Numerics;

namespace StuntDrive.Content.TrackKit;

/// <summary>Simple meshes for the things placed on a track: gates, kits, containers, props, the sea plane.</summary>
public static class MarkerMeshes
{
    /// <summary>Two posts and a beam over the deck, in the marker's space (x across, y up).</summary>
    public static MeshData GateFrame(float width, float height = 5f)
    {
        var m = new MeshData();
        float x = width * 0.5f + 0.4f;
        m.AddBox(new Vector3(x, height * 0.5f, 0), new Vector3(0.6f, height, 0.6f), Quaternion.Identity);
        m.AddBox(new Vector3(-x, height * 0.5f, 0), new Vector3(0.6f, height, 0.6f), Quaternion.Identity);
        m.AddBox(new Vector3(0, height + 0.3f, 0), new Vector3(2f * x + 0.6f, 0.6f, 0.6f), Quaternion.Identity);
        return m;
    }

    /// <summary>
    /// A tick standing over a gate's beam, in the gate's plane: the sign of a passed gate, which reads by its shape
    /// where green and yellow look alike.
    /// </summary>
    public static MeshData Tick(float size, float height)
    {
        var m = new MeshData();
        float t = size * 0.22f;
        var baseAt = new Vector3(0, height + 0.9f + size * 0.1f, 0);
        // Seen by the driver coming through (looking along +z, where the right is -x): the short stroke falls to
        // the bottom point from the left, the long one rises from it to the right.
        var shortDir = Vector3.Normalize(new Vector3(1, 1, 0)); var longDir = Vector3.Normalize(new Vector3(-1, 1.6f, 0));
        float shortLen = size * 0.5f, longLen = size * 1.05f;
        baseAt.X = -(shortDir.X * shortLen + longDir.X * longLen) * 0.5f; // the tick, not its point, centred on the gate
        m.AddBox(baseAt + shortDir * (shortLen * 0.5f), new Vector3(t, shortLen + t * 0.5f, t), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(-shortDir.X, shortDir.Y)));
        m.AddBox(baseAt + longDir * (longLen * 0.5f), new Vector3(t, longLen + t * 0.5f, t), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(-longDir.X, longDir.Y)));
        return m;
    }

    /// <summary>The glowing sheet inside a gate, seen from both sides.</summary>
    public static MeshData GatePanel(float width, float height = 5f)
    {
        var m = new MeshData();
        float x = width * 0.5f;
        var a = new Vector3(x, 0.1f, 0); var b = new Vector3(-x, 0.1f, 0);
        var c = new Vector3(-x, height, 0); var d = new Vector3(x, height, 0);
        m.AddQuad(a, b, c, d, Vector3.UnitZ);
        m.AddQuad(a, b, c, d, -Vector3.UnitZ);
        return m;
    }

    public static MeshData Box(Vector3 size, Vector3 centre = default)
    {
        var m = new MeshData();
        m.AddBox(centre, size, Quaternion.Identity, MathF.Max(size.X, size.Z));
        return m;
    }

    /// <summary>A health kit: a box with a cross on top.</summary>
    public static MeshData Kit()
    {
        var m = new MeshData();
        m.AddBox(new Vector3(0, 0.5f, 0), new Vector3(1f, 0.7f, 1f), Quaternion.Identity);
        m.AddBox(new Vector3(0, 0.9f, 0), new Vector3(0.7f, 0.12f, 0.2f), Quaternion.Identity);
        m.AddBox(new Vector3(0, 0.9f, 0), new Vector3(0.2f, 0.12f, 0.7f), Quaternion.Identity);
        return m;
    }

    /// <summary>A striped marker post with a flag: a landmark that reads from afar.</summary>
    public static MeshData Beacon(float size)
    {
        var m = new MeshData();
        m.AddBox(new Vector3(0, size * 1.5f, 0), new Vector3(size * 0.2f, size * 3f, size * 0.2f), Quaternion.Identity);
        m.AddBox(new Vector3(size * 0.4f, size * 2.7f, 0), new Vector3(size * 0.8f, size * 0.5f, size * 0.05f), Quaternion.Identity);
        return m;
    }

    /// <summary>A huge flat square facing up, centred on the origin.</summary>
    public static MeshData Plane(float size, float uvRepeat)
    {
        var m = new MeshData();
        float h = size * 0.5f;
        m.AddQuad(new Vector3(-h, 0, -h), new Vector3(h, 0, -h), new Vector3(h, 0, h), new Vector3(-h, 0, h), Vector3.UnitY,
            new(0, 0), new(uvRepeat, 0), new(uvRepeat, uvRepeat), new(0, uvRepeat));
        return m;
    }
}
