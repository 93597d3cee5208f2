namespace Quillmere.Desktop.Services;

/// <summary>
/// What the desktop is told about the game's window beyond what the window library says itself
/// (it already keeps the window undecorated, on top and letting clicks through on request).
/// Every call is a request: where the desktop cannot do it, nothing changes.
/// </summary>
internal interface IDesktopWindow
{
    /// <summary>See-through pixels show the desktop below (a compositing manager runs); without it they show black.</summary>
    bool HasCompositor { get; }

    /// <summary>Keeps the window out of the task bar (and the pager), or puts it back.</summary>
    void SkipTaskbar(bool skip);

    /// <summary>Cuts the window's outline to a rounded rectangle of that radius, or gives its full rectangle back (radius 0).</summary>
    void RoundCorners(int width, int height, int radius);

    /// <summary>Tells the desktop the window now fills its monitor (or no longer does), so panels and docks keep out of its way.</summary>
    void FullScreen(bool on);
}
