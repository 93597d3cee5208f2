using Quillmere.Desktop.Native;

namespace Quillmere.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all, asked before the window library touches the display:
/// its window creation crashes the process when the display named in DISPLAY does not answer
/// (a stale DISPLAY in an ssh session is the usual case), so the program connects first itself
/// and fails politely. The window library draws through X only; a Wayland desktop runs an X
/// server for such programs and names it in DISPLAY.
/// </summary>
internal static class DisplayCheck
{
    public const string NoDisplayMessage =
        "quillmere: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set); start it from a desktop session, or under xvfb-run";

    /// <summary>
    /// Null when the display can be opened, else the one line that says why not.
    /// <paramref name="canConnect"/> tries an X display by name (the real one connects).
    /// </summary>
    public static string? Problem(Func<string, string?> environment, Func<string, bool> canConnect)
    {
        // Windows draws its windows itself: there is no X display to name or to ask.
        if (OperatingSystem.IsWindows()) return null;
        var display = environment("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            if (string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"))) return NoDisplayMessage;
            return "quillmere: cannot open the display: only WAYLAND_DISPLAY is set, and the game draws through X (the DISPLAY a Wayland desktop sets for its X programs); run the game in a desktop session";
        }
        if (canConnect(display)) return null;
        return $"quillmere: cannot open the display \"{Platform.DebugLog.Echo(display)}\" (no X server answers there); run the game in a desktop session";
    }

    /// <summary>Connects to the X display and leaves it again; false when it does not answer or X is not installed.</summary>
    public static bool CanConnect(string display)
    {
        try
        {
            using var d = X11.OpenDisplayNamed(display);
            return !d.IsInvalid;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }
}
