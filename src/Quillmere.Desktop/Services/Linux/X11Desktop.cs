using Quillmere.Desktop.Native;

namespace Quillmere.Desktop.Services.Linux;

/// <summary>
/// What the window needs from the X server that raylib does not offer: whether a compositing
/// manager runs (without one a see-through window shows black), the pointer anywhere on the
/// screen (a window that lets clicks through hears nothing of the mouse), the task-bar and
/// full-screen hints and a rounded window outline. Every call is optional: where there is no X
/// display (or no libX11) the companion takes every click and keeps a square window.
/// </summary>
internal sealed unsafe class X11Desktop(X11Connection x) : IDesktopWindow, IPointerPosition
{
    private const int StateRemove = 0, StateAdd = 1, SourceApplication = 1;

    /// <summary>A compositing manager owns the screen's selection, so transparent pixels show the desktop.</summary>
    public bool HasCompositor => x.Display is { } d && X11.GetSelectionOwner(d, x.Atom("_NET_WM_CM_S" + x.Screen)) != 0;

    /// <summary>The pointer's position on the whole screen.</summary>
    public (int X, int Y)? Pointer()
    {
        if (x.Display is not { } d) return null;
        x.Pump();
        if (X11.QueryPointer(d, x.Root, out _, out _, out var px, out var py, out _, out _, out _) == 0) return null;
        return (px, py);
    }

    /// <summary>Asks the window manager to keep the window out of the task bar and the pager, or to put it back.</summary>
    public void SkipTaskbar(bool skip) => ChangeState(skip, "_NET_WM_STATE_SKIP_TASKBAR", "_NET_WM_STATE_SKIP_PAGER");

    /// <summary>Tells the window manager the window is full screen, so it keeps panels and docks below it.</summary>
    public void FullScreen(bool on) => ChangeState(on, "_NET_WM_STATE_FULLSCREEN", null);

    // The window manager's own way to change a mapped window's state: a client message to the root.
    private void ChangeState(bool add, string first, string? second)
    {
        if (x.Display is not { } d) return;
        var window = x.OwnWindow();
        if (window == 0) return;
        var ev = stackalloc long[24];
        for (int i = 0; i < 24; i++) ev[i] = 0;
        // XClientMessageEvent on 64-bit: type, serial, send_event, display, window, message_type, format, data.l[5].
        ((int*)ev)[0] = X11.ClientMessage;
        ((int*)ev)[4] = 1;
        ev[3] = d.DangerousGetHandle();
        ev[4] = (long)window;
        ev[5] = (long)x.Atom("_NET_WM_STATE");
        ((int*)ev)[12] = 32;
        ev[7] = add ? StateAdd : StateRemove;
        ev[8] = (long)x.Atom(first);
        ev[9] = second is null ? 0 : (long)x.Atom(second);
        ev[10] = SourceApplication;
        if (X11.SendEvent(d, x.Root, 0, X11.SubstructureRedirectMask | X11.SubstructureNotifyMask, ev) != 0) X11.Flush(d);
    }

    /// <summary>This process's window is mapped (the window library sets _NET_WM_PID on it).</summary>
    public bool HasOwnWindow => x.OwnWindow() != 0;

    /// <summary>
    /// Ends a launcher's startup feedback (the busy cursor, the task-bar's "starting" entry) for
    /// the launch with this id: the id goes on the window as _NET_STARTUP_ID, so the window manager
    /// ties the window to its launch, and the startup-notification "remove" message is broadcast.
    /// Without a window of our own found yet, only the message is sent.
    /// </summary>
    public void CompleteStartup(string id)
    {
        if (x.Display is not { } d) return;
        var window = x.OwnWindow();
        if (window != 0)
        {
            var value = System.Text.Encoding.UTF8.GetBytes(id);
            fixed (byte* p = value) X11.ChangeProperty(d, window, x.Atom("_NET_STARTUP_ID"), x.Atom("UTF8_STRING"), 8, 0, p, value.Length);
        }
        // The message is sent from a window of its own, in pieces of 20 bytes ending in a zero byte.
        var message = System.Text.Encoding.UTF8.GetBytes("remove: ID=" + StartupValue(id) + "\0");
        var sender = X11.CreateSimpleWindow(d, x.Root, -100, -100, 1, 1, 0, 0, 0);
        if (sender == 0) return;
        var ev = stackalloc long[24];
        for (int offset = 0; offset < message.Length; offset += 20)
        {
            for (int i = 0; i < 24; i++) ev[i] = 0;
            ((int*)ev)[0] = X11.ClientMessage;
            ((int*)ev)[4] = 1;
            ev[3] = d.DangerousGetHandle();
            ev[4] = (long)sender;
            ev[5] = (long)x.Atom(offset == 0 ? "_NET_STARTUP_INFO_BEGIN" : "_NET_STARTUP_INFO");
            ((int*)ev)[12] = 8;
            var data = (byte*)(ev + 7);
            for (int i = 0; i < 20 && offset + i < message.Length; i++) data[i] = message[offset + i];
            X11.SendEvent(d, x.Root, 0, X11.PropertyChangeMask, ev);
        }
        X11.DestroyWindow(d, sender);
        X11.Flush(d);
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
        if (x.Display is not { } d) return;
        var window = x.OwnWindow();
        if (window == 0) return;
        try
        {
            if (radius <= 0 || width <= 2 * radius || height <= 2 * radius)
            {
                XShape.CombineMask(d, window, XShape.Bounding, 0, 0, 0, XShape.Set);
            }
            else
            {
                var rects = Outline(width, height, radius, out var n);
                fixed (short* p = rects) XShape.CombineRectangles(d, window, XShape.Bounding, 0, 0, p, n, XShape.Set, 0);
            }
            X11.Flush(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No shape extension library: the plate keeps square corners.
        }
    }

    /// <summary>One rectangle (x, y, width, height) per row of the corners' quarter circles, and one for the middle band.</summary>
    public static short[] Outline(int width, int height, int radius, out int count)
    {
        var rects = new short[(2 * radius + 1) * 4];
        count = 0;
        for (int row = 0; row < radius; row++)
        {
            float dy = radius - row - 0.5f;
            int inset = radius - (int)MathF.Round(MathF.Sqrt(radius * radius - dy * dy));
            Add(rects, ref count, inset, row, width - 2 * inset, 1);
            Add(rects, ref count, inset, height - 1 - row, width - 2 * inset, 1);
        }
        Add(rects, ref count, 0, radius, width, height - 2 * radius);
        return rects;
    }

    private static void Add(short[] rects, ref int n, int x, int y, int w, int h)
    {
        rects[n * 4] = (short)x;
        rects[n * 4 + 1] = (short)y;
        rects[n * 4 + 2] = (short)Math.Max(0, w);
        rects[n * 4 + 3] = (short)Math.Max(0, h);
        n++;
    }
}
