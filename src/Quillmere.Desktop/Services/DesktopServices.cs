using Quillmere.Desktop.Services.Linux;
using Quillmere.Desktop.Services.Windows;
using Quillmere.Platform;

namespace Quillmere.Desktop.Services;

/// <summary>The desktop services of the system the game runs on, chosen once at start.</summary>
internal static class DesktopServices
{
    /// <summary>The game's view of the desktop: start at log-in and notifications, for this system.</summary>
    public static DesktopSession Session(INotifier notifier)
    {
        IAutostart autostart = OperatingSystem.IsWindows()
            ? new WindowsRunKey(WindowsRunKey.InstalledProgram(Environment.ProcessPath, Environment.GetEnvironmentVariable))
            : new XdgAutostart(XdgAutostart.InstalledProgram(Environment.ProcessPath, Environment.GetEnvironmentVariable), Environment.GetEnvironmentVariable);
        return new DesktopSession(autostart, notifier);
    }

    /// <summary>Notifications: the freedesktop service where there is a session bus, else none.</summary>
    public static INotifier Notifier(SessionBus? bus, DesktopRequests requests, string assets) =>
        bus is null ? new NoNotifier() : new FreedesktopNotifier(bus, requests, assets, Environment.GetEnvironmentVariable, requests.PostLine);

    /// <summary>The tray icon: the StatusNotifierItem where there is a session bus, else none.</summary>
    public static ITray Tray(SessionBus? bus, DesktopRequests requests, string iconSvg) =>
        bus is null ? new NoTray() : new StatusNotifierTray(bus, requests, iconSvg, requests.PostLine);

    public static IInstanceChannel InstanceChannel(string dataFolder) =>
        OperatingSystem.IsWindows() ? new NamedPipeChannel(dataFolder) : new UnixSocketChannel(dataFolder, Environment.GetEnvironmentVariable);
}

/// <summary>Where the system offers no place for it yet: the switch says so.</summary>
internal sealed class NoAutostart : IAutostart
{
    public LoginStart Availability => LoginStart.Unsupported;

    public bool IsOn => false;

    public bool Set(bool on, out string? problem)
    {
        problem = "this system offers no start at log-in";
        return false;
    }
}

/// <summary>Where the system offers no channel yet: a second start is refused as before.</summary>
internal sealed class NoInstanceChannel : IInstanceChannel
{
    public bool Listen(Func<bool> request, out string? problem)
    {
        problem = null;
        return false;
    }

    public bool Forward(TimeSpan timeout) => false;

    public void Dispose()
    {
    }
}
