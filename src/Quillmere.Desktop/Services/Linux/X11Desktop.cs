using System.Runtime.InteropServices;

namespace Quillmere.Desktop.Services.Linux;

/// <summary>
/// What the companion needs from the X server that raylib does not offer: whether a compositing
/// manager runs (without one a see-through window shows black), the
/// pointer anywhere on the screen (a window that lets clicks through hears nothing of the mouse),
/// the task-bar hint and a rounded window outline. Every call is optional: where there is no X
/// display (or no libX11) the companion takes every click and keeps a square window.
/// </summary>
internal sealed unsafe class X11Desktop : IDisposable
{
    private const string Xlib = "libX11.so.6";
    private const string Xext = "libXext.so.6";
    private const int ClientMessage = 33;
    private const long SubstructureNotifyMask = 1L << 19;
    private const long SubstructureRedirectMask = 1L << 20;
    private const long PropertyChangeMask = 1L << 22;
    private const ulong XaCardinal = 6;
    private const int ShapeBounding = 0;
    private const int ShapeSet = 0;

    private IntPtr display;
    private readonly ulong root;
    private readonly int screen;
    private ulong window;

    private X11Desktop(IntPtr display)
    {
        this.display = display;
        screen = XDefaultScreen(display);
        root = XDefaultRootWindow(display);
    }

    /// <summary>A connection of our own to the display of $DISPLAY, or null where there is none.</summary>
    public static X11Desktop? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            return d == IntPtr.Zero ? null : new X11Desktop(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>A compositing manager owns the screen's selection, so transparent pixels show the desktop.</summary>
    public bool HasCompositor => XGetSelectionOwner(display, Atom("_NET_WM_CM_S" + screen)) != 0;

    /// <summary>The pointer's position on the whole screen.</summary>
    public (int X, int Y)? Pointer()
    {
        if (XQueryPointer(display, root, out _, out _, out var x, out var y, out _, out _, out _) == 0) return null;
        return (x, y);
    }

    /// <summary>Finds this process's mapped top-level window (the window library sets _NET_WM_PID on it).</summary>
    public bool FindOwnWindow()
    {
        if (window != 0) return true;
        window = Search(root, Environment.ProcessId, 0);
        return window != 0;
    }

    /// <summary>Asks the window manager to keep the window out of the task bar and the pager, or to put it back.</summary>
    public void SkipTaskbar(bool skip)
    {
        if (!FindOwnWindow()) return;
        var ev = stackalloc long[24];
        for (int i = 0; i < 24; i++) ev[i] = 0;
        // XClientMessageEvent on 64-bit: type, serial, send_event, display, window, message_type, format, data.l[5].
        ((int*)ev)[0] = ClientMessage;
        ((int*)ev)[4] = 1;
        ev[3] = (long)display;
        ev[4] = (long)window;
        ev[5] = (long)Atom("_NET_WM_STATE");
        ((int*)ev)[12] = 32;
        ev[7] = skip ? 1 : 0;
        ev[8] = (long)Atom("_NET_WM_STATE_SKIP_TASKBAR");
        ev[9] = (long)Atom("_NET_WM_STATE_SKIP_PAGER");
        ev[10] = 1;
        XSendEvent(display, root, 0, SubstructureRedirectMask | SubstructureNotifyMask, (IntPtr)ev);
        XFlush(display);
    }

    /// <summary>
    /// Ends a launcher's startup feedback (the busy cursor, the task-bar's "starting" entry) for
    /// the launch with this id: the id goes on the window as _NET_STARTUP_ID, so the window manager
    /// ties the window to its launch, and the startup-notification "remove" message is broadcast.
    /// Without a window of our own found yet, only the message is sent.
    /// </summary>
    public void CompleteStartup(string id)
    {
        if (FindOwnWindow())
        {
            var value = System.Text.Encoding.UTF8.GetBytes(id);
            fixed (byte* p = value) XChangeProperty(display, window, Atom("_NET_STARTUP_ID"), Atom("UTF8_STRING"), 8, 0, (IntPtr)p, value.Length);
        }
        // The message is sent from a window of its own, in pieces of 20 bytes ending in a zero byte.
        var message = System.Text.Encoding.UTF8.GetBytes("remove: ID=" + StartupValue(id) + "\0");
        ulong sender = XCreateSimpleWindow(display, root, -100, -100, 1, 1, 0, 0, 0);
        var ev = stackalloc long[24];
        for (int offset = 0; offset < message.Length; offset += 20)
        {
            for (int i = 0; i < 24; i++) ev[i] = 0;
            ((int*)ev)[0] = ClientMessage;
            ((int*)ev)[4] = 1;
            ev[3] = (long)display;
            ev[4] = (long)sender;
            ev[5] = (long)Atom(offset == 0 ? "_NET_STARTUP_INFO_BEGIN" : "_NET_STARTUP_INFO");
            ((int*)ev)[12] = 8;
            var data = (byte*)(ev + 7);
            for (int i = 0; i < 20 && offset + i < message.Length; i++) data[i] = message[offset + i];
            XSendEvent(display, root, 0, PropertyChangeMask, (IntPtr)ev);
        }
        XDestroyWindow(display, sender);
        XFlush(display);
    }

    /// <summary>A value of a startup-notification message: quoted, with its quotes and backslashes escaped, when it holds a space or either.</summary>
    internal static string StartupValue(string value) =>
        value.AsSpan().IndexOfAny(" \"\\") < 0 ? value : "\"" + value.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";

    /// <summary>
    /// Cuts the window's outline to a rectangle with rounded corners of the given radius, or gives
    /// it back its full rectangle (radius 0). Without a compositor this keeps the plate's corners
    /// from showing as black squares.
    /// </summary>
    public void RoundCorners(int width, int height, int radius)
    {
        if (!FindOwnWindow()) return;
        try
        {
            if (radius <= 0 || width <= 2 * radius || height <= 2 * radius)
            {
                XShapeCombineMask(display, window, ShapeBounding, 0, 0, 0, ShapeSet);
            }
            else
            {
                // One rectangle per row of the corners' quarter circles, and one for the middle band.
                var rects = new short[(2 * radius + 1) * 4];
                int n = 0;
                for (int row = 0; row < radius; row++)
                {
                    float dy = radius - row - 0.5f;
                    int inset = radius - (int)MathF.Round(MathF.Sqrt(radius * radius - dy * dy));
                    Add(rects, ref n, inset, row, width - 2 * inset, 1);
                    Add(rects, ref n, inset, height - 1 - row, width - 2 * inset, 1);
                }
                Add(rects, ref n, 0, radius, width, height - 2 * radius);
                fixed (short* p = rects) XShapeCombineRectangles(display, window, ShapeBounding, 0, 0, (IntPtr)p, n, ShapeSet, 0);
            }
            XFlush(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No shape extension library: the plate keeps square corners.
        }
    }

    private static void Add(short[] rects, ref int n, int x, int y, int w, int h)
    {
        rects[n * 4] = (short)x;
        rects[n * 4 + 1] = (short)y;
        rects[n * 4 + 2] = (short)Math.Max(0, w);
        rects[n * 4 + 3] = (short)Math.Max(0, h);
        n++;
    }

    private ulong Search(ulong w, int pid, int depth)
    {
        var values = CardinalProperty(w, "_NET_WM_PID", 1);
        if (values is { Length: 1 } && values[0] == pid && IsViewable(w)) return w;
        if (depth >= 3) return 0;
        if (XQueryTree(display, w, out _, out _, out var children, out var count) == 0) return 0;
        try
        {
            var list = (ulong*)children;
            for (uint i = 0; i < count; i++)
            {
                var found = Search(list[i], pid, depth + 1);
                if (found != 0) return found;
            }
            return 0;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    private bool IsViewable(ulong w)
    {
        // XWindowAttributes is 136 bytes on 64-bit; map_state is the int at offset 92.
        var attributes = stackalloc byte[256];
        if (XGetWindowAttributes(display, w, (IntPtr)attributes) == 0) return false;
        return *(int*)(attributes + 92) == 2;
    }

    private long[]? CardinalProperty(ulong w, string name, int count)
    {
        var atom = Atom(name, onlyIfExists: true);
        if (atom == 0) return null;
        if (XGetWindowProperty(display, w, atom, 0, count, 0, XaCardinal, out _, out var format, out var items, out _, out var data) != 0) return null;
        try
        {
            if (data == IntPtr.Zero || format != 32 || items == 0) return null;
            // Format-32 properties come back as C longs.
            var result = new long[(int)Math.Min(items, (ulong)count)];
            for (int i = 0; i < result.Length; i++) result[i] = ((long*)data)[i];
            return result;
        }
        finally
        {
            if (data != IntPtr.Zero) XFree(data);
        }
    }

    private ulong Atom(string name, bool onlyIfExists = false) => XInternAtom(display, name, onlyIfExists ? 1 : 0);

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [DllImport(Xlib)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(Xlib)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(Xlib)] private static extern int XDefaultScreen(IntPtr display);
    [DllImport(Xlib)] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(Xlib)] private static extern ulong XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);
    [DllImport(Xlib)] private static extern ulong XGetSelectionOwner(IntPtr display, ulong selection);
    [DllImport(Xlib)] private static extern int XFlush(IntPtr display);
    [DllImport(Xlib)] private static extern int XFree(IntPtr data);
    [DllImport(Xlib)] private static extern int XSendEvent(IntPtr display, ulong window, int propagate, long mask, IntPtr ev);
    [DllImport(Xlib)] private static extern int XGetWindowAttributes(IntPtr display, ulong window, IntPtr attributes);
    [DllImport(Xlib)] private static extern int XDestroyWindow(IntPtr display, ulong window);

    [DllImport(Xlib)]
    private static extern ulong XCreateSimpleWindow(IntPtr display, ulong parent, int x, int y, uint width, uint height, uint borderWidth, ulong border, ulong background);

    [DllImport(Xlib)]
    private static extern int XChangeProperty(IntPtr display, ulong window, ulong property, ulong type, int format, int mode, IntPtr data, int count);

    [DllImport(Xlib)]
    private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);

    [DllImport(Xlib)]
    private static extern int XQueryPointer(IntPtr display, ulong window, out ulong root, out ulong child,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    [DllImport(Xlib)]
    private static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, int delete,
        ulong type, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);

    [DllImport(Xext)]
    private static extern void XShapeCombineRectangles(IntPtr display, ulong window, int kind, int x, int y, IntPtr rectangles, int count, int op, int ordering);

    [DllImport(Xext)]
    private static extern void XShapeCombineMask(IntPtr display, ulong window, int kind, int x, int y, ulong pixmap, int op);
}
