namespace StuntDrive.Engine;

/// <summary>
/// The game's seedable random source (xoshiro128**), the same sequence on every platform for a given seed.
/// Integer draws include the lower bound and exclude the upper bound.
/// </summary>
public sealed class GameRandom
{
    private uint s0, s1, s2, s3;

    public GameRandom(int seed = 1) => Reseed(seed);

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        ulong x = (ulong)(uint)seed ^ 0x9E3779B97F4A7C15UL;
        s0 = (uint)SplitMix(ref x); s1 = (uint)SplitMix(ref x); s2 = (uint)SplitMix(ref x); s3 = (uint)SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>An integer in [min, max); returns <paramref name="min"/> when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1].</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777215f);
}

file static class BitOperations
{
    public static uint RotateLeft(uint v, int n) => System.Numerics.BitOperations.RotateLeft(v, n);
}
