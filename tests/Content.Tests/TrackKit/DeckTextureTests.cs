using System.Numerics;
using StuntDrive.Content.TrackKit;

namespace StuntDrive.Content.Tests.TrackKit;

public class DeckTextureTests
{
    /// <summary>
    /// Along a taper the lane stripes must run straight: at every point of a line a fixed fraction across the deck,
    /// the texture's u (as the GPU interpolates it over the triangle the point lies in) is that fraction. Two
    /// triangles per quad got u wrong by up to a tenth of the deck's width at the diagonal (the zig-zag lanes at a
    /// loop's exit).
    /// </summary>
    [Theory]
    [InlineData(12f, 2.2f, 6f)]     // a narrow bridge's lead-in: steep taper
    [InlineData(12f, 8f, 8f)]       // a loop's lead-in: gentle taper
    public void Lane_stripes_run_straight_down_a_taper(float track, float narrow, float taper)
    {
        var g = Pieces.Bridge(PieceParams.Of(track, ("length", 10f), ("width", narrow), ("taper", taper)));
        var top = g.Part("Deck")!.Mesh;
        // The deck's edges as built (the width eases along the taper): x of the left (u 0) and right (u 1) edge at z.
        Func<float, float> Edge(float u)
        {
            var pts = top.Vertices.Where((v, i) => top.Uvs[i].X == u).Select(v => new Vector2(v.Z, v.X)).Distinct().OrderBy(v => v.X).ToArray();
            return z =>
            {
                int k = Array.FindIndex(pts, q => q.X >= z);
                var (a, b) = (pts[Math.Max(0, k - 1)], pts[k]);
                return b.X - a.X < 1e-6f ? b.Y : a.Y + (b.Y - a.Y) * (z - a.X) / (b.X - a.X);
            };
        }
        var left = Edge(0f);
        var right = Edge(1f);
        float worst = 0f;
        foreach (float u in TrackTextures.DeckSeams.Concat(new[] { 0.25f, 0.5f, 0.8f }))
            for (float z = 0.05f; z < taper; z += 0.1f)
            {
                float w = MathF.Abs(left(z) - right(z));
                var p = new Vector2(left(z) + (right(z) - left(z)) * u, z);
                worst = MathF.Max(worst, MathF.Abs(InterpolatedU(top, p) - u) * w);   // metres across the deck
            }
        // Between the seams, where only the grain shows, a strip bends by centimetres (it was half a metre).
        Assert.InRange(worst, 0f, 0.15f);
        foreach (float seam in TrackTextures.DeckSeams)
            for (float z = 0.05f; z < taper; z += 0.1f)
            {
                var p = new Vector2(left(z) + (right(z) - left(z)) * seam, z);
                Assert.Equal(seam, InterpolatedU(top, p), 3);
            }
    }

    /// <summary>u at a point of the deck seen from above (x, z), from the top triangle it lies in.</summary>
    private static float InterpolatedU(MeshData m, Vector2 p)
    {
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            int i0 = m.Indices[t], i1 = m.Indices[t + 1], i2 = m.Indices[t + 2];
            Vector2 a = Xz(m.Vertices[i0]), b = Xz(m.Vertices[i1]), c = Xz(m.Vertices[i2]);
            float d = Cross(b - a, c - a);
            if (MathF.Abs(d) < 1e-9f) continue;
            float l1 = Cross(p - a, c - a) / d, l2 = Cross(b - a, p - a) / d, l0 = 1f - l1 - l2;
            if (l0 < -1e-4f || l1 < -1e-4f || l2 < -1e-4f) continue;
            return l0 * m.Uvs[i0].X + l1 * m.Uvs[i1].X + l2 * m.Uvs[i2].X;
        }
        throw new InvalidOperationException($"No deck triangle under {p}.");
    }

    private static Vector2 Xz(Vector3 v) => new(v.X, v.Z);
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
