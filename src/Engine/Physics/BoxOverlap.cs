using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace StuntDrive.Engine.Physics;

/// <summary>
/// Exact overlap of two oriented boxes by separating axes: trigger volumes and car bodies are mostly boxes, and
/// this is several times cheaper than the general convex test it stands in for.
/// </summary>
internal static class BoxOverlap
{
    /// <summary>Box half extents and world axes of a shape placed at a body pose; false when it is not a box.</summary>
    public static bool TryGetBox(RigidBodyShape shape, in JQuaternion bodyOrientation, in JVector bodyPosition,
        out Vector3 center, out Vector3 half, out Matrix4x4 axes)
    {
        var rot = Matrix4x4.CreateFromQuaternion(bodyOrientation);
        switch (shape)
        {
            case BoxShape box:
                center = bodyPosition;
                half = (Vector3)box.Size * 0.5f;
                axes = rot;
                return true;
            case TransformedShape { OriginalShape: BoxShape inner } t:
                center = (Vector3)bodyPosition + Vector3.Transform((Vector3)t.Translation, bodyOrientation);
                half = (Vector3)inner.Size * 0.5f;
                axes = ToRows(t.Transformation) * rot; // local axis -> shape frame -> world (row vectors)
                return true;
            default:
                center = default; half = default; axes = default;
                return false;
        }
    }

    // Row i of the result is where the shape's local axis i points in the body's frame.
    private static Matrix4x4 ToRows(in JMatrix m) => new(
        m.M11, m.M21, m.M31, 0,
        m.M12, m.M22, m.M32, 0,
        m.M13, m.M23, m.M33, 0,
        0, 0, 0, 1);

    public static bool Overlap(Vector3 ca, Vector3 ea, in Matrix4x4 ra, Vector3 cb, Vector3 eb, in Matrix4x4 rb)
    {
        Span<Vector3> a = stackalloc Vector3[3];
        Span<Vector3> b = stackalloc Vector3[3];
        a[0] = new(ra.M11, ra.M12, ra.M13); a[1] = new(ra.M21, ra.M22, ra.M23); a[2] = new(ra.M31, ra.M32, ra.M33);
        b[0] = new(rb.M11, rb.M12, rb.M13); b[1] = new(rb.M21, rb.M22, rb.M23); b[2] = new(rb.M31, rb.M32, rb.M33);
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        const float Eps = 1e-6f;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(a[i], b[j]);
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + Eps;
            }
        var d = cb - ca;
        Span<float> t = stackalloc float[3];
        t[0] = Vector3.Dot(d, a[0]); t[1] = Vector3.Dot(d, a[1]); t[2] = Vector3.Dot(d, a[2]);
        Span<float> e1 = stackalloc float[3];
        Span<float> e2 = stackalloc float[3];
        e1[0] = ea.X; e1[1] = ea.Y; e1[2] = ea.Z;
        e2[0] = eb.X; e2[1] = eb.Y; e2[2] = eb.Z;

        for (int i = 0; i < 3; i++)
        {
            float rB = e2[0] * ar[i * 3] + e2[1] * ar[i * 3 + 1] + e2[2] * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > e1[i] + rB) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float rA = e1[0] * ar[j] + e1[1] * ar[3 + j] + e1[2] * ar[6 + j];
            float tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > rA + e2[j]) return false;
        }
        // Axes a_i x b_j.
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float rA = e1[i1] * ar[i2 * 3 + j] + e1[i2] * ar[i1 * 3 + j];
                float rB = e2[j1] * ar[i * 3 + j2] + e2[j2] * ar[i * 3 + j1];
                float tl = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tl) > rA + rB) return false;
            }
        }
        return true;
    }
}
