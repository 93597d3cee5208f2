namespace Quillmere.Desktop.Services.Linux;

/// <summary>
/// The launcher's startup notification. A desktop that starts the game from its menu shows a busy
/// cursor until the program says its window is up (the launcher entry asks for this with
/// StartupNotify=true); the launch's id comes in DESKTOP_STARTUP_ID. Once the game's window is
/// mapped (or after a few seconds without it) the launch is completed, once.
/// </summary>
internal sealed class LaunchFeedback(string? id, Func<X11Desktop?> open) : IDisposable
{
    public const string Variable = "DESKTOP_STARTUP_ID";

    /// <summary>How long the window is looked for before the launch is completed without it.</summary>
    private const long GiveUpMilliseconds = 5000;
    private const long LookEveryMilliseconds = 100;

    private string? _id = string.IsNullOrWhiteSpace(id) ? null : id;
    private readonly long _giveUpAt = Environment.TickCount64 + GiveUpMilliseconds;
    private long _nextLook;
    private X11Desktop? _x;

    /// <summary>
    /// The launch this process was started for. The variable is taken out of the environment, so
    /// a program the game starts in turn (a browser for a link) does not take the launch as its own.
    /// </summary>
    public static LaunchFeedback FromEnvironment(DesktopServices desktop)
    {
        var id = Environment.GetEnvironmentVariable(Variable);
        if (id is not null) Environment.SetEnvironmentVariable(Variable, null);
        // Through the game's one X connection; another system has no such launch to complete.
        return new LaunchFeedback(id, () => desktop.Window as X11Desktop);
    }

    /// <summary>Called each frame: nothing once the launch is complete (or there was none).</summary>
    public void Tick()
    {
        if (_id is null) return;
        var now = Environment.TickCount64;
        if (now < _nextLook) return;
        _nextLook = now + LookEveryMilliseconds;
        _x ??= open();
        if (_x is null)
        {
            // No X display of ours to tell: nothing to complete.
            _id = null;
            return;
        }
        if (!_x.HasOwnWindow && now < _giveUpAt) return;
        _x.CompleteStartup(_id);
        _id = null;
        Dispose();
    }

    /// <summary>The connection is the desktop services'; only this object's hold on it ends.</summary>
    public void Dispose() => _x = null;
}
