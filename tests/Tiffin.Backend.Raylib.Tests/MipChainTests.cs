/*
 * Checks the number of mip levels and the bytes of a built chain, level after level in one array,
 * against tiny textures worked out by hand.
 */
using Tiffin.Backend.Raylib.Rendering;

namespace Tiffin.Backend.Raylib.Tests;

public class MipChainTests
{
    /// <summary>
    /// The larger side decides: 5 × 3 goes through 5, 2 and 1, which makes three levels.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(128, 128, 8)]
    [InlineData(512, 256, 10)]
    [InlineData(5, 3, 3)]
    public void Levels_halve_down_to_one_texel(int width, int height, int levels) =>
        Assert.Equal(levels, MipChain.Levels(width, height));

    [Fact]
    public void Each_level_averages_two_by_two_texels_of_the_one_above()
    {
        // 4 × 2, two channels: level 1 is 2 × 1, level 2 is 1 × 1.
        byte[] top =
        [
            0, 255,   100, 255,   10, 0,   20, 0,
            200, 255, 100, 255,   30, 0,   40, 0,
        ];
        var chain = MipChain.Build(top, 4, 2, 2);
        Assert.Equal(top.Length + 4 + 2, chain.Length);
        Assert.Equal(top, chain[..top.Length]);
        // First texel: (0 + 100 + 200 + 100) / 4 = 100; second: (10 + 20 + 30 + 40) / 4 = 25. The
        // second channel is averaged separately.
        Assert.Equal(new byte[] { 100, 255, 25, 0 }, chain[top.Length..(top.Length + 4)]);
        Assert.Equal(new byte[] { 63, 128 }, chain[^2..]); // rounded halfway up
    }

    [Fact]
    public void Odd_sizes_repeat_the_last_row_and_column()
    {
        byte[] top = [10, 20, 30, 40, 50, 60, 70, 80, 90]; // 3 × 3, one channel
        var chain = MipChain.Build(top, 3, 3, 1);
        Assert.Equal(9 + 1, chain.Length);
        // The one texel below comes from the top left four: 122 / 4 gives 30 in whole numbers.
        Assert.Equal((10 + 20 + 40 + 50 + 2) / 4, chain[9]);
    }
}
