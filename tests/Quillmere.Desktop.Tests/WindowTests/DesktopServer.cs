using System.Diagnostics;

namespace Quillmere.Desktop.Tests.WindowTests;

/// <summary>
/// A private X server with a window manager (openbox) and, on request, a compositing manager
/// (xcompmgr): what a desktop gives a window that asks to stay on top, lose its frame and show
/// the desktop through its transparent pixels.
/// </summary>
public sealed class DesktopServer : IDisposable
{
    private readonly XServer _x = new();
    private readonly Process? _windowManager;
    private Process? _compositor;

    public DesktopServer()
    {
        if (_x.Display is null || !Available) return;
        _windowManager = Start(Openbox!, "--sm-disable");
        // The window manager announces itself on the root window once it runs.
        Until(() => Xprop("-root", "_NET_SUPPORTING_WM_CHECK").Contains("window id"), TimeSpan.FromSeconds(10));
    }

    /// <summary>The display's name, or null when no server could start.</summary>
    public string? Display => _x.Display;

    public static string? Openbox { get; } = Which("openbox");
    public static string? Xcompmgr { get; } = Which("xcompmgr");
    public static string? XpropTool { get; } = Which("xprop");
    public static bool Available => WindowTools.Available && Openbox is not null && Xcompmgr is not null && XpropTool is not null;

    /// <summary>The display for a desktop test; fails plainly when the tools are required but missing.</summary>
    public string Require()
    {
        Assert.True(Available, "openbox, xcompmgr and xprop are required here (QUILLMERE_REQUIRE_WINDOW_TESTS=1) but missing");
        return _x.Require();
    }

    /// <summary>Starts or stops the compositing manager, and waits until the screen's selection says so.</summary>
    public void Compositing(bool on)
    {
        if (on && _compositor is null)
        {
            _compositor = Start(Xcompmgr!);
        }
        else if (!on && _compositor is not null)
        {
            Stop(_compositor);
            _compositor = null;
        }
        Assert.True(Until(() => X11.HasSelectionOwner(_x.Display!, "_NET_WM_CM_S0") == on, TimeSpan.FromSeconds(10)),
            on ? "the compositing manager did not take over the screen" : "the compositing manager did not let go of the screen");
    }

    /// <summary>The window's <c>_NET_WM_STATE</c> as the window manager has it now.</summary>
    public string WindowState(string window) => Xprop("-id", window, "_NET_WM_STATE");

    /// <summary>
    /// The window's <c>_NET_WM_STATE</c> once it shows what was asked (the window manager acts a
    /// moment after each request), or as it stands after five seconds, for the test to judge.
    /// </summary>
    public string WindowStateOnceSettled(string window, Func<string, bool> settled)
    {
        var deadline = DateTime.UtcNow.AddSeconds(5);
        var state = WindowState(window);
        while (DateTime.UtcNow < deadline && !settled(state))
        {
            Thread.Sleep(50);
            state = WindowState(window);
        }
        return state;
    }

    public string Xprop(params string[] args)
    {
        var psi = new ProcessStartInfo(XpropTool!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _x.Display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    private Process Start(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _x.Display;
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static bool Until(Func<bool> done, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline && !done()) Thread.Sleep(50);
        return done();
    }

    private static void Stop(Process p)
    {
        try { if (!p.HasExited) { p.Kill(); p.WaitForExit(5000); } } catch (InvalidOperationException) { }
        p.Dispose();
    }

    private static string? Which(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public void Dispose()
    {
        if (_compositor is not null) Stop(_compositor);
        if (_windowManager is not null) Stop(_windowManager);
        _x.Dispose();
    }
}

/// <summary>A test that needs a desktop (window and compositing managers): skipped without them, unless window tests are required.</summary>
public sealed class DesktopFactAttribute : FactAttribute
{
    public DesktopFactAttribute()
    {
        if (!DesktopServer.Available && !WindowTools.Required)
        {
            Skip = "desktop test skipped: Xvfb, xdotool, openbox, xcompmgr or xprop is not installed (set QUILLMERE_REQUIRE_WINDOW_TESTS=1 to make this a failure)";
        }
    }
}

/// <summary>A table of desktop cases: skipped without the desktop's tools, unless window tests are required.</summary>
public sealed class DesktopTheoryAttribute : TheoryAttribute
{
    public DesktopTheoryAttribute()
    {
        if (!DesktopServer.Available && !WindowTools.Required)
        {
            Skip = "desktop test skipped: Xvfb, xdotool, openbox, xcompmgr or xprop is not installed (set QUILLMERE_REQUIRE_WINDOW_TESTS=1 to make this a failure)";
        }
    }
}
