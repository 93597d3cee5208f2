using Quillmere.Desktop.Native;
using Quillmere.Desktop.Window;

namespace Quillmere.Desktop.Services.Windows;

/// <summary>The work area of a monitor as the shell keeps it (the monitor less the task bar, wherever it sits, and docked bars).</summary>
internal sealed class Win32WorkArea : IWorkArea
{
    public ScreenRect? Of(ScreenRect monitor)
    {
        var rect = new User32.Rect { Left = monitor.X, Top = monitor.Y, Right = monitor.Right, Bottom = monitor.Bottom };
        var handle = User32.MonitorFromRect(rect, User32.MonitorDefaultToNearest);
        if (handle == 0) return null;
        var info = new User32.MonitorInfo { Size = System.Runtime.InteropServices.Marshal.SizeOf<User32.MonitorInfo>() };
        if (User32.GetMonitorInfo(handle, ref info) == 0) return null;
        return WorkAreaOf(monitor, info.Monitor, info.Work);
    }

    /// <summary>The shell's work area when it belongs to this monitor and is a sensible part of it.</summary>
    public static ScreenRect? WorkAreaOf(ScreenRect monitor, User32.Rect shellMonitor, User32.Rect work)
    {
        if (shellMonitor.Left != monitor.X || shellMonitor.Top != monitor.Y || shellMonitor.Right != monitor.Right || shellMonitor.Bottom != monitor.Bottom) return null;
        var r = monitor.Intersect(new ScreenRect(work.Left, work.Top, work.Right - work.Left, work.Bottom - work.Top));
        return r.Width < monitor.Width / 2 || r.Height < monitor.Height / 2 ? null : r;
    }
}
