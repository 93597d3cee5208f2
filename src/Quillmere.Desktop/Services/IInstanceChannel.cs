namespace Quillmere.Desktop.Services;

/// <summary>
/// The way a second start on the same save folder reaches the game that already runs on it, so
/// starting the game again brings the running one forward instead of refusing.
/// </summary>
internal interface IInstanceChannel : IDisposable
{
    /// <summary>
    /// In the running game: answers second starts on a worker. Each request is handed to
    /// <paramref name="request"/> (called on the worker), which returns true once the game took it;
    /// only then does the second start hear that it may go. False with a reason where the channel
    /// cannot be opened (the game then runs without it).
    /// </summary>
    bool Listen(Func<bool> request, out string? problem);

    /// <summary>
    /// In a second start: asks the running game to come forward and waits at most
    /// <paramref name="timeout"/> for its answer. False when nobody answered in time.
    /// </summary>
    bool Forward(TimeSpan timeout);
}
