using System.Runtime.InteropServices;

namespace Quillmere.Desktop.Native;

/// <summary>
/// Xlib (libX11): every call the game makes to it. A connection is an <see cref="XDisplay"/>;
/// windows and atoms are the server's numbers. Calls whose status means failure are checked by
/// the callers through the return value (zero is failure for Xlib's Status, Success is zero for
/// property reads).
/// </summary>
internal static unsafe partial class X11
{
    private const string Library = "libX11.so.6";

    public const int Success = 0;
    public const int ClientMessage = 33;
    public const int GenericEvent = 35;
    public const long SubstructureNotifyMask = 1L << 19;
    public const long SubstructureRedirectMask = 1L << 20;
    public const long PropertyChangeMask = 1L << 22;
    public const ulong XaCardinal = 6;
    public const int IsViewable = 2;

    /// <summary>The size Xlib gives every event (XEvent is a union of 24 longs).</summary>
    public const int EventBytes = 24 * 8;

    /// <summary>Opens the display of $DISPLAY; an invalid handle when there is none.</summary>
    [LibraryImport(Library, EntryPoint = "XOpenDisplay")]
    public static partial XDisplay OpenDisplay(nint name);

    /// <summary>Opens the display of that name; an invalid handle when it does not answer.</summary>
    [LibraryImport(Library, EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    public static partial XDisplay OpenDisplayNamed(string name);

    [LibraryImport(Library, EntryPoint = "XCloseDisplay")]
    public static partial int CloseDisplay(nint display);

    [LibraryImport(Library, EntryPoint = "XDefaultScreen")]
    public static partial int DefaultScreen(XDisplay display);

    /// <summary>The default screen of a connection another library opened and owns.</summary>
    [LibraryImport(Library, EntryPoint = "XDefaultScreen")]
    public static partial int DefaultScreenOfBorrowed(nint display);

    [LibraryImport(Library, EntryPoint = "XDefaultRootWindow")]
    public static partial ulong DefaultRootWindow(XDisplay display);

    /// <summary>An atom's number; 0 when onlyIfExists is set and no client has made it yet.</summary>
    [LibraryImport(Library, EntryPoint = "XInternAtom", StringMarshalling = StringMarshalling.Utf8)]
    public static partial ulong InternAtom(XDisplay display, string name, int onlyIfExists);

    [LibraryImport(Library, EntryPoint = "XGetSelectionOwner")]
    public static partial ulong GetSelectionOwner(XDisplay display, ulong selection);

    [LibraryImport(Library, EntryPoint = "XFlush")]
    public static partial int Flush(XDisplay display);

    [LibraryImport(Library, EntryPoint = "XFree")]
    public static partial int Free(nint data);

    /// <summary>Non-zero when the event was sent.</summary>
    [LibraryImport(Library, EntryPoint = "XSendEvent")]
    public static partial int SendEvent(XDisplay display, ulong window, int propagate, long mask, long* ev);

    /// <summary>Non-zero on success; the attributes are Xlib's XWindowAttributes (136 bytes on 64-bit).</summary>
    [LibraryImport(Library, EntryPoint = "XGetWindowAttributes")]
    public static partial int GetWindowAttributes(XDisplay display, ulong window, byte* attributes);

    /// <summary>The byte offset of map_state in XWindowAttributes on 64-bit.</summary>
    public const int MapStateOffset = 92;

    /// <summary>Non-zero on success; children is freed with <see cref="Free"/>.</summary>
    [LibraryImport(Library, EntryPoint = "XQueryTree")]
    public static partial int QueryTree(XDisplay display, ulong window, out ulong root, out ulong parent, out nint children, out uint count);

    /// <summary>Non-zero when the pointer is on the window's screen.</summary>
    [LibraryImport(Library, EntryPoint = "XQueryPointer")]
    public static partial int QueryPointer(XDisplay display, ulong window, out ulong root, out ulong child,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    /// <summary>Success (0) when the property was read; data is freed with <see cref="Free"/>.</summary>
    [LibraryImport(Library, EntryPoint = "XGetWindowProperty")]
    public static partial int GetWindowProperty(XDisplay display, ulong window, ulong property, long offset, long length, int delete,
        ulong type, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out nint data);

    /// <summary>A new window's number (0 only when the library cannot even ask).</summary>
    [LibraryImport(Library, EntryPoint = "XCreateSimpleWindow")]
    public static partial ulong CreateSimpleWindow(XDisplay display, ulong parent, int x, int y, uint width, uint height, uint borderWidth, ulong border, ulong background);

    [LibraryImport(Library, EntryPoint = "XDestroyWindow")]
    public static partial int DestroyWindow(XDisplay display, ulong window);

    [LibraryImport(Library, EntryPoint = "XChangeProperty")]
    public static partial int ChangeProperty(XDisplay display, ulong window, ulong property, ulong type, int format, int mode, byte* data, int count);

    /// <summary>Non-zero when the server has the extension.</summary>
    [LibraryImport(Library, EntryPoint = "XQueryExtension", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int QueryExtension(XDisplay display, string name, out int opcode, out int firstEvent, out int firstError);

    /// <summary>Events waiting, read from the connection without blocking.</summary>
    [LibraryImport(Library, EntryPoint = "XPending")]
    public static partial int Pending(XDisplay display);

    [LibraryImport(Library, EntryPoint = "XNextEvent")]
    public static partial int NextEvent(XDisplay display, byte* ev);

    /// <summary>Non-zero when the generic event's data was fetched; freed with <see cref="FreeEventData"/>.</summary>
    [LibraryImport(Library, EntryPoint = "XGetEventData")]
    public static partial int GetEventData(XDisplay display, GenericEventCookie* cookie);

    [LibraryImport(Library, EntryPoint = "XFreeEventData")]
    public static partial void FreeEventData(XDisplay display, GenericEventCookie* cookie);

    [StructLayout(LayoutKind.Sequential)]
    public struct GenericEventCookie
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
}

/// <summary>A connection to an X server (Xlib's <c>Display*</c>), closed once when it is released.</summary>
internal sealed class XDisplay : SafeHandle
{
    public XDisplay()
        : base(IntPtr.Zero, ownsHandle: true)
    {
    }

    public override bool IsInvalid => handle == IntPtr.Zero;

    protected override bool ReleaseHandle()
    {
        // Xlib's close always succeeds as far as it can tell; there is nothing to report.
        _ = X11.CloseDisplay(handle);
        return true;
    }
}
