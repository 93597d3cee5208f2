using System.Runtime.InteropServices;

namespace Quillmere.Desktop.Native;

/// <summary>
/// The Windows user interface library (user32.dll): every call the game makes to it. Windows
/// and monitors are the system's handles (HWND, HMONITOR as <c>nint</c>), owned by the system,
/// never closed by the game. Calls report failure through their return value.
/// </summary>
internal static unsafe partial class User32
{
    private const string Library = "user32.dll";

    public const int GwlExStyle = -20, GwlpWndProc = -4;
    public const long ExToolWindow = 0x80, ExAppWindow = 0x40000;
    public const uint MonitorDefaultToNearest = 2;
    public const uint SwpNoSize = 1, SwpNoMove = 2, SwpNoZOrder = 4, SwpNoActivate = 0x10, SwpFrameChanged = 0x20;
    public const int SwHide = 0, SwShowNoActivate = 4;

    public const uint WmClose = 0x10, WmQueryEndSession = 0x11, WmEndSession = 0x16;
    public const uint WmLButtonDown = 0x201, WmLButtonUp = 0x202, WmLButtonDblClk = 0x203, WmNcDestroy = 0x82;

    [StructLayout(LayoutKind.Sequential)]
    public struct Rect
    {
        public int Left, Top, Right, Bottom;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct MonitorInfo
    {
        public int Size;
        public Rect Monitor;
        public Rect Work;
        public uint Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct Point
    {
        public int X, Y;
    }

    /// <summary>Non-zero on success.</summary>
    [LibraryImport(Library, SetLastError = true)]
    public static partial int GetCursorPos(out Point point);

    [LibraryImport(Library)]
    public static partial nint MonitorFromRect(in Rect rect, uint flags);

    /// <summary>Non-zero on success; info.Size must be set first.</summary>
    [LibraryImport(Library, EntryPoint = "GetMonitorInfoW")]
    public static partial int GetMonitorInfo(nint monitor, ref MonitorInfo info);

    /// <summary>0 with a last error on failure (0 can also be a value: clear the error first).</summary>
    [LibraryImport(Library, EntryPoint = "GetWindowLongPtrW", SetLastError = true)]
    public static partial nint GetWindowLongPtr(nint window, int index);

    /// <summary>The previous value; 0 with a last error on failure.</summary>
    [LibraryImport(Library, EntryPoint = "SetWindowLongPtrW", SetLastError = true)]
    public static partial nint SetWindowLongPtr(nint window, int index, nint value);

    [LibraryImport(Library, EntryPoint = "CallWindowProcW")]
    public static partial nint CallWindowProc(nint previous, nint window, uint message, nint wParam, nint lParam);

    /// <summary>Non-zero on success.</summary>
    [LibraryImport(Library, SetLastError = true)]
    public static partial int SetWindowPos(nint window, nint after, int x, int y, int width, int height, uint flags);

    /// <summary>Whether the window was visible before.</summary>
    [LibraryImport(Library)]
    public static partial int ShowWindow(nint window, int command);

    /// <summary>Non-zero on success; the system then owns the region.</summary>
    [LibraryImport(Library)]
    public static partial int SetWindowRgn(nint window, nint region, int redraw);

    [LibraryImport(Library)]
    public static partial int IsWindowVisible(nint window);

    public const uint MfString = 0, MfChecked = 8, MfSeparator = 0x800;
    public const uint TpmRightButton = 2, TpmReturnCmd = 0x100, TpmBottomAlign = 0x20;
    public const uint WmNull = 0, WmApp = 0x8000, WmUser = 0x400, WmRButtonUp = 0x205, WmContextMenu = 0x7B;

    /// <summary>A new empty menu, or 0.</summary>
    [LibraryImport(Library)]
    public static partial nint CreatePopupMenu();

    /// <summary>Non-zero on success.</summary>
    [LibraryImport(Library, EntryPoint = "AppendMenuW", StringMarshalling = StringMarshalling.Utf16)]
    public static partial int AppendMenu(nint menu, uint flags, nuint id, string? text);

    /// <summary>With <see cref="TpmReturnCmd"/>: the chosen item's id, 0 when none was chosen.</summary>
    [LibraryImport(Library)]
    public static partial int TrackPopupMenuEx(nint menu, uint flags, int x, int y, nint window, nint parameters);

    [LibraryImport(Library)]
    public static partial int DestroyMenu(nint menu);

    [LibraryImport(Library)]
    public static partial int SetForegroundWindow(nint window);

    [LibraryImport(Library, EntryPoint = "PostMessageW")]
    public static partial int PostMessage(nint window, uint message, nint wParam, nint lParam);

    /// <summary>A message number shared by every program that asks for the same name; 0 on failure.</summary>
    [LibraryImport(Library, EntryPoint = "RegisterWindowMessageW", StringMarshalling = StringMarshalling.Utf16)]
    public static partial uint RegisterWindowMessage(string name);

    [LibraryImport(Library)]
    public static partial int DestroyIcon(nint icon);

    /// <summary>Clears the calling thread's last error, so a 0 from <see cref="SetWindowLongPtr"/> can be told apart.</summary>
    public static void ClearLastError() => Marshal.SetLastPInvokeError(0);
}
