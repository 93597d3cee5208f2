using System.Diagnostics;

namespace Quillmere.Desktop.Tests.WindowTests;

/// <summary>The real program in a real window on a private X server, driven by X input.</summary>
[Collection("window")]
public sealed class WindowTests : IClassFixture<XServer>
{
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(60);
    private readonly XServer x;

    public WindowTests(XServer x) => this.x = x;

    private string Display
    {
        get
        {
            Assert.True(WindowTools.Available, "Xvfb and xdotool are required here (QUILLMERE_REQUIRE_WINDOW_TESTS=1) but missing");
            Assert.NotNull(x.Display);
            return x.Display!;
        }
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(300, 640)]
    [InlineData(720, 1000)]
    public void The_quit_screenshot_is_the_window_at_its_exact_size_with_the_layout_scaled(int width, int height)
    {
        using var game = new GameProcess(Display, "--size", $"{width}x{height}", "--lang", "en", "--seed", "3",
            "--quit-after", "1.5", "--screenshot", "shots/last.png");
        var shot = game.InFolder(Path.Combine("shots", "last.png"));
        Assert.Equal(0, game.WaitForExit(ExitTimeout));
        Assert.Contains("screenshot written", game.Errors);
        var img = Png.Load(shot);
        Assert.Equal((width, height), (img.Width, img.Height));

        // The loading screen: its warm background, and the loading bar's top edge 360 virtual
        // units above the bottom (it is anchored there) at every window size.
        var (r, g, b) = img.At(width / 2, height / 10);
        Assert.True(r > 200 && g > 150 && b < g, $"background at the top is ({r},{g},{b})");
        // Probed near the bar's right end, which the fill reaches last.
        var bar = img.FirstDarkRow(width * 84 / 100, height * 3 / 4, 400);
        Assert.True(bar > 0, "no loading bar found in the lower quarter");
        var expected = height - 360 * width / 1080.0;
        Assert.InRange(bar, expected - 3, expected + 3);
    }

    [WindowFact]
    public void F12_writes_a_screenshot_into_the_pictures_folder()
    {
        using var game = new GameProcess(Display, "--lang", "en", "--quit-after", "4");
        var window = game.WaitForWindow(TimeSpan.FromSeconds(20));
        Thread.Sleep(800);
        game.Xdo("windowfocus", "--sync", window);
        game.Xdo("keydown", "F12");
        Thread.Sleep(100);
        game.Xdo("keyup", "F12");
        Assert.Equal(0, game.WaitForExit(ExitTimeout));
        var folder = game.InFolder(Path.Combine("pictures", "Quillmere"));
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "Quillmere-*.png") : [];
        Assert.True(files.Length == 1, "expected one screenshot; the game's log:\n" + game.Errors);
        var img = Png.Load(files[0]);
        Assert.Equal((540, 960), (img.Width, img.Height));
    }

    [WindowFact]
    public void Closing_the_window_quits_the_game_cleanly()
    {
        using var game = new GameProcess(Display, "--lang", "en", "--quit-after", "60");
        var window = game.WaitForWindow(TimeSpan.FromSeconds(20));
        Thread.Sleep(1000);
        var clock = Stopwatch.StartNew();
        X11.RequestClose(game.Display, ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(0, game.WaitForExit(ExitTimeout));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the program took too long to close");
        Assert.DoesNotContain("X Error", game.Errors);
    }
}

/// <summary>Exit codes and messages of the program itself; no X server needed.</summary>
public sealed class ProgramExitTests
{
    [Theory]
    [InlineData(1, "no display found", "--lang", "en")]
    [InlineData(2, "--size", "--size", "1x1")]
    [InlineData(2, "not recognized", "--ads", "often")]
    [InlineData(0, "", "--version")]
    public void The_program_fails_politely(int code, string message, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quillmere.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEnd();
        var stderr = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));
        Assert.Equal(code, p.ExitCode);
        Assert.Contains(message, stderr);
        if (code != 0) Assert.Single(stderr.TrimEnd().Split('\n'));
        else Assert.Matches(@"^\d+\.\d+\.\d+", stdout);
    }
}
