/*
 * Sample hashes the four grid corners around a point through a table shuffled once from a fixed
 * seed, then blends the corners' gradient values with eased weights.
 */
namespace StuntDrive.Vehicles.Routes;

/// <summary>Smooth 2D gradient noise in 0..1, for the drivers' wander (the same inputs always give the same value).</summary>
public static class PerlinNoise
{
    private static readonly byte[] Perm = BuildPermutation();

    private static byte[] BuildPermutation()
    {
        // Sample's largest index is 255 + 255 + 1 = 511, so the 256 shuffled values are stored
        // twice.
        var p = new byte[512];
        var rng = new Random(1234567);
        var basis = new byte[256];
        for (int i = 0; i < 256; i++) basis[i] = (byte)i;
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (basis[i], basis[j]) = (basis[j], basis[i]);
        }
        for (int i = 0; i < 512; i++) p[i] = basis[i & 255];
        return p;
    }

    /// <summary>
    /// Whole-number x and y give exactly 0.5, since offsets and weights are zero there.
    /// </summary>
    public static float Sample(float x, float y)
    {
        // The mask also wraps negative cells (-1 becomes 255), so the pattern repeats every 256
        // units.
        int xi = (int)MathF.Floor(x) & 255, yi = (int)MathF.Floor(y) & 255;
        float xf = x - MathF.Floor(x), yf = y - MathF.Floor(y);
        float u = Fade(xf), v = Fade(yf);
        int aa = Perm[Perm[xi] + yi], ab = Perm[Perm[xi] + yi + 1];
        int ba = Perm[Perm[xi + 1] + yi], bb = Perm[Perm[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        // With these gradients the raw value stays within -1..1; map it to 0..1.
        return Math.Clamp(Lerp(x1, x2, v) * 0.5f + 0.5f, 0f, 1f);
    }

    /// <summary>
    /// The slope is zero at 0 and 1, so neighbouring cells join without a crease.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y, 1 => -x + y, 2 => x - y, 3 => -x - y,
        4 => x, 5 => -x, 6 => y, _ => -y,
    };
}
