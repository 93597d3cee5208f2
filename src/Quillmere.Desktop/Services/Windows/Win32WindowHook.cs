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
    private static nint window;
    private static nint previous;
    private static int presses;
    private static int releases;
    private static Action? sessionEnding;
    private static bool sessionEnded;

    private bool tried;

    /// <summary>The quit save, run when the session ends.</summary>
    public static Action? SessionEnding
    {
        set => sessionEnding = value;
    }

    /// <summary>The session is ending (the quit save has run; the frame loop stops too, in case the system still waits).</summary>
    public static bool SessionEnded => Volatile.Read(ref sessionEnded);

    /// <summary>Puts the procedure in front of the window library's, once the window exists; false where that cannot be done.</summary>
    public bool Install()
    {
        if (tried) return previous != 0;
        if (!OperatingSystem.IsWindows() || !Raylib.IsWindowReady()) return false;
        tried = true;
        var hwnd = (nint)Raylib.GetWindowHandle();
        if (hwnd == 0) return false;
        delegate* unmanaged<nint, uint, nint, nint, nint> procedure = &Procedure;
        User32.ClearLastError();
        window = hwnd;
        var old = User32.SetWindowLongPtr(hwnd, User32.GwlpWndProc, (nint)procedure);
        if (old == 0 && Marshal.GetLastPInvokeError() != 0)
        {
            window = 0;
            return false;
        }
        previous = old;
        return true;
    }

    public (int Presses, int Releases) Drain()
    {
        if (!Install()) return (0, 0);
        var taken = (presses, releases);
        presses = releases = 0;
        return taken;
    }

    [UnmanagedCallersOnly]
    private static nint Procedure(nint hwnd, uint message, nint wParam, nint lParam)
    {
        switch (message)
        {
            case User32.WmLButtonDown or User32.WmLButtonDblClk:
                presses++;
                break;
            case User32.WmLButtonUp:
                releases++;
                break;
            case User32.WmQueryEndSession:
                // The game never holds the session up (its state is saved at the end of each
                // frame), and keeps playing until the end is certain: another program may still
                // cancel it.
                return 1;
            case User32.WmEndSession when wParam != 0:
                Volatile.Write(ref sessionEnded, true);
                RunSessionEnding();
                return 0;
        }
        var result = User32.CallWindowProc(previous, hwnd, message, wParam, lParam);
        if (message == User32.WmNcDestroy && hwnd == window) window = 0;
        return result;
    }

    private static void RunSessionEnding()
    {
        var save = Interlocked.Exchange(ref sessionEnding, null);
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
