using System.Runtime.InteropServices;
using Quillmere.Platform.Native;

namespace Quillmere.Desktop.Services.Windows;

/// <summary>
/// Ctrl+C and Ctrl+Break in a console, closing the console, logging off and shutting down end the
/// game as closing its window does: the first only asks the frame loop to stop, so the quit save
/// runs; a second Ctrl+C while the game is quitting ends it at once. Closing the console and the
/// session's end let the process live only until the handler returns, so the handler waits (a
/// few seconds at most) for the quit save. The session's end is also heard by the window itself
/// (<see cref="Win32WindowHook"/>), for the game started without a console.
/// </summary>
internal sealed unsafe class ConsoleQuitSignals : IQuitSignals
{
    /// <summary>Windows ends a console program five seconds after a close; the save gets most of that.</summary>
    private static readonly TimeSpan SaveWait = TimeSpan.FromSeconds(4);

    private static int _received;
    private static readonly ManualResetEventSlim SavedEvent = new(false);
    private readonly bool _installed;

    public ConsoleQuitSignals()
    {
        if (!OperatingSystem.IsWindows()) return;
        delegate* unmanaged<uint, int> handler = &OnConsoleEvent;
        _installed = Kernel32.SetConsoleCtrlHandler(handler, add: true);
    }

    public bool QuitRequested => Volatile.Read(ref _received) > 0 || Win32WindowHook.SessionEnded;

    public Action? SessionEnding
    {
        set => Win32WindowHook.SessionEnding = value;
    }

    public void Saved() => SavedEvent.Set();

    /// <summary>What the handler does with one console event: stop the game (true) or leave the system's default, which ends it at once (false).</summary>
    public static bool Handle(uint kind, ref int count, Func<TimeSpan, bool> waitForSave)
    {
        var first = Interlocked.Increment(ref count) == 1;
        switch (kind)
        {
            case Kernel32.CtrlC or Kernel32.CtrlBreak:
                return first;
            case Kernel32.CtrlClose or Kernel32.CtrlLogoff or Kernel32.CtrlShutdown:
                // The process ends when this returns: the quit save must be written by then.
                waitForSave(SaveWait);
                return true;
            default:
                return false;
        }
    }

    [UnmanagedCallersOnly]
    private static int OnConsoleEvent(uint kind) => Handle(kind, ref _received, SavedEvent.Wait) ? 1 : 0;

    public void Dispose()
    {
        if (!_installed) return;
        delegate* unmanaged<uint, int> handler = &OnConsoleEvent;
        Kernel32.SetConsoleCtrlHandler(handler, add: false);
    }
}
