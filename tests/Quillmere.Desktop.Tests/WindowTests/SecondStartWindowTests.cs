/*
 * Runs two game processes against one save folder and checks what the second start does to the
 * first one's window. The theory starts the first game, brings its window to companion size or
 * minimises it, then starts the second with the same folder and environment. After the second has
 * exited, the first must be active at full size and own exactly one socket file, which must be
 * gone once it closes. Waits only give the desktop time; the asserts after them decide the result.
 */
using Quillmere.Desktop.CompanionMode;

namespace Quillmere.Desktop.Tests.WindowTests;

/// <summary>
/// Starting the game again while it runs: the second start hands its request to the running game
/// and leaves, and the player finds the full window in front, focused.
/// </summary>
[Collection("window")]
public sealed class SecondStartWindowTests : IClassFixture<DesktopServer>
{
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(60);
    private readonly DesktopServer _desktop;

    public SecondStartWindowTests(DesktopServer desktop) => _desktop = desktop;

    private static Dictionary<string, object> Returning() => new()
    {
        ["FirstEnter"] = 1, ["DOG"] = 1, ["Name"] = 1, ["Lan"] = "en", ["Bone"] = 4321, ["JiE"] = 71, ["KouKe"] = 62, ["KaiXin"] = 53,
    };

    /// <summary>
    /// Gives up silently at the timeout, so a caller that depends on the condition has to assert it
    /// afterwards.
    /// </summary>
    private static void Until(Func<bool> done, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline && !done()) Thread.Sleep(100);
    }

    private static string Active(GameProcess game) => game.Xdo("getactivewindow").Trim();

    private static (int W, int H) Size(GameProcess game, string window)
    {
        var g = game.Geometry(window);
        return (g.Width, g.Height);
    }

    // The runtime folder is the session's place for the socket; without one the save folder holds it.
    [DesktopTheory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_second_start_brings_the_running_game_forward_in_its_full_window_and_exits_0(bool fromCompanion, bool runtimeFolder)
    {
        var display = _desktop.Require();
        _desktop.Compositing(true);
        // Created in both cases, even when the game is not pointed at it, so the clean-up can
        // delete it unconditionally.
        var runtime = Directory.CreateTempSubdirectory("quillmere-runtime-").FullName;
        var environment = new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = runtimeFolder ? runtime : "" };
        try
        {
            // Companion mode gets the same --size, because 540x960 is the size its window must
            // come back to.
            var args = fromCompanion ? new[] { "--companion", "--size", "540x960" } : ["--size", "540x960"];
            using var first = new GameProcess(display, Returning(), environment, args);
            var window = first.WaitForWindow(TimeSpan.FromSeconds(20));
            if (fromCompanion)
            {
                var companion = CompanionLayout.WindowSize(1);
                Until(() => Size(first, window) == companion, TimeSpan.FromSeconds(20));
                Assert.Equal(companion, Size(first, window));
            }
            else
            {
                // Out of the way: minimised, nothing of it is active.
                Until(() => Active(first) == window, TimeSpan.FromSeconds(10));
                // The window has been given time to become active first; otherwise the next wait
                // could be met merely because it had not been activated yet.
                first.Xdo("windowminimize", "--sync", window);
                Until(() => Active(first) != window, TimeSpan.FromSeconds(5));
                Assert.NotEqual(window, Active(first));
            }

            using (var second = GameProcess.Again(display, first.Folder, environment))
            {
                Assert.Equal(0, second.WaitForExit(ExitTimeout));
                Assert.Equal("", second.Errors.Trim());
            }
            // Focus and size are awaited together, as one may change before the other. After the
            // minimised start the size was 540x960 already, so there the wait is for focus.
            Until(() => Active(first) == window && Size(first, window) == (540, 960), TimeSpan.FromSeconds(10));
            Assert.True(Active(first) == window, "the game's window is not the active one; its log:\n" + first.Errors);
            Assert.Equal((540, 960), Size(first, window));
            Assert.DoesNotContain("SKIP_TASKBAR", _desktop.Xprop("-id", window, "_NET_WM_STATE"));
            // The path found here is kept, so the check after the exit looks at this very file.
            var socket = runtimeFolder ? Directory.GetFiles(runtime, "quillmere-*.sock") : Directory.GetFiles(Path.Combine(first.Folder, "data"), "quillmere.sock");
            Assert.Single(socket);
            // A close request lets the game shut down by itself, which the exit code and the
            // socket's removal depend on.
            X11.RequestClose(display, ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(0, first.WaitForExit(ExitTimeout));
            // The socket goes with the game.
            Assert.False(File.Exists(socket[0]), "the socket was left behind");
        }
        finally
        {
            // The first game is disposed on leaving the try block, so its process is dealt with
            // before its runtime folder goes.
            Directory.Delete(runtime, recursive: true);
        }
    }
}
