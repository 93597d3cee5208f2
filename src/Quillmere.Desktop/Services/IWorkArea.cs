using Quillmere.Desktop.Window;

namespace Quillmere.Desktop.Services;

/// <summary>The part of a monitor that panels, docks and the task bar leave free.</summary>
internal interface IWorkArea
{
    /// <summary>The free part of the monitor with these bounds, or null when the desktop does not say.</summary>
    ScreenRect? Of(ScreenRect monitor);
}
