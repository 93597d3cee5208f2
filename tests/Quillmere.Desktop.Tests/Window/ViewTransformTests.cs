/*
 * Pins down the mapping between window pixels, with y growing downwards, and a virtual screen 1080
 * units wide with y growing upwards. Each test builds a ViewTransform from a window size and
 * compares its scale, play area or converted points with worked numbers. Windows between 9:16 and
 * 9:21 are filled; others get a centred play area with a backdrop around it.
 */
using System.Numerics;
using Quillmere.Desktop.Window;

namespace Quillmere.Desktop.Tests.Window;

public class ViewTransformTests
{
    [Theory]
    // window size, virtual height, pixels per unit, whether a backdrop shows
    [InlineData(540, 960, 1920f, 0.5f, false)]
    [InlineData(1080, 1920, 1920f, 1f, false)]
    [InlineData(270, 480, 1920f, 0.25f, false)]
    [InlineData(1080, 2400, 2400f, 1f, false)]
    [InlineData(900, 2100, 2520f, 0.8333333f, false)]
    // wider than 9:16: the tallest portrait area, backdrop at the sides
    [InlineData(600, 800, 1920f, 0.4166667f, true)]
    [InlineData(1280, 720, 1920f, 0.375f, true)]
    [InlineData(1920, 1080, 1920f, 0.5625f, true)]
    // taller than 9:21: the widest, backdrop above and below
    [InlineData(300, 900, 2520f, 0.2777778f, true)]
    public void Virtual_screen_is_1080_wide_and_between_9_16_and_9_21(int w, int h, float virtualHeight, float scale, bool backdrop)
    {
        // For 900x2100 the scale is 900 / 1080 = 0.8333, and 2100 / 0.8333 gives a height of 2520.
        // For 1280x720 the height limits instead: 720 / 1920 = 0.375, so the area is 405 pixels
        // wide.
        var t = new ViewTransform(w, h);
        Assert.Equal(virtualHeight, t.VirtualHeight, 3);
        Assert.Equal(scale, t.Scale, 5);
        Assert.Equal(backdrop, t.Area.HasBackdrop);
        // The play area fits the window and is centred in it.
        Assert.True(t.Area.PixelWidth <= w + 0.01f && t.Area.PixelHeight <= h + 0.01f);
        // The edge may lie up to a pixel before the exact centre, as with 1280x720, where 437.5
        // becomes 437.
        Assert.InRange(t.Area.Left, (w - t.Area.PixelWidth) / 2 - 1, (w - t.Area.PixelWidth) / 2 + 0.01f);
        Assert.InRange(t.Area.Top, (h - t.Area.PixelHeight) / 2 - 1, (h - t.Area.PixelHeight) / 2 + 0.01f);
    }

    [Theory]
    // window size, a virtual point, where it lands in the window
    [InlineData(540, 960, 0f, 0f, 0f, 960f)]
    [InlineData(540, 960, 1080f, 1920f, 540f, 0f)]
    [InlineData(540, 960, 540f, 960f, 270f, 480f)]
    [InlineData(1080, 1920, 100f, 200f, 100f, 1720f)]
    [InlineData(600, 800, 1080f, 0f, 525f, 800f)]
    [InlineData(600, 800, 0f, 1920f, 75f, 0f)]
    [InlineData(1280, 720, 540f, 100f, 639.5f, 682.5f)]
    [InlineData(300, 900, 0f, 0f, 0f, 800f)]
    [InlineData(300, 900, 1080f, 2520f, 300f, 100f)]
    public void Corners_and_centre_land_where_expected(int w, int h, float vx, float vy, float px, float py)
    {
        var t = new ViewTransform(w, h);
        // For (540, 100) in 1280x720, x is 437 + 540 * 0.375 = 639.5 and y is 720 - 100 * 0.375 =
        // 682.5.
        var p = t.ToWindow(new Vector2(vx, vy));
        Assert.Equal(px, p.X, 3);
        Assert.Equal(py, p.Y, 3);
        var back = t.ToVirtual(p);
        Assert.Equal(vx, back.X, 3);
        Assert.Equal(vy, back.Y, 3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(777, 1333)]
    [InlineData(1920, 1080)]
    [InlineData(1, 1)]
    public void Window_to_virtual_and_back_is_the_identity(int w, int h)
    {
        var t = new ViewTransform(w, h);
        for (var i = 0; i <= 10; i++)
        {
            // The points run from the bottom left corner of the window to the top right, so at
            // 1920x1080 they also cross the backdrop.
            var p = new Vector2(w * i / 10f, h * (10 - i) / 10f);
            var round = t.ToWindow(t.ToVirtual(p));
            Assert.Equal(p.X, round.X, 2);
            Assert.Equal(p.Y, round.Y, 2);
        }
    }

    [Fact]
    public void A_rectangle_given_by_its_bottom_left_corner_becomes_top_left()
    {
        var t = new ViewTransform(540, 960);
        // At scale 0.5 the rectangle is 100x50 with its bottom 50 pixels above the window's lower
        // edge, so its top is at 960 - 50 - 50 = 860.
        Assert.Equal((50f, 860f, 100f, 50f), t.ToWindowRect(100, 100, 200, 100));
        Assert.Equal((0f, 0f, 540f, 960f), t.ToWindowRect(0, 0, 1080, 1920));
    }

    [Theory]
    // window size and a pixel on the backdrop
    [InlineData(1920, 1080, 100, 540)]
    [InlineData(1920, 1080, 1800, 20)]
    [InlineData(300, 900, 150, 50)]
    [InlineData(300, 900, 150, 850)]
    public void A_backdrop_pixel_lies_outside_the_virtual_screen(int w, int h, int px, int py)
    {
        var t = new ViewTransform(w, h);
        // The conversion does not clamp: a backdrop pixel gives a point beyond the virtual screen,
        // which is how a click there can be told apart. The window's centre is the counter-check.
        Assert.False(Quillmere.Platform.PlayArea.Contains(t.ToVirtual(new Vector2(px, py)), ViewTransform.VirtualWidth, t.VirtualHeight));
        Assert.True(Quillmere.Platform.PlayArea.Contains(t.ToVirtual(new Vector2(w / 2f, h / 2f)), ViewTransform.VirtualWidth, t.VirtualHeight));
    }

    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(2f, 2f, 1f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(float.NaN, 1f, 0.5f)]
    [InlineData(9f, 4f, 2f)]
    public void Pictures_are_rasterised_at_the_framebuffers_density(float pixelScale, float kept, float raster)
    {
        var t = new ViewTransform(540, 960, pixelScale);
        // The density is held between 1 and 4, and NaN counts as 1. RasterScale is the kept value
        // times the scale of 0.5.
        Assert.Equal(kept, t.PixelScale);
        Assert.Equal(raster, t.RasterScale, 5);
        // Drawing stays in window pixels; only the rasters grow.
        Assert.Equal(0.5f, t.Scale, 5);
    }

    [Fact]
    public void A_degenerate_window_does_not_divide_by_zero()
    {
        var t = new ViewTransform(0, 0);
        Assert.True(float.IsFinite(t.VirtualHeight) && float.IsFinite(t.Scale));
    }
}
