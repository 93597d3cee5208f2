namespace Quillmere.Desktop.Services.Linux;

/// <summary>The desktop services on Linux: the XDG folders, POSIX signals, and one X connection for the rest.</summary>
internal static class LinuxDesktop
{
    public static DesktopServices Create(Func<string, string?> env, bool quitSignals)
    {
        var x = new X11Connection(env);
        var desktop = new X11Desktop(x);
        return new DesktopServices
        {
            Folders = LinuxFolders.Resolve(env),
            Quit = quitSignals ? new QuitSignals() : new NoQuitSignals(),
            WorkArea = new X11WorkArea(x),
            Pointer = desktop,
            Buttons = new X11ButtonWatch(x),
            Window = desktop,
            Partial = new GlxPartialPresent(),
            Owned = x,
        };
    }
}
