using System.Diagnostics;
using Quillmere.Desktop.Tests.WindowTests;

namespace Quillmere.Desktop.Tests.WindowsBuild;

/// <summary>
/// A Windows to run the Windows build in, for one test class: a private X server with a window
/// manager, and a fresh Wine prefix (its own C: drive, registry and user folders) in a temporary
/// folder. The prefix is made while the shared Windows build is published.
/// </summary>
public sealed class WineDesktop : IDisposable
{
    private readonly DesktopServer _desktop = new();
    private readonly Task<string>? _boot;

    public static string? Wine { get; } = WindowTools.Which("wine");
    public static string? WineserverProgram { get; } = WindowTools.Which("wineserver") ?? (File.Exists("/usr/lib/wine/wineserver") ? "/usr/lib/wine/wineserver" : null);
    public static bool Available => Wine is not null && WineserverProgram is not null && DesktopServer.Available && WindowsPackages.Available;

    public WineDesktop()
    {
        Folder = Directory.CreateTempSubdirectory("quillmere-wine-").FullName;
        Prefix = Path.Combine(Folder, "prefix");
        if (Available) _boot = Task.Run(() => Run(TimeSpan.FromMinutes(3), "wineboot", "-i").Output);
    }

    /// <summary>The folder of this class's prefix and of anything its tests write beside it.</summary>
    public string Folder { get; }
    public string Prefix { get; }

    /// <summary>The display, once the prefix is ready; fails plainly when Wine or the desktop tools are required but missing.</summary>
    public string Require()
    {
        Assert.True(Available, "wine, makensis, zip and the desktop tools (Xvfb, xdotool, openbox, xcompmgr, xprop) are required here but missing");
        var display = _desktop.Require();
        Assert.True(_boot!.Wait(TimeSpan.FromMinutes(3)), "the Wine prefix was not made in three minutes");
        Assert.True(Directory.Exists(Path.Combine(Prefix, "drive_c", "users")), "wineboot made no prefix:\n" + _boot.Result);
        return display;
    }

    public string Display => _desktop.Require();

    public DesktopServer Desktop => _desktop;

    /// <summary>The Windows user's own folder in the prefix (C:\users\NAME).</summary>
    public string UserFolder
    {
        get
        {
            Require();
            return Directory.GetDirectories(Path.Combine(Prefix, "drive_c", "users")).Single(d => Path.GetFileName(d) != "Public");
        }
    }

    /// <summary>%APPDATA%: where the game keeps its save.</summary>
    public string RoamingAppData => Path.Combine(UserFolder, "AppData", "Roaming");

    /// <summary>%LOCALAPPDATA%: where per-user programs are installed and the game keeps its log.</summary>
    public string LocalAppData => Path.Combine(UserFolder, "AppData", "Local");

    public string StartMenuPrograms => Path.Combine(RoamingAppData, "Microsoft", "Windows", "Start Menu", "Programs");

    /// <summary>The prefix's file for a Windows path on its C: drive (Z: is the Linux root).</summary>
    public string HostPath(string windowsPath)
    {
        if (windowsPath.StartsWith(@"Z:\", StringComparison.OrdinalIgnoreCase)) return "/" + windowsPath[3..].Replace('\\', '/');
        Assert.StartsWith(@"C:\", windowsPath, StringComparison.OrdinalIgnoreCase);
        var path = Path.Combine(Prefix, "drive_c");
        foreach (var part in windowsPath[3..].Split('\\', StringSplitOptions.RemoveEmptyEntries))
        {
            // Windows names are case-blind; the prefix's folders have one spelling on disk.
            var match = Directory.Exists(path) ? Directory.EnumerateFileSystemEntries(path).FirstOrDefault(e => string.Equals(Path.GetFileName(e), part, StringComparison.OrdinalIgnoreCase)) : null;
            path = match ?? Path.Combine(path, part);
        }
        return path;
    }

    /// <summary>A Linux path as Wine's programs see it, through the Z: drive.</summary>
    public static string WindowsPath(string hostPath) => @"Z:" + hostPath.Replace('/', '\\');

    /// <summary>How every program in this prefix is started: quiet, without the browser-engine prompt, with the runtime's Wine workaround.</summary>
    public ProcessStartInfo Start(string program, params string[] args)
    {
        var psi = InPrefix(Wine!);
        psi.ArgumentList.Add(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    private ProcessStartInfo InPrefix(string file)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Folder };
        psi.Environment["WINEPREFIX"] = Prefix;
        psi.Environment["WINEDEBUG"] = "-all";
        // No browser-engine prompt, and no desktop launchers and icons for the Start-menu entry:
        // Wine's menu builder would write them into the Linux home. No game-controller library:
        // Wine's keeps a thread of its own that can outlive the library when the window library
        // lets it go as the window closes, so a game that had already ended well sometimes faulted
        // there (a Windows library has no such thread; no test here uses a controller). And no
        // debugger on a fault: Wine's would hold the program's output open and wait for ever, so
        // a fault now ends the program at once, with its code, and fails the test.
        psi.Environment["WINEDLLOVERRIDES"] = "mshtml=;winemenubuilder.exe=d;winedbg.exe=d;xinput1_1,xinput1_2,xinput1_3,xinput1_4,xinput9_1_0=d";
        // Whatever else Wine keeps beside the prefix (its links to the Linux folders, sound
        // settings) stays in this class's folder too.
        psi.Environment["HOME"] = Folder;
        foreach (var name in new[] { "XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_CACHE_HOME", "XDG_STATE_HOME" }) psi.Environment.Remove(name);
        // The .NET runtime's write-xor-execute pages fail under Wine a few seconds in; Windows needs nothing.
        psi.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        psi.Environment["DISPLAY"] = _desktop.Display ?? "";
        psi.Environment.Remove("WAYLAND_DISPLAY");
        return psi;
    }

    /// <summary>Runs a Windows program to its end and gives its exit code and output.</summary>
    public (int Code, string Output) Run(TimeSpan timeout, string program, params string[] args)
    {
        using var p = Process.Start(Start(program, args))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"wine {program} did not end in {timeout}");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Waits until every program of the prefix has ended (an uninstaller copies itself away and
    /// returns at once) and the prefix's registry is written to its files.
    /// </summary>
    public void WaitForAllPrograms() =>
        Assert.True(Wineserver("-w", TimeSpan.FromMinutes(2)), "the prefix's programs did not end in two minutes");

    private bool Wineserver(string flag, TimeSpan timeout)
    {
        var psi = InPrefix(WineserverProgram!);
        psi.ArgumentList.Add(flag);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        return p.WaitForExit(timeout);
    }

    /// <summary>
    /// Waits until the game has written its save again: a returning player's main interface saves
    /// once it is in play, so this is the moment the game plays (and a close runs its quit save).
    /// </summary>
    internal static void WaitUntilRewritten(string file, string placed, GameProcess game, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline && !game.HasExited)
        {
            try
            {
                if (File.ReadAllText(file) != placed) return;
            }
            catch (IOException) { }
            Thread.Sleep(100);
        }
        throw new TimeoutException("the game never saved: it did not reach play; its output:\n" + game.Errors);
    }

    public void Dispose()
    {
        // Ends the prefix's programs and its server, so nothing of it outlives the class.
        if (Available) Wineserver("-k", TimeSpan.FromSeconds(20));
        _desktop.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A test of the Windows build under Wine: skipped without Wine, NSIS or the desktop tools, unless window tests are required.</summary>
public sealed class WineFactAttribute : FactAttribute
{
    public WineFactAttribute()
    {
        if (!WineDesktop.Available && !WindowTools.Required)
        {
            Skip = "Wine test skipped: wine, makensis, zip, Xvfb, xdotool, openbox, xcompmgr or xprop is not installed (set QUILLMERE_REQUIRE_WINDOW_TESTS=1 to make this a failure)";
        }
    }
}
