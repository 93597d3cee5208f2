using Quillmere.Desktop.Services.Linux;
using Quillmere.Desktop.Services.Windows;
using Quillmere.Platform;

namespace Quillmere.Desktop.Services;

/// <summary>
/// The desktop's services the window needs, for the system the game runs on, chosen once at
/// start. Everything native the window does beyond the window library goes through these.
/// </summary>
internal sealed class DesktopServices : IDisposable
{
    public required DesktopFolders Folders { get; init; }
    public required IQuitSignals Quit { get; init; }
    public required IWorkArea WorkArea { get; init; }
    public required IPointerPosition Pointer { get; init; }
    public required IButtonEvents Buttons { get; init; }
    public required IDesktopWindow Window { get; init; }
    public required IPartialPresent Partial { get; init; }

    /// <summary>What the services hold open (a connection to the display server), closed with them.</summary>
    public IDisposable? Owned { get; init; }

    /// <param name="env">The environment, where the system keeps its folders in it.</param>
    /// <param name="quitSignals">Whether the game handles the system's quit requests itself (the bench leaves them to their defaults).</param>
    public static DesktopServices ForThisSystem(Func<string, string?> env, bool quitSignals = true) =>
        OperatingSystem.IsWindows() ? WindowsDesktop.Create(env, quitSignals) : LinuxDesktop.Create(env, quitSignals);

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
        OperatingSystem.IsWindows() ? Win32Tray.Shared(requests) : bus is null ? new NoNotifier() : new FreedesktopNotifier(bus, requests, assets, Environment.GetEnvironmentVariable, requests.PostLine);

    /// <summary>The tray icon: the StatusNotifierItem where there is a session bus, else none.</summary>
    public static ITray Tray(SessionBus? bus, DesktopRequests requests, string iconSvg) =>
        OperatingSystem.IsWindows() ? Win32Tray.Shared(requests) : bus is null ? new NoTray() : new StatusNotifierTray(bus, requests, iconSvg, requests.PostLine);

    public static IInstanceChannel InstanceChannel(string dataFolder) =>
        OperatingSystem.IsWindows() ? new NamedPipeChannel(dataFolder) : new UnixSocketChannel(dataFolder, Environment.GetEnvironmentVariable);

    public void Dispose()
    {
        Quit.Dispose();
        Owned?.Dispose();
    }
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
