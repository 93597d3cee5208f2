using System.Diagnostics;

namespace Quillmere.Desktop.Window;

/// <summary>
/// Holds frames to a rate by sleeping, not spinning: raylib's own frame cap waits in a busy loop
/// for most of each frame, which keeps a core awake even while the game has nothing to do. The
/// pacer sleeps until shortly before the frame's deadline and spins only the last stretch, which
/// the operating system's timer cannot hit exactly. A frame that ran late starts a new schedule
/// rather than hurrying the next ones to catch up.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>How long before the deadline sleeping gives way to spinning; a sleep can overshoot by about a millisecond.</summary>
    public static readonly TimeSpan SpinMargin = TimeSpan.FromMilliseconds(1.5);

    private long deadline;

    /// <summary>Waits until one frame of the given rate has passed since the last frame's deadline.</summary>
    public void Wait(int fps)
    {
        var period = Stopwatch.Frequency / Math.Max(1, fps);
        var now = Stopwatch.GetTimestamp();
        deadline = deadline == 0 || now - deadline > period ? now + period : deadline + period;
        var sleep = Stopwatch.GetElapsedTime(now, deadline) - SpinMargin;
        if (sleep > TimeSpan.Zero) Thread.Sleep(sleep);
        while (Stopwatch.GetTimestamp() < deadline) Thread.SpinWait(20);
    }
}
