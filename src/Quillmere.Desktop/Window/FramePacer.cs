using System.Diagnostics;

namespace Quillmere.Desktop.Window;

/// <summary>
/// Holds frames to a rate by sleeping, not spinning: raylib's own frame cap ends each wait in a
/// busy loop, which keeps a core awake while the game has nothing to do. The pacer sleeps until
/// a quarter of a millisecond before the frame's deadline (a sleep on Linux overshoots by less
/// than that) and spins only that last sliver. A frame that ran late starts a new schedule
/// rather than hurrying the next ones to catch up.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>How long before the deadline sleeping gives way to spinning. At 1.5 ms the spin alone cost 90 ms of CPU a second at 60 frames.</summary>
    public static readonly TimeSpan SpinMargin = TimeSpan.FromMilliseconds(0.25);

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
