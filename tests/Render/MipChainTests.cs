using Checkpoint.Desktop.Window;

namespace Checkpoint.Tests.Render;

public class MipChainTests
{
    // Pictures the game paints: square tiles, number plates, the border sign; each level halves, rounding down, to 1x1.
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(64, 64, 7)]
    [InlineData(104, 24, 7)]
    [InlineData(420, 50, 9)]
    [InlineData(2, 256, 9)]
    public void Every_level_down_to_one_texel_is_counted_and_fits(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        int expected = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) expected += w * h * 4;
        Assert.Equal(expected, MipChain.Bytes(width, height));
        // Built into a buffer of exactly that size: nothing is written past it (a span would throw).
        var into = new byte[MipChain.Bytes(width, height)];
        MipChain.Build(new byte[width * height * 4], width, height, into);
    }

    [Fact]
    public void Each_texel_below_is_the_average_of_the_four_above_it_alpha_included()
    {
        // 4x2: a white opaque block on the left, a clear one on the right.
        var pixels = new byte[4 * 2 * 4];
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 2; x++)
                Array.Fill(pixels, (byte)255, (y * 4 + x) * 4, 4);
        var chain = new byte[MipChain.Bytes(4, 2)];
        MipChain.Build(pixels, 4, 2, chain);
        Assert.Equal(pixels, chain[..32]);
        // Level 1 (2x1): white, clear. Level 2 (1x1): half of each.
        Assert.Equal(new byte[] { 255, 255, 255, 255, 0, 0, 0, 0 }, chain[32..40]);
        Assert.Equal(new byte[] { 128, 128, 128, 128 }, chain[40..44]);
    }

    [Fact]
    public void An_odd_size_repeats_its_last_row_and_column()
    {
        // 3x3 with the one bright texel in the bottom right corner: level 1 is 1x1 from the top left 2x2 block.
        var pixels = new byte[3 * 3 * 4];
        Array.Fill(pixels, (byte)40);
        Array.Fill(pixels, (byte)200, (2 * 3 + 2) * 4, 4);
        var chain = new byte[MipChain.Bytes(3, 3)];
        MipChain.Build(pixels, 3, 3, chain);
        Assert.Equal(new byte[] { 40, 40, 40, 40 }, chain[36..40]);
        // 1x3 (w 1) to 1x1 reads its one column twice: no texel outside the picture.
        var column = new byte[1 * 3 * 4];
        for (int y = 0; y < 3; y++) Array.Fill(column, (byte)(y * 100), y * 4, 4);
        var small = new byte[MipChain.Bytes(1, 3)];
        MipChain.Build(column, 1, 3, small);
        Assert.Equal(new byte[] { 50, 50, 50, 50 }, small[12..16]);
    }
}
