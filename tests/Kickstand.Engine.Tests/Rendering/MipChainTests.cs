/*
 * Checks the mip chain builder, which takes the pixels of a picture and returns one array holding
 * the full-size level followed by its smaller ones. The tests work out the level count, the array
 * length and the pixel values on their own, then compare them with what MipChain returns.
 */
using Kickstand.Engine.Rendering;

namespace Kickstand.Engine.Tests.Rendering;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(64, 64, 7)]
    [InlineData(64, 32, 7)]
    [InlineData(32, 64, 7)]
    [InlineData(1, 64, 7)]
    public void A_chain_runs_down_to_one_pixel_and_holds_every_level(int w, int h, int levels)
    {
        Assert.Equal(levels, MipChain.LevelCount(w, h));
        int total = 0;
        // Each side halves, rounding down but stopping at 1, so 64x32 adds 2048 + 512 + 128 + 32 +
        // 8 + 2 + 1 = 2731 pixels over its seven levels.
        for (int l = 0, lw = w, lh = h; l < levels; l++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) total += lw * lh;
        var chain = MipChain.Build(new Color32[w * h], w, h);
        Assert.Equal(total, chain.Length);
    }

    [Fact]
    public void Each_level_is_the_rounded_average_of_the_two_by_two_blocks_above_it()
    {
        // 4x2: two blocks, then one pixel from the two (a side of 1 is averaged with itself).
        Color32[] px =
        [
            new(0, 10, 255, 255), new(4, 10, 255, 255), new(100, 0, 0, 0), new(100, 0, 0, 0),
            new(8, 10, 255, 255), new(13, 11, 255, 0), new(100, 0, 0, 0), new(100, 0, 0, 0),
        ];
        var chain = MipChain.Build(px, 4, 2);
        Assert.Equal(px, chain[..8]);
        // Red is 25 / 4 = 6.25, rounded to 6, and alpha is 765 / 4 = 191.25, rounded to 191.
        Assert.Equal(new Color32(6, 10, 255, 191), chain[8]);
        Assert.Equal(new Color32(100, 0, 0, 0), chain[9]);
        // Made from the two rounded pixels before it: blue is 127.5 and alpha 95.5, so cutting off
        // the fraction would give 127 and 95 instead.
        Assert.Equal(new Color32(53, 5, 128, 96), chain[10]);
        Assert.Equal(11, chain.Length);
    }

    [Fact]
    public void Pixels_that_do_not_fill_the_size_are_refused()
    {
        Assert.Throws<ArgumentException>(() => MipChain.Build(new Color32[15], 4, 4));
    }
}
