/*
 * Checks BackdropPixels.Soften, which rewrites an RGBA buffer in place, on a flat picture, on a
 * hard edge beside transparency and on a buffer of the wrong length. Fill builds each input from a
 * colour function of x and y, and the tests read the same array back after the call.
 */
using Quillmere.Desktop.Rendering;

namespace Quillmere.Desktop.Tests.Rendering;

public sealed class BackdropPixelsTests
{
    private static byte[] Fill(int w, int h, Func<int, int, (byte R, byte G, byte B, byte A)> at)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var (r, g, b, a) = at(x, y);
            var i = (y * w + x) * 4;
            (px[i], px[i + 1], px[i + 2], px[i + 3]) = (r, g, b, a);
        }
        return px;
    }

    [Fact]
    public void A_flat_picture_stays_flat_darker_and_opaque()
    {
        var px = Fill(16, 9, (_, _) => (240, 200, 160, 255));
        BackdropPixels.Soften(px, 16, 9);
        // Each pixel is compared with the first, so the borders must come out like the middle.
        for (var i = 0; i < px.Length; i += 4)
        {
            Assert.Equal(px[0], px[i]);
            Assert.Equal(px[1], px[i + 1]);
            Assert.Equal(255, px[i + 3]);
        }
        Assert.True(px[0] < 240 && px[1] < 200 && px[2] < 160);
        Assert.True(px[0] > px[1] && px[1] > px[2], "the warm order of the channels is kept");
    }

    [Fact]
    public void A_hard_edge_is_blurred_over_several_pixels_and_transparency_becomes_the_shade()
    {
        const int w = 32;
        var px = Fill(w, 4, (x, _) => x < w / 2 ? ((byte)255, (byte)255, (byte)255, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)0));
        BackdropPixels.Soften(px, w, 4);
        // Red values of the second row, whose first byte is at w * 4; the input varies only with
        // x.
        var row = Enumerable.Range(0, w).Select(x => (int)px[(w + x) * 4]).ToArray();
        // Strictly falling across the edge: no step from one pixel to the next stays a jump.
        var steps = 0;
        for (var x = 1; x < w; x++)
        {
            Assert.True(row[x] <= row[x - 1]);
            if (row[x] < row[x - 1]) steps++;
            // Before softening, the edge is a single drop from 255 to 0.
            Assert.True(row[x - 1] - row[x] < 60, $"a jump of {row[x - 1] - row[x]} at {x}");
        }
        Assert.True(steps >= 5);
        // The transparent half ends as the shade itself, not black.
        Assert.Equal(BackdropPixels.Shade.R, px[(w + w - 1) * 4]);
        Assert.Equal(255, px[(w + w - 1) * 4 + 3]);
    }

    [Fact]
    public void A_buffer_of_the_wrong_size_is_refused()
    {
        // Two by two pixels take 16 bytes, so 10 do not match.
        Assert.Throws<ArgumentException>(() => BackdropPixels.Soften(new byte[10], 2, 2));
    }
}
