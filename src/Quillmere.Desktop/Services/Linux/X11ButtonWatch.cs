using System.Runtime.InteropServices;

namespace Quillmere.Desktop.Services.Linux;

/// <summary>
/// Counts left-button presses and releases as the X server sees them, on a connection of its
/// own. raylib keeps only the button's state at each frame, so a tap whose press and release
/// arrive between two frames (a touchpad's tap-to-click, a quick click on a slow frame) leaves no
/// trace there; the server's raw button events still tell that it happened. Raw events go to
/// every client that asks for them and take nothing from the window's own events. Where there is
/// no X server, or it lacks the input extension, the watch stays off and reports nothing.
/// </summary>
internal sealed unsafe partial class X11ButtonWatch : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int LeftButton = 1;

    private nint _display;
    private readonly int _opcode;
    private int _presses;
    private int _releases;

    private X11ButtonWatch(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A watch on the display of $DISPLAY, or null where none can be had.</summary>
    public static X11ButtonWatch? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return null;
            int op, ev, err;
            if (XQueryExtension(display, "XInputExtension", &op, &ev, &err) == 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }
            int major = 2, minor = 2;
            if (XIQueryVersion(display, &major, &minor) != 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }
            var bits = stackalloc byte[4];
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = bits };
            if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }
            _ = XFlush(display);
            return new X11ButtonWatch(display, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>Reads what arrived since the last call: left-button presses and releases, in any window.</summary>
    public (int Presses, int Releases) Drain()
    {
        _presses = 0;
        _releases = 0;
        if (_display == 0) return (0, 0);
        var ev = stackalloc byte[192];
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            try
            {
                var raw = (XIRawEvent*)cookie->Data;
                if (raw->Detail != LeftButton) continue;
                if (cookie->EvType == XIRawButtonPress) _presses++;
                else if (cookie->EvType == XIRawButtonRelease) _releases++;
            }
            finally
            {
                XFreeEventData(_display, cookie);
            }
        }
        return (_presses, _releases);
    }

    public void Dispose()
    {
        if (_display == 0) return;
        _ = XCloseDisplay(_display);
        _display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [DllImport(X11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(nint display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial int XQueryExtension(nint display, string name, int* opcode, int* firstEvent, int* firstError);
    [DllImport(X11)] private static extern int XFlush(nint display);
    [DllImport(X11)] private static extern int XPending(nint display);
    [DllImport(X11)] private static extern int XNextEvent(nint display, byte* ev);
    [DllImport(X11)] private static extern int XGetEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(Xi)] private static extern int XIQueryVersion(nint display, int* major, int* minor);
    [DllImport(Xi)] private static extern int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
