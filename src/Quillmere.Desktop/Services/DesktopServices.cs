using Quillmere.Desktop.Services.Linux;
using Quillmere.Desktop.Services.Windows;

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

    /// <summary>What the services hold open (a connection to the display server), closed with them.</summary>
    public IDisposable? Owned { get; init; }

    /// <param name="env">The environment, where the system keeps its folders in it.</param>
    /// <param name="quitSignals">Whether the game handles the system's quit requests itself (the bench leaves them to their defaults).</param>
    public static DesktopServices ForThisSystem(Func<string, string?> env, bool quitSignals = true) =>
        OperatingSystem.IsWindows() ? WindowsDesktop.Create(env, quitSignals) : LinuxDesktop.Create(env, quitSignals);

    public void Dispose()
    {
        Quit.Dispose();
        Owned?.Dispose();
    }
}
