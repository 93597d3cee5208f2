using System.ComponentModel;
using System.Diagnostics;

namespace Quillmere.Desktop.Services.Linux;

/// <summary>
/// The desktop's wish for less motion, where it can be read: GNOME and other GTK desktops keep it
/// as <c>org.gnome.desktop.interface enable-animations</c>, which <c>gsettings</c> prints. Read on
/// a worker while the window opens; without gsettings, or without that key, the answer is no.
/// </summary>
internal static class DesktopMotion
{
    public static Task<bool> Read() => Task.Run(Query);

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
