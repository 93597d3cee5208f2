namespace Quillmere.Desktop.Services;

/// <summary>
/// The system asking the game to end (a signal, Ctrl+C, logging out or shutting down), which
/// ends the game as closing its window does: with the quit save.
/// </summary>
internal interface IQuitSignals : IDisposable
{
    /// <summary>Read by the frame loop on the main thread.</summary>
    bool QuitRequested { get; }

    /// <summary>
    /// The quit save, for a system that ends the process as soon as it has been told the session
    /// ends, without waiting for the frame loop: it runs then, on the main thread.
    /// </summary>
    Action? SessionEnding { set; }

    /// <summary>The quit save is written: a system waiting on it may end the process now.</summary>
    void Saved();
}
