using System.Runtime.InteropServices;
using Quillmere.Desktop.Window;

namespace Quillmere.Desktop.Services.Linux;

/// <summary>
/// The desktop's work area (what panels and docks leave free), as the window manager announces it
/// in the root window's _NET_WORKAREA property. The window library does not tell it; without an
/// X display or a window manager that sets it, there is none and the whole monitor counts.
/// </summary>
internal static partial class X11WorkArea
{
    private const ulong XaCardinal = 6;
    private const int Success = 0;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, int delete,
        ulong reqType, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr prop);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>The work area of the current desktop, or null when none is announced.</summary>
    public static ScreenRect? Read()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            try
            {
                var root = XDefaultRootWindow(display);
                var desktop = Cardinals(display, root, "_NET_CURRENT_DESKTOP", 1) is [var d] ? (int)d : 0;
                var areas = Cardinals(display, root, "_NET_WORKAREA", 4 * 64);
                if (areas is null || areas.Length < 4) return null;
                var i = desktop >= 0 && (desktop + 1) * 4 <= areas.Length ? desktop * 4 : 0;
                var r = new ScreenRect((int)areas[i], (int)areas[i + 1], (int)areas[i + 2], (int)areas[i + 3]);
                return r.Width > 0 && r.Height > 0 ? r : null;
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static long[]? Cardinals(IntPtr display, ulong root, string name, int count)
    {
        var atom = XInternAtom(display, name, 1);
        if (atom == 0) return null;
        if (XGetWindowProperty(display, root, atom, 0, count, 0, XaCardinal, out var type, out var format, out var items, out _, out var prop) != Success) return null;
        try
        {
            if (type != XaCardinal || format != 32 || prop == IntPtr.Zero || items == 0) return null;
            // Format 32 comes back as one C long per item.
            var values = new long[(int)Math.Min(items, (ulong)count)];
            for (var i = 0; i < values.Length; i++) values[i] = Marshal.ReadInt64(prop, i * 8);
            return values;
        }
        finally
        {
            if (prop != IntPtr.Zero) _ = XFree(prop);
        }
    }
}
