using System.Collections.Concurrent;

namespace Quillmere.Desktop.Services;

/// <summary>What the desktop asks of the game: from a second start, the tray menu or a notification.</summary>
internal enum DesktopRequestKind
{
    /// <summary>Show the full window, raised and focused, leaving companion mode.</summary>
    ShowGame,

    /// <summary>Show the full window and open the shop on the tab given (1 food, 2 drinks, 3 toys).</summary>
    ShowShop,

    /// <summary>Into companion mode, or back to the full game (the tray menu's switch).</summary>
    ToggleCompanion,

    /// <summary>The sound on or off, as the HUD's switch does.</summary>
    ToggleSound,

    /// <summary>Quit, saving as a close of the window does.</summary>
    Quit,

    /// <summary>The desktop's wish for less motion changed (argument 1 less motion, 0 full).</summary>
    MotionChanged,
}

internal readonly record struct DesktopRequest(DesktopRequestKind Kind, int Argument = 0);

/// <summary>
/// The one road from the desktop's workers (socket, D-Bus) to the game: they post requests here
/// and never touch game state; the main thread takes them at one point of the frame and decides.
/// A poster that needs to know the game took its request waits for that, with a time limit.
/// </summary>
internal sealed class DesktopRequests
{
    private readonly ConcurrentQueue<(DesktopRequest Request, TaskCompletionSource? Taken)> _queue = new();

    private readonly ConcurrentQueue<string> _lines = new();

    /// <summary>A line for the log from a worker, written by the main thread (the log is not shared between threads).</summary>
    public void PostLine(string line) => _lines.Enqueue(line);

    /// <summary>On the main thread: the next line a worker left for the log.</summary>
    public bool TryTakeLine(out string line) => _lines.TryDequeue(out line!);

    /// <summary>Posts a request; the game takes it at its next frame.</summary>
    public void Post(DesktopRequest request) => _queue.Enqueue((request, null));

    /// <summary>Posts a request and waits until the main thread took it; false when it did not within the time.</summary>
    public bool PostAndWait(DesktopRequest request, TimeSpan timeout)
    {
        var taken = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _queue.Enqueue((request, taken));
        return taken.Task.Wait(timeout);
    }

    /// <summary>On the main thread: the next request, if any (an empty queue allocates nothing).</summary>
    public bool TryTake(out DesktopRequest request)
    {
        if (_queue.TryDequeue(out var item))
        {
            request = item.Request;
            item.Taken?.TrySetResult();
            return true;
        }
        request = default;
        return false;
    }
}
