/*
 * Checks the mip chain that SceneTextures builds from RGBA bytes: its number of levels, its total
 * length, and how a smaller pixel is averaged from the level above.
 */
using Lightfinger.Desktop;

namespace Lightfinger.Tests.Desktop;

public sealed class MipChainTests
{
    [Theory]
    [InlineData(64, 64, 7)]
    [InlineData(256, 64, 9)]
    [InlineData(3, 1, 2)]
    public void EveryLevelDownToOnePixel_FollowsTheImage(int width, int height, int levels)
    {
        var (chain, count) = SceneTextures.MipChain(new byte[width * height * 4], width, height);

        Assert.Equal(levels, count);
        int expected = 0;
        // Each side halves, rounding down, and stops at 1. For 3x1 the levels are 3x1 and 1x1, so
        // 12 + 4 = 16 bytes.
        for (int w = width, h = height, i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            expected += w * h * 4;
        }

        Assert.Equal(expected, chain.Length);
    }

    [Fact]
    public void ASmallerPixel_IsTheRoundedMeanOfTheFourAboveIt()
    {
        // 2x2: red channel 0, 10, 20, 31 -> 15.25 -> 15; alpha 255 everywhere stays 255.
        byte[] image = [0, 1, 2, 255, 10, 1, 2, 255, 20, 1, 2, 255, 31, 1, 6, 255];

        var (chain, count) = SceneTextures.MipChain(image, 2, 2);

        // Blue is 2, 2, 2, 6, which averages to 3.
        Assert.Equal(2, count);
        Assert.Equal(image, chain[..16]);
        Assert.Equal(new byte[] { 15, 1, 3, 255 }, chain[16..]);
    }
}
