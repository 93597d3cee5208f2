using System.Runtime.InteropServices;

namespace Quillmere.Desktop.Tests.WindowTests;

/// <summary>
/// What a window manager sends when the user clicks a window's close button: a WM_DELETE_WINDOW
/// client message; and who owns a screen's manager selections. The test server has no window manager, and xdotool's windowclose destroys the
/// window instead of asking it to close.
/// </summary>
internal static partial class X11
{
    private const int ClientMessage = 33;
    private const long NoEventMask = 0;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, ulong window, int propagate, long mask, IntPtr ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XGetSelectionOwner(IntPtr display, ulong selection);

    /// <summary>
    /// Whether someone owns the selection: a window manager owns "WM_S0" and a compositing
    /// manager "_NET_WM_CM_S0" once it has taken over the first screen.
    /// </summary>
    public static bool HasSelectionOwner(string displayName, string selection)
    {
        var display = XOpenDisplay(displayName);
        if (display == IntPtr.Zero) return false;
        try
        {
            return XGetSelectionOwner(display, XInternAtom(display, selection, 0)) != 0;
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    public static void RequestClose(string displayName, ulong window)
    {
        var display = XOpenDisplay(displayName);
        if (display == IntPtr.Zero) throw new InvalidOperationException("cannot open display " + displayName);
        var ev = Marshal.AllocHGlobal(192);
        try
        {
            for (var i = 0; i < 192; i += 8) Marshal.WriteInt64(ev, i, 0);
            // XClientMessageEvent on 64-bit: type, serial, send_event, display, window, message_type, format, data.l[5].
            Marshal.WriteInt32(ev, 0, ClientMessage);
            Marshal.WriteInt32(ev, 16, 1);
            Marshal.WriteIntPtr(ev, 24, display);
            Marshal.WriteInt64(ev, 32, (long)window);
            Marshal.WriteInt64(ev, 40, (long)XInternAtom(display, "WM_PROTOCOLS", 0));
            Marshal.WriteInt32(ev, 48, 32);
            Marshal.WriteInt64(ev, 56, (long)XInternAtom(display, "WM_DELETE_WINDOW", 0));
            if (XSendEvent(display, window, 0, NoEventMask, ev) == 0) throw new InvalidOperationException("XSendEvent failed");
            _ = XFlush(display);
        }
        finally
        {
            Marshal.FreeHGlobal(ev);
            _ = XCloseDisplay(display);
        }
    }
}
