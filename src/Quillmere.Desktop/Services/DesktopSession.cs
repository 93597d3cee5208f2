using Quillmere.Platform;

namespace Quillmere.Desktop.Services;

/// <summary>The game's view of the desktop (<see cref="IDesktopSession"/>), made of this system's services.</summary>
internal sealed class DesktopSession : IDesktopSession
{
    private readonly IAutostart autostart;
    private readonly INotifier notifier;

    public DesktopSession(IAutostart autostart, INotifier notifier)
    {
        this.autostart = autostart;
        this.notifier = notifier;
    }

    public LoginStart LoginStart => autostart.Availability;

    public bool StartsAtLogin => autostart.IsOn;

    public bool SetStartAtLogin(bool on, out string? problem) => autostart.Set(on, out problem);

    public void Notify(DesktopNotice notice) => notifier.Notify(notice);
}
