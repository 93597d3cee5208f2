/*
 * Taps F11 twice in a running game and reads after each tap whether the window's state holds
 * _NET_WM_STATE_FULLSCREEN. The size taken before the first tap is the measure for the size after
 * the second.
 */
namespace Quillmere.Desktop.Tests.WindowTests;

/// <summary>Full screen as the window manager is told it, on a desktop with a window manager.</summary>
[Collection("window")]
public sealed class FullScreenHintWindowTests(DesktopServer desktop) : IClassFixture<DesktopServer>
{
    [DesktopFact]
    public void F11_tells_the_window_manager_the_window_is_full_screen_and_a_second_F11_takes_it_back()
    {
        var display = desktop.Require();
        using var game = new GameProcess(display, "--size", "540x960", "--lang", "en", "--seed", "3", "--quit-after", "20");
        var window = game.WaitForWindow(TimeSpan.FromSeconds(20));
        // The size read next is what the last size check compares with, so the window must have
        // stopped changing by now.
        Thread.Sleep(2500);
        var before = game.Geometry(window);
        Assert.DoesNotContain("_NET_WM_STATE_FULLSCREEN", desktop.WindowState(window));

        game.Tap(window, "F11");
        Assert.Contains("_NET_WM_STATE_FULLSCREEN", desktop.WindowStateOnceSettled(window, s => s.Contains("_NET_WM_STATE_FULLSCREEN")));

        game.Tap(window, "F11");
        Assert.DoesNotContain("_NET_WM_STATE_FULLSCREEN", desktop.WindowStateOnceSettled(window, s => !s.Contains("_NET_WM_STATE_FULLSCREEN")));
        // Out of full screen the window has its own size again, not the monitor's.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        var after = game.Geometry(window);
        // State and size can change at different moments, so the size is polled; when time runs
        // out the loop just ends and the assertion shows both sizes.
        while (DateTime.UtcNow < deadline && (after.Width, after.Height) != (before.Width, before.Height))
        {
            Thread.Sleep(100);
            after = game.Geometry(window);
        }
        Assert.Equal((before.Width, before.Height), (after.Width, after.Height));
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
    }
}
