/*
 * Passes the game's questions and orders on to the autostart entry and the notifier it was given,
 * keeping no state of its own, so each answer is what the service says at that moment.
 */
using Quillmere.Platform;

namespace Quillmere.Desktop.Services;

/// <summary>The game's view of the desktop (<see cref="IDesktopSession"/>), made of this system's services.</summary>
internal sealed class DesktopSession : IDesktopSession
{
    private readonly IAutostart _autostart;
    private readonly INotifier _notifier;

    /// <summary>
    /// Both services are only borrowed: nothing here disposes them.
    /// </summary>
    public DesktopSession(IAutostart autostart, INotifier notifier)
    {
        _autostart = autostart;
        _notifier = notifier;
    }

    public LoginStart LoginStart => _autostart.Availability;

    public bool StartsAtLogin => _autostart.IsOn;

    public bool SetStartAtLogin(bool enabled, out string? problem) => _autostart.Set(enabled, out problem);

    public void Notify(DesktopNotice notice) => _notifier.Notify(notice);
}
