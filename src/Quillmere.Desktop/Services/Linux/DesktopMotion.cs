using System.ComponentModel;
using System.Diagnostics;

namespace Quillmere.Desktop.Services.Linux;

/// <summary>
/// The desktop's wish for less motion, where it can be read: from the settings portal over the
/// session bus (<see cref="PortalMotion"/>, whose changes are followed), else as GNOME and other
/// GTK desktops keep it, <c>org.gnome.desktop.interface enable-animations</c>, which
/// <c>gsettings</c> prints. Read on a worker while the window opens; with neither, the answer is no.
/// </summary>
internal static class DesktopMotion
{
    public static Task<bool> Read() => Task.Run(Query);

    /// <summary>The portal first where there is a session bus; its changes are posted to <paramref name="requests"/>.</summary>
    public static Task<bool> Read(SessionBus? bus, DesktopRequests requests) => bus is null ? Read() : Task.Run(async () =>
    {
        try
        {
            if (await bus.Connection.ConfigureAwait(false) is { } connection
                && await PortalMotion.ReadAsync(connection, requests).ConfigureAwait(false) is { } less)
            {
                return less;
            }
        }
        catch (Exception e) when (SessionBus.IsBusFault(e))
        {
            requests.PostLine("the settings portal could not be read (" + e.Message + "); asking gsettings");
        }
        return Query();
    });

    /// <summary>gsettings prints "false" when the desktop's animations are off.</summary>
    public static bool? Parse(string output) => output.Trim() switch
    {
        "false" => true,
        "true" => false,
        _ => null,
    };

    private static bool Query()
    {
        var start = new ProcessStartInfo("gsettings", ["get", "org.gnome.desktop.interface", "enable-animations"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        try
        {
            using var process = Process.Start(start);
            if (process is null) return false;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(1000))
            {
                process.Kill();
                return false;
            }
            return process.ExitCode == 0 && Parse(output.Result) == true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return false;
        }
    }
}
