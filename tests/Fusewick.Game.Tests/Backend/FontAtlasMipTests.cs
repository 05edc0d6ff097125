/*
 * Checks the mip chain that FontAtlas builds for an RGBA image: one byte array holding the full
 * image first, then each halved level down to a single texel. Image makes the input from a
 * function of position and channel, and Chain asks for the length, allocates exactly that much and
 * has it filled. The tests then slice the array by byte offset to reach a level.
 */
using Fusewick.Engine.Raylib.Text;

namespace Fusewick.Game.Tests.Backend;

public class FontAtlasMipTests
{
    static byte[] Chain(byte[] image, int w, int h, out int levels)
    {
        var chain = new byte[FontAtlas.MipChainLength(w, h, out levels)];
        FontAtlas.WriteMipChain(image, w, h, chain);
        return chain;
    }

    static byte[] Image(int w, int h, Func<int, int, int, byte> texel)
    {
        var p = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                for (int c = 0; c < 4; c++) p[(y * w + x) * 4 + c] = texel(x, y, c);
        return p;
    }

    [Theory]
    [InlineData(1024, 512, 11)]
    [InlineData(1024, 4096, 13)]
    [InlineData(4, 1, 3)]
    [InlineData(1, 1, 1)]
    public void The_chain_runs_down_to_one_texel_after_the_untouched_image(int w, int h, int levels)
    {
        var image = Image(w, h, (x, y, c) => (byte)(x * 7 + y * 13 + c));
        var chain = Chain(image, w, h, out int count);
        Assert.Equal(levels, count);
        long size = 0;
        // Each side halves on its own and stops at 1, so 4x1 gives 4x1, 2x1 and 1x1: three levels
        // and (4 + 2 + 1) * 4 = 28 bytes.
        for (int i = 0, lw = w, lh = h; i < count; i++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) size += lw * lh * 4;
        Assert.Equal(size, chain.LongLength);
        Assert.Equal(image, chain[..image.Length]);
    }

    [Fact]
    public void A_texel_is_the_rounded_blend_across_then_down_of_the_four_it_covers()
    {
        // 255, 0 / 0, 0: across 128 and 0, down 64. 1, 0 / 0, 0: 1 and 0, then 1, where a rounded mean
        // of the four gives 0 and differs from the driver's. 0, 9 / 9, 9: 5 and 9, then 7.
        var image = new byte[]
        {
            255, 1, 0, 255,   0, 0, 9, 0,
            0, 0, 9, 0,       0, 0, 9, 0,
        };
        var chain = Chain(image, 2, 2, out _);
        // The 2x2 image takes the first 16 bytes, so what follows is the single texel of level 1.
        Assert.Equal(new byte[] { 64, 1, 7, 64 }, chain[16..]);
    }

    [Fact]
    public void Blank_and_solid_areas_stay_as_they_are_down_the_chain()
    {
        // The edge lies at x = 4, an even column, so no block of two by two texels mixes both
        // values and the halved image has a sharp edge at x = 2.
        var chain = Chain(Image(8, 4, (x, _, c) => x < 4 ? (byte)0 : (byte)255), 8, 4, out _);
        var level1 = chain.AsSpan(8 * 4 * 4, 4 * 2 * 4).ToArray();
        Assert.Equal(Image(4, 2, (x, _, _) => x < 2 ? (byte)0 : (byte)255), level1);
    }
}
