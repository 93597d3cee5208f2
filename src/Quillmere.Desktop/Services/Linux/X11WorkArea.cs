using Quillmere.Desktop.Window;

namespace Quillmere.Desktop.Services.Linux;

/// <summary>
/// The desktop's work area (what panels and docks leave free), as the window manager announces it
/// in the root window's _NET_WORKAREA property. The window library does not tell it; without an
/// X display or a window manager that sets it, there is none and the whole monitor counts.
/// </summary>
internal sealed class X11WorkArea(X11Connection x) : IWorkArea
{
    public ScreenRect? Of(ScreenRect monitor)
    {
        if (Desktop() is not { } desktop) return null;
        // The announced work area spans every monitor; each monitor's share of it is its own. A
        // share smaller than half the monitor is a panel's claim gone wrong, not a work area.
        var work = monitor.Intersect(desktop);
        return work.Width < monitor.Width / 2 || work.Height < monitor.Height / 2 ? null : work;
    }

    /// <summary>The work area of the current desktop, across all monitors, or null when none is announced.</summary>
    public ScreenRect? Desktop()
    {
        if (x.Display is null) return null;
        x.Pump();
        var desktop = x.Cardinals(x.Root, "_NET_CURRENT_DESKTOP", 1) is [var d] ? (int)d : 0;
        var areas = x.Cardinals(x.Root, "_NET_WORKAREA", 4 * 64);
        if (areas is null || areas.Length < 4) return null;
        var i = desktop >= 0 && (desktop + 1) * 4 <= areas.Length ? desktop * 4 : 0;
        var r = new ScreenRect((int)areas[i], (int)areas[i + 1], (int)areas[i + 2], (int)areas[i + 3]);
        return r.Width > 0 && r.Height > 0 ? r : null;
    }
}
