namespace StuntDrive.Engine.Physics;

/// <summary>Layer sets as bit masks: bit n stands for layer n.</summary>
public static class LayerMask
{
    public const int All = ~0;
    public const int None = 0;

    public static int Of(params int[] layers)
    {
        int mask = 0;
        foreach (var layer in layers)
        {
            if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layers), layer, "A layer is 0..31.");
            mask |= 1 << layer;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
