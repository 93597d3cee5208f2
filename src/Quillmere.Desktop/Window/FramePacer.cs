using System.Diagnostics;
using Quillmere.Platform.Native;

namespace Quillmere.Desktop.Window;

/// <summary>
/// Holds frames to a rate by sleeping, not spinning: raylib's own frame cap ends each wait in a
/// busy loop, which keeps a core awake while the game has nothing to do. The pacer sleeps until
/// a quarter of a millisecond before the frame's deadline and spins only that last sliver; at low
/// rates (an unfocused or minimised window, the companion) nobody sees a tenth of a millisecond,
/// so it only sleeps. The sleep is the system's own, to the microsecond: .NET's Thread.Sleep counts whole
/// milliseconds, and the cut-off part was spun away (80% of a minimised window's CPU). A frame
/// that ran late starts a new schedule rather than hurrying the next ones to catch up.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>How long before the deadline sleeping gives way to spinning. At 1.5 ms the spin alone cost 90 ms of CPU a second at 60 frames.</summary>
    public static readonly TimeSpan SpinMargin = TimeSpan.FromMilliseconds(0.25);

    /// <summary>
    /// At this rate and below, the wait only sleeps: a sleep ends some tens of microseconds late,
    /// which nobody sees at 30 frames a second (the companion's rate while the dog moves), where
    /// the spin cost 7.5 ms of CPU a second of a window that runs all day.
    /// </summary>
    public const int SleepOnlyFps = 30;

    private long _deadline;

    /// <summary>Waits until one frame of the given rate has passed since the last frame's deadline.</summary>
    public void Wait(int fps)
    {
        var period = Stopwatch.Frequency / Math.Max(1, fps);
        var now = Stopwatch.GetTimestamp();
        _deadline = _deadline == 0 || now - _deadline > period ? now + period : _deadline + period;
        if (fps <= SleepOnlyFps)
        {
            SleepUntil(_deadline);
            return;
        }
        SleepUntil(_deadline - (long)(SpinMargin.TotalSeconds * Stopwatch.Frequency));
        while (Stopwatch.GetTimestamp() < _deadline) Thread.SpinWait(20);
    }

    /// <summary>Sleeps until the stopwatch reads at least <paramref name="until"/>; never returns before.</summary>
    public static void SleepUntil(long until)
    {
        while (true)
        {
            var left = until - Stopwatch.GetTimestamp();
            if (left <= 0) return;
            var ns = (long)(left * (1_000_000_000.0 / Stopwatch.Frequency));
            if (!OperatingSystem.IsLinux() || !Nanosleep(ns))
            {
                // Whole milliseconds, rounded up, so the wait is never short.
                Thread.Sleep((int)Math.Max(1, (ns + 999_999) / 1_000_000));
            }
        }
    }

    private static bool _nanosleepMissing;

    /// <summary>One system sleep of about ns nanoseconds (a signal may end it early; the caller looks at the clock).</summary>
    private static bool Nanosleep(long ns)
    {
        if (_nanosleepMissing) return false;
        try
        {
            Libc.Nanosleep(ns);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _nanosleepMissing = true;
            return false;
        }
    }
}
