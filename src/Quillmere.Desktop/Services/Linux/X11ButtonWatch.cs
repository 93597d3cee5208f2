namespace Quillmere.Desktop.Services.Linux;

/// <summary>
/// Counts left-button presses and releases as the X server sees them. raylib keeps only the
/// button's state at each frame, so a tap whose press and release arrive between two frames (a
/// touchpad's tap-to-click, a quick click on a slow frame) leaves no trace there; the server's
/// raw button events still tell that it happened. Raw events go to every client that asks for
/// them and take nothing from the window's own events. Where there is no X server, or it lacks
/// the input extension, the watch stays off and reports nothing.
/// </summary>
internal sealed class X11ButtonWatch(X11Connection x) : IButtonEvents
{
    private bool _tried;
    private bool _on;

    public (int Presses, int Releases) Drain()
    {
        // Asked for on the first drain, once the window is up: nobody can have clicked a window not yet shown.
        if (!_tried)
        {
            _tried = true;
            _on = x.WatchButtons();
        }
        return _on ? x.TakeButtons() : (0, 0);
    }
}
