using System.Runtime.InteropServices;
using Quillmere.Desktop.Native;
using Raylib_cs;

namespace Quillmere.Desktop.Services.Windows;

/// <summary>
/// Sees the game window's messages before the window library does, by putting a procedure of
/// its own in front of the library's (a subclass). The library turns the left button's messages
/// into a state it keeps per frame, so a press and release that both arrive between two frames
/// leave no trace there; counted here, each still makes a click. It also hears the session end
/// (log-off, shutdown, restart), after which Windows ends the process without waiting for the
/// frame loop, so the quit save runs right here. Main thread: the procedure runs inside the
/// library's message pump, which the frame loop calls.
/// </summary>
internal sealed unsafe class Win32WindowHook : IButtonEvents
{
    // A window procedure is a plain function; there is one game window, so its state is static.
    private static nint _window;
    private static nint _previous;
    private static int _presses;
    private static int _releases;
    private static Action? _sessionEnding;
    private static bool _sessionEnded;

    private bool _tried;

    /// <summary>The quit save, run when the session ends.</summary>
    public static Action? SessionEnding
    {
        set => _sessionEnding = value;
    }

    /// <summary>The session is ending (the quit save has run; the frame loop stops too, in case the system still waits).</summary>
    public static bool SessionEnded => Volatile.Read(ref _sessionEnded);

    /// <summary>Puts the procedure in front of the window library's, once the window exists; false where that cannot be done.</summary>
    public bool Install()
    {
        if (_tried) return _previous != 0;
        if (!OperatingSystem.IsWindows() || !Raylib.IsWindowReady()) return false;
        _tried = true;
        var hwnd = (nint)Raylib.GetWindowHandle();
        if (hwnd == 0) return false;
        delegate* unmanaged<nint, uint, nint, nint, nint> procedure = &Procedure;
        User32.ClearLastError();
        _window = hwnd;
        var old = User32.SetWindowLongPtr(hwnd, User32.GwlpWndProc, (nint)procedure);
        if (old == 0 && Marshal.GetLastPInvokeError() != 0)
        {
            _window = 0;
            return false;
        }
        _previous = old;
        return true;
    }

    public (int Presses, int Releases) Drain()
    {
        if (!Install()) return (0, 0);
        var taken = (_presses, _releases);
        _presses = _releases = 0;
        return taken;
    }

    [UnmanagedCallersOnly]
    private static nint Procedure(nint hwnd, uint message, nint wParam, nint lParam)
    {
        // The notification-area icon's messages (and the shell's "taskbar created", a registered message) come to this window too.
        if (message >= User32.WmApp)
        {
            try
            {
                if (Win32Tray.OnMessage(hwnd, message, wParam, lParam)) return 0;
            }
            catch (Exception)
            {
                // Nothing may cross into the window library's message pump.
            }
        }
        switch (message)
        {
            case User32.WmLButtonDown or User32.WmLButtonDblClk:
                _presses++;
                break;
            case User32.WmLButtonUp:
                _releases++;
                break;
            case User32.WmQueryEndSession:
                // The game never holds the session up (its state is saved at the end of each
                // frame), and keeps playing until the end is certain: another program may still
                // cancel it.
                return 1;
            case User32.WmEndSession when wParam != 0:
                Volatile.Write(ref _sessionEnded, true);
                RunSessionEnding();
                return 0;
        }
        var result = User32.CallWindowProc(_previous, hwnd, message, wParam, lParam);
        if (message == User32.WmNcDestroy && hwnd == _window) _window = 0;
        return result;
    }

    private static void RunSessionEnding()
    {
        var save = Interlocked.Exchange(ref _sessionEnding, null);
        try
        {
            save?.Invoke();
        }
        catch (Exception)
        {
            // An exception must not cross into the window library's message pump; the save logs its own failures.
        }
    }
}
