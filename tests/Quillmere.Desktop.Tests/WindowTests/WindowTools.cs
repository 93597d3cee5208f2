using System.Diagnostics;

namespace Quillmere.Desktop.Tests.WindowTests;

/// <summary>Xvfb and xdotool, found on PATH. CI sets QUILLMERE_REQUIRE_WINDOW_TESTS=1 so their absence fails there.</summary>
internal static class WindowTools
{
    public static string? Xvfb { get; } = Which("Xvfb");
    public static string? Xdotool { get; } = Which("xdotool");
    public static bool Available => Xvfb is not null && Xdotool is not null;
    public static bool Required => Environment.GetEnvironmentVariable("QUILLMERE_REQUIRE_WINDOW_TESTS") == "1";

    private static string? Which(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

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
public sealed class XServer : IDisposable
{
    private readonly Process? process;
    private readonly int number;

    public XServer()
    {
        if (!WindowTools.Available) return;
        for (var attempt = 0; attempt < 20 && process is null; attempt++)
        {
            // A wide range: servers killed hard leave their lock and socket behind, and a busy machine
            // can fill a narrow one with them.
            var n = Random.Shared.Next(1000, 30000);
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(WindowTools.Xvfb!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                if (!p.HasExited) p.Kill();
                p.Dispose();
                continue;
            }
            process = p;
            number = n;
            Display = $":{n}";
        }
    }

    public string? Display { get; }

    /// <summary>The display for a window test; fails plainly when the tools are required but missing.</summary>
    public string Require()
    {
        Assert.True(WindowTools.Available, "Xvfb and xdotool are required here (QUILLMERE_REQUIRE_WINDOW_TESTS=1) but missing");
        Assert.NotNull(Display);
        return Display!;
    }

    public void Dispose()
    {
        if (process is null) return;
        try { process.Kill(); process.WaitForExit(5000); } catch (InvalidOperationException) { }
        process.Dispose();
        // A killed server cannot remove its lock and socket; left behind, they use up the display
        // numbers the next runs pick from until no server can start.
        try
        {
            File.Delete($"/tmp/.X{number}-lock");
            File.Delete($"/tmp/.X11-unix/X{number}");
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
