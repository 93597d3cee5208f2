using Quillmere.Desktop.Services.Linux;
using Raylib_cs;

namespace Quillmere.Desktop.Window;

/// <summary>The connected monitors as the window library reports them, the primary one first, each with its work area.</summary>
internal static class Monitors
{
    /// <summary>Main thread, after the window exists (the library knows no monitors before).</summary>
    public static List<MonitorInfo> Connected()
    {
        var list = new List<MonitorInfo>();
        var desktopWork = X11WorkArea.Read();
        var count = Raylib.GetMonitorCount();
        for (var i = 0; i < count; i++)
        {
            var pos = Raylib.GetMonitorPosition(i);
            var bounds = new ScreenRect((int)pos.X, (int)pos.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (bounds.Width <= 0 || bounds.Height <= 0) continue;
            // The announced work area spans every monitor; each monitor's share of it is its own.
            var work = desktopWork is { } d ? bounds.Intersect(d) : bounds;
            if (work.Width < bounds.Width / 2 || work.Height < bounds.Height / 2) work = bounds;
            list.Add(new MonitorInfo(bounds, work));
        }
        return list;
    }
}
