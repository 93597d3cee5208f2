using System.Runtime.InteropServices;

namespace Quillmere.Desktop.Services.Linux;

/// <summary>
/// Logging out, shutting down and Ctrl+C end the game as closing its window does: the first
/// SIGTERM, SIGINT or SIGHUP only asks the frame loop to stop, so the quit save runs and the
/// program exits with 0. A second one while the game is quitting ends it at once, as the player
/// who presses Ctrl+C twice means.
/// </summary>
internal sealed class QuitSignals : IQuitSignals
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    public QuitSignals()
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var signal in (PosixSignal[])[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
            _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    /// <summary>Read by the frame loop on the main thread; the handler itself touches nothing else.</summary>
    public bool QuitRequested => Volatile.Read(ref _received) > 0;

    private void OnSignal(PosixSignalContext context)
    {
        // Cancelling the default action keeps the process alive for its quit save; the second
        // signal is left to its default action, which ends the process at once.
        context.Cancel = Interlocked.Increment(ref _received) == 1;
    }

    /// <summary>A signal already waits for the frame loop, so the quit save runs there.</summary>
    public Action? SessionEnding
    {
        set { }
    }

    public void Saved()
    {
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
