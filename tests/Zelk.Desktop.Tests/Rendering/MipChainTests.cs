/*
 * Checks the mip chain's level count, buffer size and texel averaging. Levels lie one after
 * another in a single buffer, four bytes a texel, with the picture itself first, so the tests find
 * a smaller level by skipping the bytes before it.
 */
using Zelk.Desktop.Rendering;

namespace Zelk.Desktop.Tests.Rendering;

public class MipChainTests
{
    /// <summary>
    /// The longer side decides: 300 halves through 150, 75, 37, 18, 9, 4 and 2 to 1, which makes
    /// nine levels.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(256, 256, 9)]
    [InlineData(300, 20, 9)]
    [InlineData(1, 64, 7)]
    public void A_picture_has_a_level_for_every_halving_down_to_one_texel(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        var into = new byte[MipChain.TotalBytes(width, height)];
        Assert.Equal(levels, MipChain.Build(new byte[width * height * 4], width, height, into));
    }

    [Fact]
    public void Each_level_averages_the_four_texels_above_it_weighting_colour_by_alpha()
    {
        // 2x2: opaque red, opaque blue, and two clear texels whose colour must not bleed in.
        byte[] picture =
        [
            255, 0, 0, 255, 0, 0, 255, 255,
            0, 255, 0, 0, 0, 0, 0, 0,
        ];
        var into = new byte[MipChain.TotalBytes(2, 2)];

        MipChain.Build(picture, 2, 2, into);

        Assert.Equal(picture, into[..16]);
        // Alpha is 510 / 4 = 127.5, rounded to 128. Red is 255 * 255 / 510, also 128, and the
        // clear green texel weighs nothing.
        Assert.Equal(new byte[] { 128, 0, 128, 128 }, into[16..20]);
    }

    [Fact]
    public void Odd_and_one_texel_wide_pictures_stay_inside_their_rows()
    {
        // 3x1 -> 1x1: the first two texels; a white 1x2 column -> one white texel.
        byte[] row = [10, 20, 30, 255, 30, 40, 50, 255, 255, 255, 255, 255];
        var into = new byte[MipChain.TotalBytes(3, 1)];
        MipChain.Build(row, 3, 1, into);
        // Three texels take 12 bytes, so the small level starts there. Red is (10 + 30) / 2 = 20;
        // the white third texel is left out.
        Assert.Equal(new byte[] { 20, 30, 40, 255 }, into[12..16]);

        byte[] column = [255, 255, 255, 255, 255, 255, 255, 255];
        var down = new byte[MipChain.TotalBytes(1, 2)];
        MipChain.Build(column, 1, 2, down);
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, down[8..12]);
    }
}
