/*
 * Checks MipChain's level arithmetic and its downsampling filter against values worked out by
 * hand. A chain is one flat array with level 0 first and each smaller level straight after it, so
 * the tests find a level by adding up the texel counts before it. An array from Build is handed
 * back with Return in a finally block.
 */
using Kestrel.Platform.Desktop.Rendering;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Desktop.Tests.Rendering;

public class MipChainTests
{
    /// <summary>
    /// Each side is halved with the fraction dropped, and held at 1, until both are 1: 1 × 5 goes
    /// to 1 × 2 and 1 × 1, which makes 3 levels and 5 + 2 + 1 = 8 texels.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(2, 1, 2, 3)]
    [InlineData(4, 2, 3, 11)]
    [InlineData(1, 5, 3, 8)]
    [InlineData(3, 3, 2, 10)]
    [InlineData(512, 512, 10, 349525)]
    [InlineData(480, 640, 10, 480 * 640 + 240 * 320 + 120 * 160 + 60 * 80 + 30 * 40 + 15 * 20 + 7 * 10 + 3 * 5 + 1 * 2 + 1 * 1)]
    public void The_chain_halves_down_to_one_texel(int width, int height, int levels, int texels)
    {
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        Assert.Equal(texels, MipChain.TotalTexels(width, height));
    }

    [Fact]
    public void Even_sizes_take_the_mean_of_each_two_by_two_block_rounded()
    {
        // 4 × 2, bottom row first: two blocks with known means, then their mean.
        Color32 C(byte v, byte a = 255) => new(v, (byte)(255 - v), (byte)(v / 2), a);
        Color32[] level0 = [C(0), C(10), C(100), C(200), C(20), C(31, 0), C(100), C(201)];
        var chain = MipChain.Build(level0, 4, 2);
        try
        {
            Assert.Equal(level0, chain[..8]);
            // (0 + 10 + 20 + 31) / 4 = 15.25, alpha (255 × 3 + 0) / 4 = 191.25; (100 + 200 + 100 + 201) / 4 = 150.25
            Assert.Equal(new Color32(15, 240, 8, 191), chain[8]);
            Assert.Equal(new Color32(150, 105, 75, 255), chain[9]);
            // The last level averages the stored, already rounded texels: green is (240 + 105) / 2
            // = 172.5, which gives 173, so halves round up.
            Assert.Equal(new Color32(83, 173, 42, 223), chain[10]);
        }
        finally
        {
            MipChain.Return(chain);
        }
    }

    [Fact]
    public void Each_level_follows_the_one_before_with_its_blocks_in_place()
    {
        // 4 × 4 with r = 10 x + 40 y: each 2 × 2 block's mean is its centre's value.
        var level0 = new Color32[16];
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                level0[y * 4 + x] = new Color32((byte)(10 * x + 40 * y), 0, 0, 255);
        var chain = MipChain.Build(level0, 4, 4);
        try
        {
            // Level 1 starts at 16, after the 4 × 4 texels. Its first texel is (0 + 10 + 40 + 50)
            // / 4 = 25, and the closing 75 is level 2, the mean of 25, 45, 105 and 125.
            Assert.Equal([25, 45, 105, 125, 75], chain[16..21].Select(c => (int)c.r));
        }
        finally
        {
            MipChain.Return(chain);
        }
    }

    [Fact]
    public void Odd_sizes_sample_at_the_smaller_texels_centres_with_the_edges_clamped()
    {
        var source = new Color32[9];
        for (int i = 0; i < 9; i++) source[i] = new Color32((byte)(i * 10), 0, 0, 255);
        var one = new Color32[1];
        MipChain.Downsample(source, 3, 3, one, 1, 1);
        Assert.Equal(40, one[0].r); // the centre texel itself

        // A column 1 × 5 to 1 × 2: centres at 0.75 and 3.25 of the source rows.
        Color32[] column = [new(0, 0, 0, 0), new(100, 0, 0, 0), new(200, 0, 0, 0), new(40, 0, 0, 0), new(80, 0, 0, 0)];
        var two = new Color32[2];
        MipChain.Downsample(column, 1, 5, two, 1, 2);
        // Row (0 + 0.5) × 5 / 2 - 0.5 = 0.75 blends 0 and 100 into 75. Row 3.25 blends 40 and 80
        // into 40 × 0.75 + 80 × 0.25 = 50.
        Assert.Equal(75, two[0].r);
        Assert.Equal(50, two[1].r);
    }
}
