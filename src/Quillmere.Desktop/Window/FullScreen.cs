using Quillmere.Desktop.Services;
using Raylib_cs;

namespace Quillmere.Desktop.Window;

/// <summary>
/// The window's full screen: raylib's borderless window the size of its monitor, told to the
/// desktop as full screen too, so panels and docks keep out of its way. Going back, the desktop
/// hears it first, so it does not hold the window at the monitor's size while raylib gives the
/// window its old size back.
/// </summary>
internal static class FullScreen
{
    public static bool IsOn => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public static void Set(bool on, IDesktopWindow? desktop)
    {
        if (on == IsOn) return;
        if (!on) desktop?.FullScreen(false);
        Raylib.ToggleBorderlessWindowed();
        if (on) desktop?.FullScreen(true);
    }
}
