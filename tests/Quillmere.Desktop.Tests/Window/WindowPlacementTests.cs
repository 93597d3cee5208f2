/*
 * Checks where and how large the game's window opens. Choose takes the size asked for on the
 * command line, the remembered state and the connected monitors, and the tests vary one of these
 * at a time. A requested size goes first, then a remembered size and place that fit a monitor,
 * then the default portrait size. Monitors are plain values here, so no real screen is involved.
 */
using Quillmere.Desktop.Window;

namespace Quillmere.Desktop.Tests.Window;

public sealed class WindowPlacementTests
{
    /// <summary>
    /// The second rectangle is the work area: a panel moves its top down and takes the same amount
    /// off its height.
    /// </summary>
    private static MonitorInfo Monitor(int x, int y, int w, int h, int panelTop = 0) =>
        new(new ScreenRect(x, y, w, h), new ScreenRect(x, y + panelTop, w, h - panelTop));

    private static readonly MonitorInfo[] Landscape = [Monitor(0, 0, 1920, 1080)];

    [Theory]
    // work area, the first window (largest 9:16 no taller than 90% of it, at least 270x480)
    [InlineData(1920, 1080, 546, 972)]
    [InlineData(1280, 1024, 518, 921)]
    [InlineData(1920, 1044, 528, 939)]
    [InlineData(3840, 2160, 1093, 1944)]
    [InlineData(800, 480, 270, 480)]
    [InlineData(400, 1080, 400, 711)]
    public void The_first_window_is_the_largest_portrait_one_the_work_area_holds(int workW, int workH, int w, int h)
    {
        // For 1920x1080, 90% of the height is 972 and 9/16 of that is 546, rounded down. A
        // 480-pixel work area would give 432, so the minimum of 270x480 applies; a width of 400
        // limits the height to 711.
        var p = WindowPlacement.Choose(null, new WindowState(), [Monitor(0, 0, workW, workH)]);
        Assert.Equal((w, h), (p.Width, p.Height));
        Assert.Null(p.Note);
        // Centred in the work area.
        Assert.Equal(((workW - w) / 2, Math.Max(0, (workH - h) / 2)), p.Position);
    }

    [Fact]
    public void A_panel_at_the_top_moves_and_shrinks_the_first_window()
    {
        var p = WindowPlacement.Choose(null, new WindowState(), [Monitor(1920, 0, 1920, 1080, panelTop: 36)]);
        Assert.Equal((528, 939), (p.Width, p.Height));
        // The offset of the monitor and the panel are both added, which gives (2616, 88).
        Assert.Equal((1920 + (1920 - 528) / 2, 36 + (1044 - 939) / 2), p.Position);
    }

    [Theory]
    // requested size on a 1280x1024 screen, what opens, whether one line says so
    [InlineData(1080, 1920, 518, 921, true)]
    [InlineData(720, 1000, 720, 1000, false)]
    [InlineData(540, 960, 540, 960, false)]
    [InlineData(2560, 1440, 1280, 720, true)]
    [InlineData(4000, 400, 1280, 480, true)]
    public void A_size_larger_than_the_screen_is_cut_down_keeping_its_shape(int w, int h, int ow, int oh, bool said)
    {
        var p = WindowPlacement.Choose((w, h), new WindowState(), [Monitor(0, 0, 1280, 1024)]);
        // 2560x1440 is halved to 1280x720, while 4000x400 would shrink to a height of 128 and is
        // raised to 480. 720x1000 stays as it is, since the 90% limit does not cut a size that
        // fits the screen.
        Assert.Equal((ow, oh), (p.Width, p.Height));
        Assert.Equal(said, p.Note is not null);
        if (said)
        {
            Assert.Contains($"{w}x{h}", p.Note);
            Assert.Contains($"{ow}x{oh}", p.Note);
            Assert.DoesNotContain('\n', p.Note!);
        }
        Assert.Equal(((1280 - ow) / 2, Math.Max(0, (1024 - oh) / 2)), p.Position);
        Assert.False(p.Fullscreen);
    }

    [Theory]
    // saved size and place; whether they are used with these two monitors side by side
    [InlineData(500, 900, 100, 50, true)]
    [InlineData(500, 900, 2000, 60, true)]
    [InlineData(500, 900, 1600, 50, false)]
    [InlineData(500, 900, 100, 500, false)]
    [InlineData(500, 900, -400, 50, false)]
    [InlineData(500, 900, 5000, 50, false)]
    public void The_last_size_and_place_come_back_only_when_they_fit_a_connected_monitor(int w, int h, int x, int y, bool restored)
    {
        MonitorInfo[] two = [Monitor(0, 0, 1920, 1080), Monitor(1920, 0, 1280, 1024)];
        var saved = new WindowState { Size = (w, h), Position = (x, y), Fullscreen = true };
        // The whole window must lie on one monitor: at x 1600 it would reach 2100, across the
        // border at 1920, and at y 500 it would end at 1400, below the screen.
        var p = WindowPlacement.Choose(null, saved, two);
        // A place that does not fit discards the saved size too, and the default window opens
        // centred on the first monitor.
        if (restored) Assert.Equal((w, h, (x, y)), (p.Width, p.Height, p.Position!.Value));
        else Assert.Equal((546, 972, (687, 54)), (p.Width, p.Height, p.Position!.Value));
        // Full screen is a choice of the player, kept on any monitor.
        Assert.True(p.Fullscreen);
    }

    [Fact]
    public void A_size_without_a_place_is_not_restored_and_the_command_line_wins_over_the_memory()
    {
        var sizeOnly = new WindowState { Size = (500, 900) };
        Assert.Equal((546, 972), (WindowPlacement.Choose(null, sizeOnly, Landscape).Width, WindowPlacement.Choose(null, sizeOnly, Landscape).Height));

        var saved = new WindowState { Size = (500, 900), Position = (10, 10), Fullscreen = true };
        var p = WindowPlacement.Choose((600, 1000), saved, Landscape);
        // A size on the command line also overrides the remembered full screen.
        Assert.Equal((600, 1000, false), (p.Width, p.Height, p.Fullscreen));
    }

    [Fact]
    public void Without_any_monitor_the_window_opens_where_the_system_puts_it()
    {
        var p = WindowPlacement.Choose(null, new WindowState(), []);
        Assert.Equal((540, 960), (p.Width, p.Height));
        Assert.Null(p.Position);
        // With no monitor to measure against, a requested size is taken uncut.
        Assert.Equal((700, 600), (WindowPlacement.Choose((700, 600), new WindowState(), []).Width, WindowPlacement.Choose((700, 600), new WindowState(), []).Height));
    }
}
