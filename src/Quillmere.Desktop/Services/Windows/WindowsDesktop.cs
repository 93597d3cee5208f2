using Quillmere.Desktop.Native;

namespace Quillmere.Desktop.Services.Windows;

/// <summary>The desktop services on Windows: the known folders, the console's and the session's quit events, and the shell's calls for the rest.</summary>
internal static class WindowsDesktop
{
    public static DesktopServices Create(Func<string, string?> env, bool quitSignals)
    {
        var desktop = new Win32Desktop();
        return new DesktopServices
        {
            Folders = WindowsFolders.Resolve(Shell32.KnownFolder),
            Quit = quitSignals ? new ConsoleQuitSignals() : new NoQuitSignals(),
            WorkArea = new Win32WorkArea(),
            Pointer = desktop,
            Buttons = new Win32WindowHook(),
            Window = desktop,
            Partial = new NoPartialPresent(),
        };
    }
}
