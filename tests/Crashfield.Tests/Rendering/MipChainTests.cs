using Crashfield.Desktop.Rendering;

namespace Crashfield.Tests.Rendering;

/// <summary>The mip levels the texture cache makes itself: each texel the rounded average of the texels it covers.</summary>
public sealed class MipChainTests
{
    [Theory]
    // 2x2 to 1x1: all four texels.
    [InlineData(2, 2, 1, 1, new byte[] { 0, 10, 200, 255, 4, 20, 100, 255, 8, 30, 50, 0, 12, 40, 0, 0 }, new byte[] { 6, 25, 88, 128 })]
    // A row of four to a row of two: pairs side by side.
    [InlineData(4, 1, 2, 1, new byte[] { 0, 0, 0, 0, 2, 2, 2, 2, 10, 20, 30, 40, 11, 21, 31, 41 }, new byte[] { 1, 1, 1, 1, 11, 21, 31, 41 })]
    // A column of two to one: the two above each other.
    [InlineData(1, 2, 1, 1, new byte[] { 255, 255, 255, 255, 0, 0, 0, 0 }, new byte[] { 128, 128, 128, 128 })]
    public void Downsample_AveragesTheTexelsEachTargetTexelCovers(int width, int height, int targetWidth, int targetHeight, byte[] source, byte[] expected)
    {
        var target = new byte[targetWidth * targetHeight * 4];
        GpuTextureCache.Downsample(source, width, height, target, targetWidth, targetHeight);
        Assert.Equal(expected, target);
    }

    [Fact]
    public void Downsample_A4x4Quarters_KeepsEachQuarter()
    {
        var source = new byte[4 * 4 * 4];
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                byte value = (byte)((x < 2 ? 0 : 100) + (y < 2 ? 0 : 50));
                source.AsSpan(((y * 4) + x) * 4, 4).Fill(value);
            }
        }

        var target = new byte[2 * 2 * 4];
        GpuTextureCache.Downsample(source, 4, 4, target, 2, 2);
        Assert.Equal(new byte[] { 0, 0, 0, 0, 100, 100, 100, 100, 50, 50, 50, 50, 150, 150, 150, 150 }, target);
    }
}
