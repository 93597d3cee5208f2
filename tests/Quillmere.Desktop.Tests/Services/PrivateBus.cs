using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Quillmere.Desktop.Tests.Services;

/// <summary>
/// A D-Bus session bus of the test's own (dbus-daemon), so fake desktop services can stand on it
/// and the game can be pointed at it; stopped with the test.
/// </summary>
public sealed class PrivateBus : IDisposable
{
    private readonly Process? _daemon;

    public PrivateBus()
    {
        if (Daemon is null) return;
        var psi = new ProcessStartInfo(Daemon) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--session", "--print-address", "--nofork" }) psi.ArgumentList.Add(a);
        _daemon = Process.Start(psi)!;
        _daemon.ErrorDataReceived += (_, _) => { };
        _daemon.BeginErrorReadLine();
        Address = _daemon.StandardOutput.ReadLine()?.Trim();
    }

    public static string? Daemon { get; } = WindowTests.WindowTools.Which("dbus-daemon");

    public string? Address { get; }

    /// <summary>The bus's address; fails plainly where dbus-daemon is required but missing.</summary>
    public string Require()
    {
        Assert.True(Address is not null, "dbus-daemon is required for this test but missing (apt-get install dbus-daemon)");
        return Address!;
    }

    /// <summary>A new connection to the bus, for a fake service or a watcher.</summary>
    public async Task<DBusConnection> ConnectAsync()
    {
        var connection = new DBusConnection(Require());
        await connection.ConnectAsync();
        return connection;
    }

    public void Dispose()
    {
        if (_daemon is null) return;
        try { if (!_daemon.HasExited) { _daemon.Kill(); _daemon.WaitForExit(5000); } } catch (InvalidOperationException) { }
        _daemon.Dispose();
    }
}

/// <summary>A test that needs a private session bus (and a desktop): skipped without the tools, unless window tests are required.</summary>
public sealed class BusDesktopFactAttribute : FactAttribute
{
    public BusDesktopFactAttribute()
    {
        if ((PrivateBus.Daemon is null || !WindowTests.DesktopServer.Available) && !WindowTests.WindowTools.Required)
        {
            Skip = "bus test skipped: dbus-daemon, Xvfb, xdotool, openbox, xcompmgr or xprop is not installed (set QUILLMERE_REQUIRE_WINDOW_TESTS=1 to make this a failure)";
        }
    }
}

/// <summary>A test that needs a private session bus: skipped without dbus-daemon, unless window tests are required.</summary>
public sealed class BusFactAttribute : FactAttribute
{
    public BusFactAttribute()
    {
        if (PrivateBus.Daemon is null && !WindowTests.WindowTools.Required) Skip = "bus test skipped: dbus-daemon is not installed";
    }
}

/// <summary>A table of cases on a private session bus: skipped without dbus-daemon, unless window tests are required.</summary>
public sealed class BusTheoryAttribute : TheoryAttribute
{
    public BusTheoryAttribute()
    {
        if (PrivateBus.Daemon is null && !WindowTests.WindowTools.Required) Skip = "bus test skipped: dbus-daemon is not installed";
    }
}
