using System.Numerics;
using System.Text.Json.Nodes;
using Quillmere.Desktop.Pictures;
using Quillmere.Platform;

namespace Quillmere.Desktop.Tests.WindowTests;

/// <summary>What the window tests of the play area share: a returning player, the headless twin and the pixel checks.</summary>
internal static class ScreenShape
{
    public static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(60);

    public static Dictionary<string, object> Returning() => new()
    {
        ["FirstEnter"] = 1, ["DOG"] = 1, ["Name"] = 1, ["Lan"] = "en", ["Sound"] = 1,
        ["LastExitTime"] = (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
    };

    /// <summary>Where an object lies on the virtual screen, from the same save played headless at this window size.</summary>
    public static Platform.Rect TwinRect(int width, int height, string path, Dictionary<string, object>? store = null)
    {
        using var turn = InProcessGame.Turn();
        var dir = Directory.CreateTempSubdirectory("quillmere-twin-").FullName;
        try
        {
            if (store is not null) File.WriteAllText(Path.Combine(dir, PreferencesStore.FileName), System.Text.Json.JsonSerializer.Serialize(store));
            using var twin = new HeadlessHost(new QuillmereGame(), new HostOptions
            {
                DataDirectory = dir, Language = SystemLanguage.English, ScreenWidth = width, ScreenHeight = height,
            });
            twin.StepSeconds(store is null ? 2 : 3.5);
            var rt = twin.Find(path)?.RectTransform;
            Assert.True(rt is not null, path + " is not on the screen");
            return rt!.ScreenRect;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static bool Wood((byte R, byte G, byte B) c) => c.R > 110 && c.R > c.G + 15 && c.G > c.B + 10;

    /// <summary>
    /// The picture shows the portrait game undistorted in its play area: the wooden bars where the
    /// twin has them, across the play area's width only, and the calm backdrop (neither black
    /// nor the game) beside or above and below it.
    /// </summary>
    public static void AssertPortraitGame(PixelImage img, string why)
    {
        var area = new PlayArea(img.Width, img.Height);
        var view = new Desktop.Window.ViewTransform(img.Width, img.Height);
        var top = TwinRect(img.Width, img.Height, "BasicUI/wood", Returning());
        var bottom = TwinRect(img.Width, img.Height, "BasicUI/wood2", Returning());
        // Sampled along the bars' outer edges, away from buttons and labels: their left and right ends.
        foreach (var (bar, y) in new[] { (top, top.YMax - top.Height * 0.08f), (bottom, bottom.Y + bottom.Height * 0.08f) })
        {
            foreach (var across in new[] { 0.02f, 0.98f })
            {
                var p = view.ToWindow(new Vector2(bar.X + bar.Width * across, y));
                var c = img.At((int)p.X, (int)p.Y);
                Assert.True(Wood(c), $"{why}: the wooden bar at {p} is {c}");
            }
        }
        if (!area.HasBackdrop) return;
        var samples = new List<(int X, int Y)>();
        if (area.Left >= 8) samples.AddRange([((int)area.Left / 2, img.Height / 2), (img.Width - (int)area.Left / 2, img.Height / 3)]);
        if (area.Top >= 8) samples.AddRange([(img.Width / 2, (int)area.Top / 2), (img.Width / 3, img.Height - (int)area.Top / 2)]);
        foreach (var (x, y) in samples)
        {
            var c = img.At(x, y);
            Assert.True(c.R + c.G + c.B > 120, $"{why}: the backdrop at {x},{y} is {c}, black bars");
            Assert.False(Wood(c) && c.R > 170, $"{why}: the game reaches over the backdrop at {x},{y} ({c})");
        }
        // The bars end at the play area's edge: just outside it is backdrop, not more wood.
        if (area.Left >= 8)
        {
            var p = view.ToWindow(new Vector2(top.X + 4, top.YMax - top.Height * 0.08f));
            var outside = img.At((int)area.Left - 6, (int)p.Y);
            Assert.False(Wood(outside) && outside.R > 170, $"{why}: the top bar runs past the play area ({outside})");
        }
    }

    public static JsonObject ReadState(GameProcess game) => JsonNode.Parse(File.ReadAllText(game.WindowStateFile))!.AsObject();
}

/// <summary>Full screen on a 16:9 monitor.</summary>
public sealed class WideScreenWindowTests(WideXServer x) : IClassFixture<WideXServer>
{
    [WindowFact]
    public void F11_on_a_16_9_screen_shows_the_portrait_game_over_a_backdrop_and_is_remembered()
    {
        FullScreen.Check(x);
    }
}

/// <summary>Full screen, sizes and memory on a 1280x1024 monitor.</summary>
public sealed class SquareScreenWindowTests(XServer x) : IClassFixture<XServer>
{
    private const string AgreeButton = "ZhengCe/Panel/Panel2/TongYi";

    [WindowFact]
    public void F11_on_a_5_4_screen_shows_the_portrait_game_over_a_backdrop_and_is_remembered()
    {
        FullScreen.Check(x);
    }

    [WindowFact]
    public void A_size_taller_than_the_screen_opens_cut_down_centred_and_I_agree_can_be_clicked()
    {
        var display = x.Require();
        using var game = new GameProcess(display, "--size", "1080x1920", "--lang", "en", "--seed", "5");
        var window = game.WaitForWindow(TimeSpan.FromSeconds(20));
        game.WaitForScene("ZhengCe");
        var (wx, wy, w, h) = game.Geometry(window);
        Assert.True(h <= x.ScreenHeight && w <= x.ScreenWidth, $"the window is {w}x{h} on a {x.ScreenWidth}x{x.ScreenHeight} screen");
        Assert.Equal((518, 921), (w, h));
        Assert.InRange(wx, (x.ScreenWidth - w) / 2 - 1, (x.ScreenWidth - w) / 2 + 1);
        Assert.True(wy >= 0 && wy + h <= x.ScreenHeight);

        var pixel = new Desktop.Window.ViewTransform(w, h).ToWindow(ScreenShape.TwinRect(w, h, AgreeButton).Center);
        game.Click(window, (int)pixel.X, (int)pixel.Y);
        game.WaitForScene("BasicUI");
        Assert.Equal(0, game.Quit(ScreenShape.ExitTimeout));
        var said = game.Errors.Split('\n').Where(l => l.Contains("--size 1080x1920", StringComparison.Ordinal)).ToList();
        Assert.True(said.Count == 1, "expected one line about the size; the log:\n" + game.Errors);
        Assert.Contains("518x921", said[0]);
        var saved = Directory.Exists(game.InFolder("data")) ? Directory.GetFiles(game.InFolder("data"), "*.json") : [];
        Assert.True(saved.Length > 0, "nothing saved: the click did not reach I agree; log:\n" + game.Errors);
    }

    [WindowFact]
    public void The_window_comes_back_at_its_last_size_and_place_only_while_they_fit_the_screen()
    {
        var display = x.Require();
        // One folder for the three runs: the same player starting again, with its window state.
        var config = Directory.CreateTempSubdirectory("quillmere-again-").FullName;
        try
        {
            using (var first = new GameProcess(display, config, ScreenShape.Returning(), "--size", "600x800"))
            {
                first.WaitForWindow(TimeSpan.FromSeconds(20));
                first.WaitForScene("BasicUI");
                Assert.Equal(0, first.Quit(ScreenShape.ExitTimeout));
                var state = ScreenShape.ReadState(first);
                Assert.Equal((600, 800, false), ((int)state["width"]!, (int)state["height"]!, (bool)state["fullscreen"]!));
                // Something else keeps its own field in the same file.
                state["mode"] = "kept";
                state["x"] = 40;
                state["y"] = 30;
                File.WriteAllText(first.WindowStateFile, state.ToJsonString());
            }

            using (var second = new GameProcess(display, config, ScreenShape.Returning()))
            {
                var window = second.WaitForWindow(TimeSpan.FromSeconds(20));
                second.WaitForScene("BasicUI");
                Assert.Equal((40, 30, 600, 800), second.Geometry(window));
                Assert.Equal(0, second.Quit(ScreenShape.ExitTimeout));
                Assert.Equal("kept", (string?)ScreenShape.ReadState(second)["mode"]);
                // Now remembered off the screen, as after unplugging a second monitor.
                var state = ScreenShape.ReadState(second);
                state["x"] = 2000;
                File.WriteAllText(second.WindowStateFile, state.ToJsonString());
            }

            using (var third = new GameProcess(display, config, ScreenShape.Returning()))
            {
                var window = third.WaitForWindow(TimeSpan.FromSeconds(20));
                third.WaitForScene("BasicUI");
                var (wx, _, w, h) = third.Geometry(window);
                Assert.Equal((518, 921), (w, h));
                Assert.Equal((x.ScreenWidth - w) / 2, wx);
                Assert.Equal(0, third.Quit(ScreenShape.ExitTimeout));
            }
        }
        finally
        {
            Directory.Delete(config, recursive: true);
        }
    }
}

/// <summary>Resizing by the player's own mouse, through a window manager.</summary>
public sealed class ResizeWindowTests(ManagedXServer x) : IClassFixture<ManagedXServer>
{
    /// <summary>
    /// Alt and the right button dragged from near the bottom-right corner: the window manager
    /// resizes that corner; returns once the window has held its new size for a quarter second.
    /// </summary>
    private static void DragCorner(GameProcess game, string window, int dx, int dy)
    {
        var (wx, wy, w, h) = game.Geometry(window);
        var startX = wx + w - 20;
        var startY = wy + h - 20;
        string N(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        game.Xdo("mousemove", N(startX), N(startY));
        Thread.Sleep(Pointer.Rest);
        game.Xdo("keydown", "alt");
        game.Xdo("mousedown", "3");
        for (var i = 1; i <= 8; i++)
        {
            game.Xdo("mousemove", N(startX + dx * i / 8), N(startY + dy * i / 8));
            Thread.Sleep(60);
        }
        game.Xdo("mouseup", "3");
        game.Xdo("keyup", "alt");
        var size = (w, h);
        var since = DateTime.UtcNow;
        game.WaitFor(() =>
        {
            var g = game.Geometry(window);
            if ((g.Width, g.Height) != size) (size, since) = ((g.Width, g.Height), DateTime.UtcNow);
            return size != (w, h) && DateTime.UtcNow - since >= TimeSpan.FromMilliseconds(250);
        }, "the window taking its new size");
    }

    private static PixelImage Screenshot(GameProcess game, string window, int count)
    {
        game.Tap(window, "F12");
        var folder = game.InFolder(Path.Combine("pictures", "Quillmere"));
        var deadline = DateTime.UtcNow.AddSeconds(10);
        string[] files = [];
        while (DateTime.UtcNow < deadline && (files = Directory.Exists(folder) ? Directory.GetFiles(folder, "Quillmere-*.png") : []).Length < count) Thread.Sleep(50);
        Assert.True(files.Length >= count, "F12 wrote no screenshot; the log:\n" + game.Errors);
        // The file is whole once the game says it wrote it.
        game.WaitForLine("screenshot written to", count);
        return Png.Load(files.Order(StringComparer.Ordinal).Last());
    }

    [ManagedWindowFact]
    public void A_drag_of_the_corner_to_landscape_and_back_refits_the_game_each_time()
    {
        var display = x.RequireManaged();
        using var game = new GameProcess(display, ScreenShape.Returning(), "--size", "540x960", "--seed", "2");
        var window = game.WaitForWindow(TimeSpan.FromSeconds(20));
        game.WaitForScene("BasicUI");
        Assert.Equal((540, 960), (game.Geometry(window).Width, game.Geometry(window).Height));

        DragCorner(game, window, 360, -360);
        var (_, _, w, h) = game.Geometry(window);
        Assert.True(Math.Abs(w - 900) <= 12 && Math.Abs(h - 600) <= 12, $"the drag made the window {w}x{h}, not about 900x600");
        var wide = Screenshot(game, window, 1);
        Assert.Equal((w, h), (wide.Width, wide.Height));
        ScreenShape.AssertPortraitGame(wide, $"at {w}x{h}");

        DragCorner(game, window, -360, 360);
        (_, _, w, h) = game.Geometry(window);
        Assert.True(Math.Abs(w - 540) <= 12 && Math.Abs(h - 960) <= 12, $"the drag back made the window {w}x{h}, not about 540x960");
        var tall = Screenshot(game, window, 2);
        Assert.Equal((w, h), (tall.Width, tall.Height));
        ScreenShape.AssertPortraitGame(tall, $"back at {w}x{h}");
        X11.RequestClose(display, ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(0, game.WaitForExit(ScreenShape.ExitTimeout));
    }
}

/// <summary>F11 on a server's screen, checked in the quit screenshot and in the remembered state.</summary>
internal static class FullScreen
{
    public static void Check(XServer x)
    {
        var display = x.Require();
        using var game = new GameProcess(display, ScreenShape.Returning(), "--seed", "2", "--screenshot", "full.png");
        var window = game.WaitForWindow(TimeSpan.FromSeconds(20));
        game.WaitForScene("BasicUI");
        var before = game.Geometry(window);
        game.Tap(window, "F11");
        game.WaitFor(() => game.Geometry(window) == (0, 0, x.ScreenWidth, x.ScreenHeight), "the window filling the screen", TimeSpan.FromSeconds(10));
        // Full screen is written to the window state once the game has laid itself out for it.
        game.WaitFor(() => File.Exists(game.WindowStateFile) && File.ReadAllText(game.WindowStateFile).Contains("\"fullscreen\": true", StringComparison.Ordinal), "full screen in the window state");
        Assert.Equal(0, game.Quit(ScreenShape.ExitTimeout));
        var img = Png.Load(game.InFolder("full.png"));
        Assert.Equal((x.ScreenWidth, x.ScreenHeight), (img.Width, img.Height));
        ScreenShape.AssertPortraitGame(img, $"full screen {x.ScreenWidth}x{x.ScreenHeight}");

        // Full screen is remembered with the plain window's own size, for leaving it next time.
        var state = ScreenShape.ReadState(game);
        Assert.True((bool)state["fullscreen"]!);
        Assert.Equal((before.Width, before.Height), ((int)state["width"]!, (int)state["height"]!));
    }
}

/// <summary>A window test that also needs a window manager: skipped without openbox unless the window tests are required.</summary>
public sealed class ManagedWindowFactAttribute : FactAttribute
{
    public ManagedWindowFactAttribute()
    {
        if ((!WindowTools.Available || ManagedXServer.Openbox is null) && !WindowTools.Required)
        {
            Skip = "window test skipped: Xvfb, xdotool or openbox is not installed (set QUILLMERE_REQUIRE_WINDOW_TESTS=1 to make this a failure)";
        }
    }
}
