using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quillmere.Desktop.CompanionMode;
using Quillmere.Desktop.Rendering;
using Quillmere.Desktop.Window;
using Quillmere.Platform;

namespace Quillmere.Desktop.Tests.WindowTests;

/// <summary>Companion mode in a real window on a desktop with a window manager, driven by X input.</summary>
public sealed partial class CompanionWindowTests : IClassFixture<DesktopServer>
{
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(60);
    private const int ScreenHeight = 1024;
    private readonly DesktopServer _desktop;

    public CompanionWindowTests(DesktopServer desktop) => _desktop = desktop;

    private static Dictionary<string, object> Returning() => new()
    {
        ["FirstEnter"] = 1, ["DOG"] = 1, ["Name"] = 1, ["Lan"] = "en", ["Bone"] = 4321, ["JiE"] = 71, ["KouKe"] = 62, ["KaiXin"] = 53,
    };

    private static (int X, int Y, int W, int H) Geometry(GameProcess game, string window)
    {
        var values = new Dictionary<string, int>();
        foreach (var line in game.Xdo("getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = line.IndexOf('=');
            if (eq > 0 && int.TryParse(line.AsSpan(eq + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) values[line[..eq]] = v;
        }
        return (values.GetValueOrDefault("X"), values.GetValueOrDefault("Y"), values.GetValueOrDefault("WIDTH"), values.GetValueOrDefault("HEIGHT"));
    }

    private static (int X, int Y, int W, int H) WaitForSize(GameProcess game, string window, int width, int height)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        var g = Geometry(game, window);
        while (DateTime.UtcNow < deadline && (g.W, g.H) != (width, height))
        {
            Thread.Sleep(50);
            g = Geometry(game, window);
        }
        Assert.True((g.W, g.H) == (width, height), $"the window is {g.W}x{g.H}, not {width}x{height}; log:\n{game.Errors}");
        return g;
    }

    /// <summary>The window's geometry once it has held still for a quarter of a second (the window manager has done with it).</summary>
    private static (int X, int Y, int W, int H) Settled(GameProcess game, string window)
    {
        var g = Geometry(game, window);
        var since = DateTime.UtcNow;
        game.WaitFor(() =>
        {
            var now = Geometry(game, window);
            if (now != g) (g, since) = (now, DateTime.UtcNow);
            return DateTime.UtcNow - since >= TimeSpan.FromMilliseconds(250);
        }, "the window holding still", TimeSpan.FromSeconds(10));
        return g;
    }

    /// <summary>The window's _MOTIF_WM_HINTS decorations field: 0 when the window asked for no frame.</summary>
    private int? Decorations(string window)
    {
        var line = _desktop.Xprop("-id", window, "_MOTIF_WM_HINTS");
        var eq = line.IndexOf('=');
        if (eq < 0) return null;
        var fields = line[(eq + 1)..].Split(',', StringSplitOptions.TrimEntries);
        return fields.Length >= 3 ? Convert.ToInt32(fields[2], 16) : null;
    }

    [DesktopFact]
    public void Companion_start_gives_a_frameless_window_on_top_that_walks_the_bottom_edge_and_shows_the_desktop_around_the_dog()
    {
        var display = _desktop.Require();
        _desktop.Compositing(true);
        var (w, h) = CompanionLayout.WindowSize(1);
        using var game = new GameProcess(display, Returning(), "--companion", "--seed", "4", "--screenshot", "shots/own.png");
        var window = game.WaitForWindow(TimeSpan.FromSeconds(20));
        var first = WaitForSize(game, window, w, h);

        Assert.Equal(0, Decorations(window));
        var state = _desktop.WindowStateOnceSettled(window, s => s.Contains("_NET_WM_STATE_ABOVE") && s.Contains("SKIP_TASKBAR"));
        Assert.Contains("_NET_WM_STATE_ABOVE", state);
        Assert.Contains("_NET_WM_STATE_SKIP_TASKBAR", state);

        // On the desktop: always on the bottom edge, always on the screen, and walking (20 pixels
        // at least, within fifteen seconds: the dog may stand a while before it sets off).
        int lo = first.X, hi = first.X;
        game.WaitFor(() =>
        {
            Thread.Sleep(200);
            var g = Geometry(game, window);
            Assert.Equal(ScreenHeight, g.Y + g.H);
            Assert.InRange(g.X, 0, 1280 - w);
            lo = Math.Min(lo, g.X);
            hi = Math.Max(hi, g.X);
            return hi - lo >= 20;
        }, "the dog walking 20 pixels along the bottom edge", TimeSpan.FromSeconds(15));

        Assert.Equal(0, game.Quit(ExitTimeout));
        var shot = Png.Load(game.InFolder(Path.Combine("shots", "own.png")));
        Assert.Equal((w, h), (shot.Width, shot.Height));
        int clear = 0, solid = 0;
        for (var i = 3; i < shot.Pixels.Length; i += 4)
        {
            if (shot.Pixels[i] == 0) clear++;
            else if (shot.Pixels[i] == 255) solid++;
        }
        var total = w * h;
        // The corners and most of the window are see-through; the dog is solid.
        Assert.Equal(0, shot.Pixels[3]);
        Assert.Equal(0, shot.Pixels[(total - 1) * 4 + 3]);
        Assert.True(clear > total / 2, $"only {clear} of {total} pixels are transparent");
        Assert.True(solid > total / 20, $"only {solid} of {total} pixels are solid: no dog was drawn");
        // The window-state file remembers the desktop for the next start.
        Assert.Contains("\"mode\": \"companion\"", File.ReadAllText(game.InFolder(Path.Combine("config", "Quillmere", WindowState.FileName))));
    }

    [DesktopFact]
    public void C_puts_the_dog_on_the_desktop_and_a_click_on_it_brings_back_the_same_game()
    {
        var display = _desktop.Require();
        _desktop.Compositing(true);
        var (w, h) = CompanionLayout.WindowSize(1);
        using var game = new GameProcess(display, Returning(), "--size", "540x960", "--lang", "en", "--seed", "9");
        var window = game.WaitForWindow(TimeSpan.FromSeconds(20));
        WaitForSize(game, window, 540, 960);
        game.WaitForScene("BasicUI");
        // The window manager has framed and placed the window once its place holds still.
        var full = Settled(game, window);
        game.Xdo("windowactivate", "--sync", window);
        game.Xdo("key", "c");
        var small = WaitForSize(game, window, w, h);
        Assert.Equal(0, Decorations(window));
        _desktop.WindowStateOnceSettled(window, s => s.Contains("_NET_WM_STATE_ABOVE"));
        small = Settled(game, window);

        // Press on the middle of the dog's body, as a hand clicks.
        var k = CompanionLayout.PixelScale(1);
        var x = small.X + (int)(CompanionLayout.HalfWidth * k);
        var y = small.Y + (int)(CompanionLayout.Above * k) - 45;
        Pointer.Click(display, null, x, y);

        WaitForSize(game, window, full.W, full.H);
        Assert.NotEqual(0, Decorations(window) ?? 1);
        var state = _desktop.WindowStateOnceSettled(window, s => !s.Contains("_NET_WM_STATE_ABOVE") && !s.Contains("SKIP_TASKBAR"));
        Assert.DoesNotContain("_NET_WM_STATE_ABOVE", state);
        Assert.DoesNotContain("_NET_WM_STATE_SKIP_TASKBAR", state);
        game.WaitFor(() => { var g = Geometry(game, window); return (g.X, g.Y) == (full.X, full.Y); }, $"the window back at {full.X},{full.Y}", TimeSpan.FromSeconds(5));

        Assert.Equal(0, game.Quit(ExitTimeout));
        // The same bones, and needs that fell only once (at the start), as in the full game.
        using var save = JsonDocument.Parse(File.ReadAllText(game.InFolder(Path.Combine("data", PreferencesStore.FileName))));
        var root = save.RootElement;
        Assert.Equal((4321, 70, 61, 52), (root.GetProperty("Bone").GetInt32(), root.GetProperty("JiE").GetInt32(),
            root.GetProperty("KouKe").GetInt32(), root.GetProperty("KaiXin").GetInt32()));
        Assert.Contains("\"mode\": \"full\"", File.ReadAllText(game.InFolder(Path.Combine("config", "Quillmere", WindowState.FileName))));
    }

    [DesktopFact]
    public void A_tap_on_the_dog_whose_press_and_release_fall_between_two_frames_still_brings_the_game_back()
    {
        var display = _desktop.Require();
        _desktop.Compositing(true);
        var (w, h) = CompanionLayout.WindowSize(1);
        using var game = new GameProcess(display, Returning(), "--size", "540x960", "--lang", "en", "--seed", "9", "--companion");
        var window = game.WaitForWindow(TimeSpan.FromSeconds(20));
        WaitForSize(game, window, w, h);
        _desktop.WindowStateOnceSettled(window, s => s.Contains("_NET_WM_STATE_ABOVE"));
        var small = Settled(game, window);
        // One tap, no second chance: the pointer rests on the dog as a hand does (so the window
        // stops letting clicks through), then press and release go out together. The standing
        // dog draws at ten frames a second, so both reach the game between two of its frames,
        // where the window library alone sees nothing.
        var k = CompanionLayout.PixelScale(1);
        var x = small.X + (int)(CompanionLayout.HalfWidth * k);
        var y = small.Y + (int)(CompanionLayout.Above * k) - 45;
        game.Xdo("mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(Pointer.Rest);
        game.Xdo("click", "1");
        // A click waits a moment for a second one (two are a pet); then the full game comes back.
        WaitForSize(game, window, 540, 960);
        Assert.Equal(0, game.Quit(ExitTimeout));
    }

    [DesktopFact]
    public void Killed_on_the_desktop_the_game_starts_there_again_with_its_save_whole()
    {
        var display = _desktop.Require();
        _desktop.Compositing(true);
        var (w, h) = CompanionLayout.WindowSize(1);
        var folder = Directory.CreateTempSubdirectory("quillmere-companion-kill-").FullName;
        try
        {
            using (var first = new GameProcess(display, folder, Returning(), "--companion", "--seed", "6"))
            {
                var window = first.WaitForWindow(TimeSpan.FromSeconds(20));
                WaitForSize(first, window, w, h);
                // Killed once the desktop is remembered, and the save written since the start.
                var stateFile = first.WindowStateFile;
                first.WaitFor(() => File.Exists(stateFile) && File.ReadAllText(stateFile).Contains("\"mode\": \"companion\"", StringComparison.Ordinal), "the companion mode in the window state");
                first.Kill();
            }
            // No --companion this time: the window-state file brings the dog back to the desktop.
            using var again = new GameProcess(display, folder, (IReadOnlyDictionary<string, object>?)null, "--seed", "6");
            var back = again.WaitForWindow(TimeSpan.FromSeconds(20));
            WaitForSize(again, back, w, h);
            Assert.Equal(0, again.Quit(ExitTimeout));
            using var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "data", PreferencesStore.FileName)));
            Assert.Equal(4321, save.RootElement.GetProperty("Bone").GetInt32());
            Assert.Equal(1, save.RootElement.GetProperty("DOG").GetInt32());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [DesktopFact]
    public void Without_a_compositor_the_dog_stands_on_a_rounded_plate()
    {
        var display = _desktop.Require();
        _desktop.Compositing(false);
        var (w, h) = CompanionLayout.WindowSize(1);
        using var game = new GameProcess(display, Returning(), "--companion", "--seed", "4", "--screenshot", "shots/plate.png");
        var window = game.WaitForWindow(TimeSpan.FromSeconds(20));
        WaitForSize(game, window, w, h);
        Assert.Equal(0, game.Quit(ExitTimeout));
        var shot = Png.Load(game.InFolder(Path.Combine("shots", "plate.png")));
        // The very corner lies outside the plate's rounding; a little further in, the plate is opaque cream.
        Assert.Equal(0, shot.Pixels[3]);
        var (r, g, b) = shot.At(w / 2, 12);
        var a = shot.Pixels[(12 * w + w / 2) * 4 + 3];
        Assert.True(a == 255 && r > 230 && g > 215 && b > 190, $"the plate shows ({r},{g},{b},{a}) at its top");
    }

    /// <summary>
    /// The companion draws into its back buffer only where a frame changed and shows just those
    /// rectangles; with the game's self-check on, every seventh such frame the back buffer is read
    /// and compared pixel for pixel with the same frame drawn whole, on a desktop that composites
    /// (see-through) and on one that does not (the plate).
    /// </summary>
    [DesktopFact]
    public void The_dog_drawn_only_where_it_changed_leaves_the_same_picture_as_drawn_whole_see_through_and_on_its_plate()
    {
        var display = _desktop.Require();
        var check = new Dictionary<string, string> { ["QUILLMERE_CHECK_REDRAW"] = "1" };
        foreach (var compositing in new[] { true, false })
        {
            _desktop.Compositing(compositing);
            var what = compositing ? "see-through" : "on its plate";
            using var game = new GameProcess(display, Returning(), check, "--companion", "--seed", "4");
            game.WaitForWindow(TimeSpan.FromSeconds(20));
            game.WaitForLine(RedrawCheck.CompanionLine + ": 20 frames compared so far");
            Assert.Equal(0, game.Quit(ExitTimeout));
            var summary = CompanionSummary().Match(game.Errors);
            Assert.True(summary.Success, $"{what}: no companion check summary; log:\n{game.Errors}");
            Assert.True(summary.Groups[2].Value == "0", $"{what}: frames drawn by their changes differed; log:\n{game.Errors}");
        }
    }

    [GeneratedRegex(@"companion check: (\d+) frames compared with a whole redraw, (\d+) differed")]
    private static partial Regex CompanionSummary();
}
