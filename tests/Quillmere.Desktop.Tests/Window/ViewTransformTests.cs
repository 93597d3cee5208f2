using System.Numerics;
using Quillmere.Desktop.Window;

namespace Quillmere.Desktop.Tests.Window;

public class ViewTransformTests
{
    [Theory]
    [InlineData(540, 960, 1920f, 0.5f)]
    [InlineData(1080, 1920, 1920f, 1f)]
    [InlineData(270, 480, 1920f, 0.25f)]
    [InlineData(600, 800, 1440f, 0.5555556f)]
    [InlineData(1280, 720, 607.5f, 1.1851852f)]
    public void Virtual_screen_is_1080_wide_and_as_tall_as_the_window_shape(int w, int h, float virtualHeight, float scale)
    {
        var t = new ViewTransform(w, h);
        Assert.Equal(virtualHeight, t.VirtualHeight, 3);
        Assert.Equal(scale, t.Scale, 5);
    }

    [Theory]
    // window size, a virtual point, where it lands in the window
    [InlineData(540, 960, 0f, 0f, 0f, 960f)]
    [InlineData(540, 960, 1080f, 1920f, 540f, 0f)]
    [InlineData(540, 960, 540f, 960f, 270f, 480f)]
    [InlineData(1080, 1920, 100f, 200f, 100f, 1720f)]
    [InlineData(600, 800, 1080f, 0f, 600f, 800f)]
    [InlineData(1280, 720, 540f, 100f, 640f, 601.48148f)]
    public void Corners_and_centre_land_where_expected(int w, int h, float vx, float vy, float px, float py)
    {
        var t = new ViewTransform(w, h);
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
        Assert.Equal((50f, 860f, 100f, 50f), t.ToWindowRect(100, 100, 200, 100));
        Assert.Equal((0f, 0f, 540f, 960f), t.ToWindowRect(0, 0, 1080, 1920));
    }

    [Fact]
    public void A_degenerate_window_does_not_divide_by_zero()
    {
        var t = new ViewTransform(0, 0);
        Assert.True(float.IsFinite(t.VirtualHeight) && float.IsFinite(t.Scale));
    }
}
