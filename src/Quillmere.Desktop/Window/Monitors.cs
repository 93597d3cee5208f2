using Quillmere.Desktop.Services;
using Raylib_cs;

namespace Quillmere.Desktop.Window;

/// <summary>The connected monitors as the window library reports them, the primary one first, each with its work area.</summary>
internal static class Monitors
{
    /// <summary>Main thread, after the window exists (the library knows no monitors before).</summary>
    public static List<MonitorInfo> Connected(IWorkArea? workArea)
    {
        var list = new List<MonitorInfo>();
        var count = Raylib.GetMonitorCount();
        for (var i = 0; i < count; i++)
        {
            var pos = Raylib.GetMonitorPosition(i);
            var bounds = new ScreenRect((int)pos.X, (int)pos.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (bounds.Width <= 0 || bounds.Height <= 0) continue;
            list.Add(new MonitorInfo(bounds, workArea?.Of(bounds) ?? bounds));
        }
        return list;
    }
}
