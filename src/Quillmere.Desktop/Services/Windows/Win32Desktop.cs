using Quillmere.Desktop.Native;
using Raylib_cs;

namespace Quillmere.Desktop.Services.Windows;

/// <summary>
/// The game window's standing with the Windows shell: the tool-window style that keeps it out
/// of the task bar, a rounded window region for the plate, the cursor anywhere on the screen and
/// whether see-through windows are composed over the desktop.
/// </summary>
internal sealed unsafe class Win32Desktop : IDesktopWindow, IPointerPosition
{
    public bool HasCompositor => Dwmapi.CompositionEnabled();

    public (int X, int Y)? Pointer() => User32.GetCursorPos(out var p) != 0 ? (p.X, p.Y) : null;

    public void SkipTaskbar(bool skip)
    {
        var hwnd = Window();
        if (hwnd == 0) return;
        User32.ClearLastError();
        var style = (long)User32.GetWindowLongPtr(hwnd, User32.GwlExStyle);
        if (style == 0 && System.Runtime.InteropServices.Marshal.GetLastPInvokeError() != 0) return;
        var wanted = skip ? (style | User32.ExToolWindow) & ~User32.ExAppWindow : style & ~User32.ExToolWindow;
        if (wanted == style) return;
        // The task bar looks at the style when a window is shown, so the window is shown again.
        var visible = User32.IsWindowVisible(hwnd) != 0;
        // ShowWindow answers whether the window was visible before, which is known already.
        if (visible) _ = User32.ShowWindow(hwnd, User32.SwHide);
        User32.SetWindowLongPtr(hwnd, User32.GwlExStyle, (nint)wanted);
        User32.SetWindowPos(hwnd, 0, 0, 0, 0, 0, User32.SwpNoMove | User32.SwpNoSize | User32.SwpNoZOrder | User32.SwpNoActivate | User32.SwpFrameChanged);
        if (visible) _ = User32.ShowWindow(hwnd, User32.SwShowNoActivate);
    }

    public void RoundCorners(int width, int height, int radius)
    {
        var hwnd = Window();
        if (hwnd == 0) return;
        if (radius <= 0 || width <= 2 * radius || height <= 2 * radius)
        {
            // Square corners: a failure leaves the plate's rounding, which still shows the dog.
            _ = User32.SetWindowRgn(hwnd, 0, 1);
            return;
        }
        var region = Gdi32.CreateRoundRectRgn(0, 0, width + 1, height + 1, 2 * radius, 2 * radius);
        if (region == 0) return;
        // On success the window owns the region; otherwise it is still ours to delete.
        if (User32.SetWindowRgn(hwnd, region, 1) == 0) _ = Gdi32.DeleteObject(region);
    }

    /// <summary>A window that covers its monitor without a frame is full screen to the shell already.</summary>
    public void FullScreen(bool on)
    {
    }

    private static nint Window() => Raylib.IsWindowReady() ? (nint)Raylib.GetWindowHandle() : 0;
}
