/*
 * Checks a chain of RGBA mip levels held in one byte array: how many levels and bytes a size
 * needs, how texels are averaged, and that buffers of the wrong length are refused. The chain
 * begins with a copy of the top picture, and the smaller levels follow it without gaps.
 */
namespace RicketyRails.Desktop.Tests;

public class MipChainTests
{
    /// <summary>
    /// A side halves until it is 1 and then stays: 4x1, 2x1 and 1x1 make 7 texels of 4 bytes, 28 in
    /// all.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(2, 2, 2, 20)]
    [InlineData(4, 1, 3, 28)]
    [InlineData(1, 4, 3, 28)]
    [InlineData(64, 128, 8, (64 * 128 + 32 * 64 + 16 * 32 + 8 * 16 + 4 * 8 + 2 * 4 + 1 * 2 + 1) * 4)]
    public void Levels_go_down_to_one_texel(int w, int h, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.Levels(w, h));
        Assert.Equal(bytes, MipChain.Bytes(w, h));
    }

    static byte[] Grey(params byte[] values) => values.SelectMany(v => new[] { v, v, v, (byte)255 }).ToArray();

    [Theory]
    // Rounded across, then down: 0 1 over 0 0 gives 1 where the plain rounded mean would give 0.
    [InlineData(new byte[] { 0, 1, 0, 0 }, 2, 2, new byte[] { 1 })]
    [InlineData(new byte[] { 10, 20, 30, 40 }, 2, 2, new byte[] { 25 })]
    [InlineData(new byte[] { 255, 255, 255, 254 }, 2, 2, new byte[] { 255 })]
    // A row or a column: only the long side halves.
    [InlineData(new byte[] { 10, 20, 30, 40 }, 4, 1, new byte[] { 15, 35, 25 })]
    [InlineData(new byte[] { 10, 20, 30, 40 }, 1, 4, new byte[] { 15, 35, 25 })]
    // 4x2: two texels of 2x1, then one.
    [InlineData(new byte[] { 0, 2, 4, 6, 8, 10, 12, 14 }, 4, 2, new byte[] { 5, 9, 7 })]
    public void Each_level_is_the_mean_of_the_texels_above_it(byte[] top, int w, int h, byte[] below)
    {
        var chain = new byte[MipChain.Bytes(w, h)];
        MipChain.Build(Grey(top), w, h, chain);
        Assert.Equal(Grey(top), chain[..(w * h * 4)]);
        Assert.Equal(Grey(below), chain[(w * h * 4)..]);
    }

    [Fact]
    public void Colours_and_alpha_are_each_averaged_on_their_own()
    {
        byte[] px = [200, 0, 0, 255, 0, 100, 0, 0, 0, 0, 50, 255, 0, 0, 0, 0];
        var chain = new byte[MipChain.Bytes(2, 2)];
        MipChain.Build(px, 2, 2, chain);
        // Blue goes from 50 and 0 to 25 across, then from 0 and 25 to 13 down. The green texel has
        // alpha 0 and still counts in full.
        Assert.Equal(new byte[] { 50, 25, 13, 128 }, chain[16..]);
    }

    [Fact]
    public void Sizes_that_do_not_fit_are_refused()
    {
        // A 2x2 picture takes 16 bytes and its chain 20, so each call has just one buffer too
        // short.
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[12], 2, 2, new byte[20]));
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[16], 2, 2, new byte[19]));
    }
}
