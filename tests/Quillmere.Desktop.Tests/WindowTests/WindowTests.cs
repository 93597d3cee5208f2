using System.Diagnostics;

namespace Quillmere.Desktop.Tests.WindowTests;

/// <summary>The real program in a real window on a private X server, driven by X input.</summary>
public sealed class WindowTests : IClassFixture<XServer>
{
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(60);
    private readonly XServer _x;

    public WindowTests(XServer x) => _x = x;

    private string Display => _x.Require();

    private const string AgreeButton = "ZhengCe/Panel/Panel2/TongYi";

    /// <summary>Where an object lies on the virtual screen, from the same game run headless at the window's size.</summary>
    private static Quillmere.Platform.Rect TwinRect(int width, int height, string path, double seconds)
    {
        using var turn = InProcessGame.Turn();
        var twinData = Directory.CreateTempSubdirectory("quillmere-twin-").FullName;
        try
        {
            using var twin = new Quillmere.Platform.HeadlessHost(new Quillmere.QuillmereGame(), new Quillmere.Platform.HostOptions
            {
                DataDirectory = twinData,
                Language = Quillmere.Platform.SystemLanguage.English,
                ScreenWidth = width,
                ScreenHeight = height,
            });
            twin.StepSeconds(seconds);
            var rt = twin.Find(path)?.RectTransform;
            Assert.True(rt is not null, path + " is not on the screen");
            return rt!.ScreenRect;
        }
        finally
        {
            Directory.Delete(twinData, recursive: true);
        }
    }

    [WindowFact]
    public void A_real_click_on_I_agree_lets_the_game_start_and_save()
    {
        var pixel = new Quillmere.Desktop.Window.ViewTransform(540, 960).ToWindow(TwinRect(540, 960, AgreeButton, 1.5).Center);

        using var game = new GameProcess(Display, "--size", "540x960", "--lang", "en", "--seed", "5");
        var window = game.WaitForWindow(TimeSpan.FromSeconds(20));
        game.WaitForScene("ZhengCe");
        game.Click(window, (int)pixel.X, (int)pixel.Y);
        // Agreeing lets the loading screen hand over to the main interface.
        game.WaitForScene("BasicUI");
        Assert.Equal(0, game.Quit());

        // Only the main interface saves the player's state on quitting; it exists only once the
        // consent was given.
        var saved = Directory.Exists(game.InFolder("data")) ? Directory.GetFiles(game.InFolder("data"), "*.json") : [];
        Assert.True(saved.Length > 0, "nothing saved: the click did not reach the button; log:\n" + game.Errors);
        Assert.Contains("\"Bone\"", File.ReadAllText(saved[0]));
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(300, 640)]
    [InlineData(720, 1000)]
    public void The_quit_screenshot_is_the_window_at_its_exact_size_with_the_layout_scaled(int width, int height)
    {
        using var game = new GameProcess(Display, "--size", $"{width}x{height}", "--lang", "en", "--seed", "3",
            "--screenshot", "shots/last.png");
        var shot = game.InFolder(Path.Combine("shots", "last.png"));
        game.WaitForWindow(TimeSpan.FromSeconds(20));
        game.WaitForSceneDrawn("ZhengCe");
        Assert.Equal(0, game.Quit(ExitTimeout));
        Assert.Contains("screenshot written", game.Errors);
        var img = Png.Load(shot);
        Assert.Equal((width, height), (img.Width, img.Height));

        // The first-start consent panel is drawn where its layout puts it at every window size:
        // the left end of the "I agree" button shows the button's own colour, which is not the
        // colour of the dimmed screen around the panel.
        var rect = TwinRect(width, height, AgreeButton, 1.5);
        var view = new Quillmere.Desktop.Window.ViewTransform(width, height);
        var onButton = view.ToWindow(new System.Numerics.Vector2(rect.X + rect.Width * 0.08f, rect.Center.Y));
        var (r, g, b) = img.At((int)onButton.X, (int)onButton.Y);
        Assert.True(g > r + 30 && g > b + 30, $"the button's left end at {onButton} is ({r},{g},{b}), not green");
        var (r2, g2, b2) = img.At(width / 40, height / 40);
        Assert.True(r2 > g2 && g2 > b2, $"the dimmed background at the corner is ({r2},{g2},{b2})");
    }

    [WindowFact]
    public void A_resized_window_lays_the_interface_out_again()
    {
        using var game = new GameProcess(Display, "--lang", "en", "--seed", "3", "--screenshot", "resized.png");
        var window = game.WaitForWindow(TimeSpan.FromSeconds(20));
        game.WaitForSceneDrawn("ZhengCe");
        game.Xdo("windowsize", "--sync", window, "720", "1000");
        // The game writes a new size to its window state once it has laid the interface out for it.
        game.WaitFor(() => File.Exists(game.WindowStateFile) && File.ReadAllText(game.WindowStateFile).Contains("\"width\": 720", StringComparison.Ordinal), "the new size in the window state");
        Assert.Equal(0, game.Quit());
        var img = Png.Load(game.InFolder("resized.png"));
        Assert.Equal((720, 1000), (img.Width, img.Height));
        var rect = TwinRect(720, 1000, AgreeButton, 1.5);
        var onButton = new Quillmere.Desktop.Window.ViewTransform(720, 1000).ToWindow(new System.Numerics.Vector2(rect.X + rect.Width * 0.08f, rect.Center.Y));
        var (r, g, b) = img.At((int)onButton.X, (int)onButton.Y);
        Assert.True(g > r + 30 && g > b + 30, $"after the resize the button's left end at {onButton} is ({r},{g},{b}), not green");
    }

    [WindowFact]
    public void F12_writes_a_screenshot_into_the_pictures_folder()
    {
        using var game = new GameProcess(Display, "--size", "540x960", "--lang", "en");
        var window = game.WaitForWindow(TimeSpan.FromSeconds(20));
        game.WaitForScene("ZhengCe");
        game.Tap(window, "F12");
        game.WaitForLine("screenshot written to");
        Assert.Equal(0, game.Quit());
        var folder = game.InFolder(Path.Combine("pictures", "Quillmere"));
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "Quillmere-*.png") : [];
        Assert.True(files.Length == 1, "expected one screenshot; the game's log:\n" + game.Errors);
        var img = Png.Load(files[0]);
        Assert.Equal((540, 960), (img.Width, img.Height));
        // Only there: the window library's own F12 copy would land in the folder the game was
        // started from (its working folder here), as screenshot000.png.
        Assert.Empty(Directory.GetFiles(game.Folder, "*.png", SearchOption.TopDirectoryOnly));
    }

    [WindowFact]
    public void Closing_the_window_quits_the_game_cleanly()
    {
        using var game = new GameProcess(Display, "--lang", "en", "--quit-after", "60");
        var window = game.WaitForWindow(TimeSpan.FromSeconds(20));
        game.WaitForScene("ZhengCe");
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
