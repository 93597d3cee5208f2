using System.Diagnostics;

namespace Quillmere.Desktop.Window;

/// <summary>
/// Keeps the young heap small over a long session. The game allocates only at events (a drop, a
/// bubble, a save: under a megabyte a minute), far below the runtime's first-generation budget,
/// so without help no collection ever runs and the process grows by the whole budget over an
/// hour before the first one. The budget cannot be set from the program's runtime settings (only
/// from the environment, which a desktop launcher does not give), and a hard heap limit would
/// risk failing a large picture; so once enough has been allocated, and not more than every few
/// seconds, the window asks for a first-generation collection itself. With almost everything
/// short-lived it takes well under a millisecond.
/// </summary>
internal sealed class YoungHeap
{
    public const long Threshold = 2 * 1024 * 1024;
    public static readonly TimeSpan MinInterval = TimeSpan.FromSeconds(10);

    private readonly long threshold;
    private readonly TimeSpan minInterval;
    private long allocatedAt = GC.GetTotalAllocatedBytes();
    private long collectedAt = Stopwatch.GetTimestamp();

    public YoungHeap() : this(Threshold, MinInterval) { }

    public YoungHeap(long threshold, TimeSpan minInterval)
    {
        this.threshold = threshold;
        this.minInterval = minInterval;
    }

    public int Collections { get; private set; }

    /// <summary>Once a frame, on the main thread: collects when the threshold is passed and the interval is over.</summary>
    public void Tick()
    {
        var allocated = GC.GetTotalAllocatedBytes();
        if (allocated - allocatedAt < threshold) return;
        var now = Stopwatch.GetTimestamp();
        if (Stopwatch.GetElapsedTime(collectedAt, now) < minInterval) return;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true, compacting: false);
        allocatedAt = GC.GetTotalAllocatedBytes();
        collectedAt = now;
        Collections++;
    }
}
