using System.Diagnostics;

namespace Quillmere.Desktop.Tests.WindowTests;

/// <summary>Xvfb and xdotool, found on PATH. CI sets QUILLMERE_REQUIRE_WINDOW_TESTS=1 so their absence fails there.</summary>
internal static class WindowTools
{
    public static string? Xvfb { get; } = Which("Xvfb");
    public static string? Xdotool { get; } = Which("xdotool");
    public static bool Available => Xvfb is not null && Xdotool is not null;
    public static bool Required => Environment.GetEnvironmentVariable("QUILLMERE_REQUIRE_WINDOW_TESTS") == "1";

    public static string? Which(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>How long a window test waits for the game to reach a state: long, for a machine running much else.</summary>
    public static readonly TimeSpan StateTimeout = TimeSpan.FromSeconds(30);

    public static string Xdo(string display, params string[] args)
    {
        var psi = new ProcessStartInfo(Xdotool!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        errors.Wait();
        return output;
    }

    /// <summary>The id of the game's visible top-level window on the display, or null while there is none.</summary>
    public static string? FindGameWindow(string display) =>
        Xdo(display, "search", "--onlyvisible", "--name", "^Quillmere$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Trim();

    public static string Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}

/// <summary>The pointer as a hand moves it and clicks: the one click of every window test.</summary>
internal static class Pointer
{
    /// <summary>
    /// The pointer rests this long where it was moved before the button goes down: more than a
    /// frame at the window's slowest pace (10 frames a second, unfocused), so the game has seen
    /// the pointer there and the companion's window has stopped letting clicks through.
    /// </summary>
    public static readonly TimeSpan Rest = TimeSpan.FromMilliseconds(150);

    /// <summary>The button (or a key) is held this long: more than one slow frame, as a hand holds it.</summary>
    public static readonly TimeSpan Hold = TimeSpan.FromMilliseconds(120);

    /// <summary>Moves to (x, y), inside the window when one is given (else on the screen), rests, presses, holds, releases.</summary>
    public static void Click(string display, string? window, int x, int y)
    {
        string N(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (window is null) WindowTools.Xdo(display, "mousemove", N(x), N(y));
        else WindowTools.Xdo(display, "mousemove", "--window", window, N(x), N(y));
        Thread.Sleep(Rest);
        WindowTools.Xdo(display, "mousedown", "1");
        Thread.Sleep(Hold);
        WindowTools.Xdo(display, "mouseup", "1");
    }
}

/// <summary>A test that needs a real window: skipped without Xvfb and xdotool, unless they are required.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowTools.Available && !WindowTools.Required)
        {
            Skip = "window test skipped: Xvfb or xdotool is not installed (set QUILLMERE_REQUIRE_WINDOW_TESTS=1 to make this a failure)";
        }
    }
}

/// <summary>A private X server for one test class, on a display number nobody else uses.</summary>
public class XServer : IDisposable
{
    private readonly Process? _process;
    private readonly int _number;

    public XServer()
        : this(1280, 1024)
    {
    }

    /// <summary>A server whose one screen has this size.</summary>
    protected XServer(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        if (!WindowTools.Available) return;
        for (var attempt = 0; attempt < 20 && _process is null; attempt++)
        {
            // A wide range: servers killed hard leave their lock and socket behind, and a busy machine
            // can fill a narrow one with them.
            var n = Random.Shared.Next(1000, 30000);
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(WindowTools.Xvfb!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // -noreset: a server resets when its last client leaves, and a client connecting during
            // the reset (the next test's game, a window manager) is turned away.
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                if (!p.HasExited) p.Kill();
                p.Dispose();
                continue;
            }
            _process = p;
            _number = n;
            Display = $":{n}";
        }
    }

    public string? Display { get; }

    public int ScreenWidth { get; }
    public int ScreenHeight { get; }

    /// <summary>The display for a window test; fails plainly when the tools are required but missing.</summary>
    public string Require()
    {
        Assert.True(WindowTools.Available, "Xvfb and xdotool are required here (QUILLMERE_REQUIRE_WINDOW_TESTS=1) but missing");
        Assert.NotNull(Display);
        return Display!;
    }

    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
        if (_process is null) return;
        try { _process.Kill(); _process.WaitForExit(5000); } catch (InvalidOperationException) { }
        _process.Dispose();
        // A killed server cannot remove its lock and socket; left behind, they use up the display
        // numbers the next runs pick from until no server can start.
        try
        {
            File.Delete($"/tmp/.X{_number}-lock");
            File.Delete($"/tmp/.X11-unix/X{_number}");
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The theory form of <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowTools.Available && !WindowTools.Required)
        {
            Skip = "window test skipped: Xvfb or xdotool is not installed (set QUILLMERE_REQUIRE_WINDOW_TESTS=1 to make this a failure)";
        }
    }
}

/// <summary>A server with a 16:9 desktop monitor's screen.</summary>
public sealed class WideXServer() : XServer(1920, 1080);

/// <summary>
/// A 1280x1024 server with a window manager, so windows get frames and the player's mouse can
/// resize them (Alt and the right button, dragged).
/// </summary>
public sealed class ManagedXServer : XServer
{
    public static string? Openbox { get; } = WindowTools.Which("openbox");

    private readonly Process? _manager;

    public ManagedXServer()
    {
        if (Display is null || Openbox is null) return;
        var psi = new ProcessStartInfo(Openbox) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.Environment["DISPLAY"] = Display;
        _manager = Process.Start(psi);
        // A window mapped before the manager has taken over the screen would go unframed: it
        // owns the screen's window-manager selection once it has.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline && _manager is { HasExited: false } && !X11.HasSelectionOwner(Display, "WM_S0")) Thread.Sleep(50);
    }

    /// <summary>The display, with its window manager running; fails plainly when either is missing.</summary>
    public string RequireManaged()
    {
        var display = Require();
        Assert.True(Openbox is not null, "openbox is required for this window test but missing");
        Assert.True(_manager is { HasExited: false }, "the window manager did not start");
        return display;
    }

    public override void Dispose()
    {
        if (_manager is { HasExited: false })
        {
            try { _manager.Kill(); _manager.WaitForExit(5000); } catch (InvalidOperationException) { }
        }
        _manager?.Dispose();
        base.Dispose();
    }
}
