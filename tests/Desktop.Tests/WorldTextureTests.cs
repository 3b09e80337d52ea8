using StuntDrive.Desktop.Rendering;
using EColor = StuntDrive.Engine.Rendering.Color;

namespace StuntDrive.Desktop.Tests;

/// <summary>How world textures are enlarged and mipmapped before upload (no GPU needed).</summary>
public class WorldTextureTests
{
    private static readonly EColor Red = new(225, 40, 40), White = new(245, 245, 245);

    [Theory]
    [InlineData(64, 8, 8)]      // the rail stripes: as large as allowed
    [InlineData(64, 64, 8)]
    [InlineData(128, 16, 4)]    // enlarged up to 512 texels on the long side
    [InlineData(512, 512, 1)]
    [InlineData(1024, 4, 1)]
    public void Small_textures_are_enlarged_up_to_512_texels_and_at_most_eightfold(int width, int height, int expected) =>
        Assert.Equal(expected, GpuTextureCache.EnlargementFor(width, height));

    [Fact]
    public void A_stripe_edge_stays_sharp_and_grain_blends_smoothly()
    {
        // One row: four red texels, four white ones (a stripe edge between 3 and 4 and, wrapping, between 7 and 0).
        var stripes = Enumerable.Range(0, 8).Select(x => x < 4 ? Red : White).ToArray();
        var enlarged = GpuTextureCache.Enlarge(stripes, 8, 1, 8, repeat: true);
        Assert.Equal(64 * 8, enlarged.Length);
        var big = enlarged[..64];
        Assert.All(Enumerable.Range(1, 7), row => Assert.Equal(big, enlarged[(row * 64)..((row + 1) * 64)]));
        // Away from the edges the colours are the texture's own...
        Assert.All(big[8..28], c => Assert.Equal(Red, c));
        Assert.All(big[40..56], c => Assert.Equal(White, c));
        // ...and across an edge the change takes at most half a texel (4 of the 8 enlarged pixels), where plain
        // bilinear spreads it over a whole texel.
        static int Mixed(IEnumerable<EColor> run) => run.Count(c => c != Red && c != White);
        Assert.InRange(Mixed(big[24..40]), 1, 4);
        Assert.InRange(Mixed(big[56..64].Concat(big[0..8])), 1, 4);   // the wrap-around edge too

        // Grain (neighbours a few levels apart) blends over the whole texel: no blocks with steps between them.
        var grain = new[] { new EColor(100, 100, 100), new EColor(130, 130, 130) };
        var smooth = GpuTextureCache.Enlarge(grain, 2, 1, 8, repeat: false);
        Assert.Equal(16 * 8, smooth.Length);
        var ramp = smooth[4..12].Select(c => (int)c.R).ToArray();
        Assert.Equal(ramp.OrderBy(v => v), ramp);
        Assert.True(ramp.Distinct().Count() >= 6, string.Join(",", ramp));
    }

    [Fact]
    public void The_mipmap_chain_halves_down_to_one_texel_and_averages_each_2x2_block()
    {
        var level0 = new EColor[8 * 2];
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 8; x++)
                level0[y * 8 + x] = x % 2 == 0 ? new EColor(0, 0, 0) : new EColor(200, 100, 40, 0);
        var all = GpuTextureCache.WithMipmaps(level0, 8, 2, out int levels);
        Assert.Equal(4, levels);                                    // 8x2, 4x1, 2x1, 1x1
        Assert.Equal(16 + 4 + 2 + 1, all.Length);
        Assert.Equal(level0, all[..16]);
        Assert.All(all[16..], c => Assert.Equal(new EColor(100, 50, 20, 128), c));
    }
}
