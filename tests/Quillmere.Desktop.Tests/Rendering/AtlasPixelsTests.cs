using System.Numerics;
using Quillmere.Desktop.Pictures;
using Quillmere.Desktop.Rendering;

namespace Quillmere.Desktop.Tests.Rendering;

/// <summary>
/// A picture on a shared page must look exactly as it did in a texture of its own, clamped to its
/// edge: sampled with linear filtering anywhere over its quad, it never reads a neighbour's pixel.
/// </summary>
public sealed class AtlasPixelsTests
{
    private static PixelImage Picture(int w, int h, int seed)
    {
        var random = new Random(seed);
        var pixels = new byte[w * h * 4];
        random.NextBytes(pixels);
        return new PixelImage(pixels, w, h);
    }

    // Linear filtering as a GPU does it: texel centres at half-integers, coordinates clamped to the texture.
    private static double Sample(PixelImage image, double u, double v, int channel)
    {
        double x = u * image.Width - 0.5, y = v * image.Height - 0.5;
        int x0 = (int)Math.Floor(x), y0 = (int)Math.Floor(y);
        double fx = x - x0, fy = y - y0;
        double Texel(int i, int j) =>
            image.Pixels[(Math.Clamp(j, 0, image.Height - 1) * image.Width + Math.Clamp(i, 0, image.Width - 1)) * 4 + channel];
        return (1 - fy) * ((1 - fx) * Texel(x0, y0) + fx * Texel(x0 + 1, y0)) + fy * ((1 - fx) * Texel(x0, y0 + 1) + fx * Texel(x0 + 1, y0 + 1));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(40, 25)]
    public void A_padded_picture_on_a_page_samples_as_its_own_clamped_texture_does(int w, int h)
    {
        var picture = Picture(w, h, w * 31 + h);
        var padded = AtlasPixels.Pad(picture, AtlasPages.Pad);
        Assert.Equal((w + 2 * AtlasPages.Pad, h + 2 * AtlasPages.Pad), (padded.Width, padded.Height));

        // The padded picture at the far corner of a page, its neighbours' pixels all white around it.
        const int side = 128;
        var slot = new AtlasSlot(0, side - padded.Width, side - padded.Height, padded.Width, padded.Height);
        var page = new byte[side * side * 4];
        Array.Fill(page, (byte)255);
        for (var y = 0; y < padded.Height; y++)
            Buffer.BlockCopy(padded.Pixels, y * padded.Width * 4, page, ((slot.Y + y) * side + slot.X) * 4, padded.Width * 4);
        var pageImage = new PixelImage(page, side, side);
        var t = At(slot, w, h, side);

        // Pixel centres of quads from a tenth to eight times the picture's size, the edges included.
        var random = new Random(3);
        for (var i = 0; i < 2000; i++)
        {
            var u = i < 4 ? i % 2 : random.NextDouble();
            var v = i < 4 ? i / 2 : random.NextDouble();
            for (var c = 0; c < 4; c++)
            {
                Assert.Equal(Sample(picture, u, v, c), Sample(pageImage, t.U0 + u * (t.U1 - t.U0), t.V0 + v * (t.V1 - t.V0), c), 6);
            }
        }
    }

    // The mapping of PagedTexture.At, on a page of another side.
    private static (double U0, double V0, double U1, double V1) At(AtlasSlot slot, int w, int h, int side) =>
        ((slot.X + AtlasPages.Pad) / (double)side, (slot.Y + AtlasPages.Pad) / (double)side,
            (slot.X + AtlasPages.Pad + w) / (double)side, (slot.Y + AtlasPages.Pad + h) / (double)side);

    [Fact]
    public void Texture_coordinates_on_a_page_run_from_the_first_pixel_of_the_picture_to_past_its_last()
    {
        // Across by the page's width, down by its height; both are powers of two, so the
        // coordinates are exact: the same texels are read as from any other page of such sides.
        var t = PagedTexture.At(new AtlasSlot(0, 100, 200, 54, 24), 50, 20);
        Assert.Equal((102f, 202f, 152f, 222f), (t.U(0) * AtlasPages.Side, t.V(0) * AtlasPages.Rows, t.U(1) * AtlasPages.Side, t.V(1) * AtlasPages.Rows));
        Assert.True(BitOperations.IsPow2(AtlasPages.Side) && BitOperations.IsPow2(AtlasPages.Rows));
        // A mirrored or cropped part maps the same way.
        Assert.Equal(127f, t.U(0.5f) * AtlasPages.Side, 3);
        Assert.Equal(212f, t.V(0.5f) * AtlasPages.Rows, 3);
    }

    [Theory]
    [InlineData(new byte[] { 255, 255, 255, 255, 255, 255, 255, 255 }, true)]
    [InlineData(new byte[] { 0, 0, 0, 0, 0, 0, 0, 0 }, true)]
    [InlineData(new byte[] { 255, 255, 255, 255, 255, 255, 255, 254 }, false)]
    [InlineData(new byte[] { 10, 20, 30, 40, 10, 20, 31, 40 }, false)]
    public void A_picture_of_one_colour_is_told_from_one_with_any_other_pixel(byte[] pixels, bool uniform)
    {
        var image = new PixelImage(pixels, 2, 1);
        Assert.Equal(uniform, AtlasPixels.IsUniform(image));
        Assert.Equal(pixels[..4], AtlasPixels.FirstPixel(image).Pixels);
    }

    [Theory]
    // The evening sheet at its size on screen: one colour for good.
    [InlineData(800, 800, -1, true, true)]
    [InlineData(32, 40, -1, true, true)]
    // A picture growing in from nothing, rasterised at a few pixels: one pixel now, drawn again larger.
    [InlineData(1, 1, -1, true, false)]
    [InlineData(31, 64, -1, true, false)]
    [InlineData(64, 64, 4095, false, false)]
    public void A_raster_of_one_colour_is_trusted_for_every_size_only_when_large(int w, int h, int odd, bool onePixel, bool atAnySize)
    {
        var pixels = new byte[w * h * 4];
        Array.Fill(pixels, (byte)255);
        if (odd >= 0) pixels[odd * 4 + 1] = 0;
        Assert.Equal((onePixel, atAnySize), AtlasPixels.OneColour(new PixelImage(pixels, w, h)));
    }

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(176, 176, true)]
    [InlineData(1020, 10, true)]
    [InlineData(10, 508, true)]
    // More than a sixteenth of a page once padded: the main screen's wooden bars, its background.
    [InlineData(178, 178, false)]
    [InlineData(540, 130, false)]
    [InlineData(540, 750, false)]
    // Wider or taller than a page.
    [InlineData(1021, 10, false)]
    [InlineData(10, 509, false)]
    public void Only_pictures_up_to_a_sixteenth_of_a_page_share_one(int w, int h, bool shared) =>
        Assert.Equal(shared, AtlasPages.Takes(w, h));
}
