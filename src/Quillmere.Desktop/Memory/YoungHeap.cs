using System.Diagnostics;

namespace Quillmere.Desktop.Memory;

/// <summary>
/// Keeps the young heap small over a long session. The game allocates only at events (a drop, a
/// bubble, a save: under a megabyte a minute), far below the runtime's first-generation budget,
/// so without help no collection ever runs and the process grows by the whole budget over an
/// hour before the first one. The budget cannot be set from the program's runtime settings (only
/// from the environment, which a desktop launcher does not give), and a hard heap limit would
/// risk failing a large picture; so once enough has been allocated, and not more than every few
/// seconds, the window asks for a first-generation collection itself. With almost everything
/// short-lived it takes well under a millisecond.
/// <para>
/// Loading is the other case: start-up, a new screen, a dog or the companion build tens of
/// megabytes of pictures and parsed drawings in a second, most of it garbage at once, and the
/// runtime lets its heap grow through the whole burst and keeps the pages afterwards. So after
/// every megabyte a full collection is asked for that also gives the freed pages back, and the C
/// library's heap is trimmed with it (a few milliseconds each, only while something loads). It is
/// what keeps the game's peak memory near its resting size: with 3 MiB between collections the
/// start-up's and the loading screen's garbage alone filled 4 MiB of the young heap before the
/// first, once the large pictures no longer went through managed copies that reached the count sooner.
/// </para>
/// </summary>
internal sealed class YoungHeap
{
    public const long Threshold = 2 * 1024 * 1024;
    public static readonly TimeSpan MinInterval = TimeSpan.FromSeconds(10);
    public const long BurstThreshold = 1024 * 1024;
    public static readonly TimeSpan BurstInterval = TimeSpan.Zero;

    private readonly long _threshold;
    private readonly TimeSpan _minInterval;
    private readonly long _burstThreshold;
    private readonly TimeSpan _burstInterval;
    private long _allocatedAt = GC.GetTotalAllocatedBytes();
    private long _fullAt = GC.GetTotalAllocatedBytes();
    private long _collectedAt = Stopwatch.GetTimestamp();

    public YoungHeap() : this(Threshold, MinInterval, BurstThreshold, BurstInterval) { }

    /// <summary>First-generation collections only.</summary>
    public YoungHeap(long threshold, TimeSpan minInterval) : this(threshold, minInterval, long.MaxValue, TimeSpan.Zero) { }

    public YoungHeap(long threshold, TimeSpan minInterval, long burstThreshold, TimeSpan burstInterval)
    {
        _threshold = threshold;
        _minInterval = minInterval;
        _burstThreshold = burstThreshold;
        _burstInterval = burstInterval;
    }

    /// <summary>Collections asked for, of either kind.</summary>
    public int Collections { get; private set; }

    /// <summary>Of those, the full ones after a burst of allocation.</summary>
    public int FullCollections { get; private set; }

    /// <summary>Once a frame, on the main thread: collects when a threshold is passed and its interval is over.</summary>
    public void Tick()
    {
        var total = GC.GetTotalAllocatedBytes();
        var allocated = total - _allocatedAt;
        // A first-generation collection in the middle of a load does not end it: the burst is
        // counted from the last full collection, so a load always ends with one (a dog or the
        // companion allocates about 3 MiB over a few frames, and the young rule used to take
        // the first 2 and leave the heap grown by the whole load).
        var sinceFull = total - _fullAt;
        if (allocated < _threshold && sinceFull < _burstThreshold) return;
        var now = Stopwatch.GetTimestamp();
        var since = Stopwatch.GetElapsedTime(_collectedAt, now);
        if (sinceFull >= _burstThreshold && since >= _burstInterval)
        {
            // Aggressive: compacting, the large objects too, and the freed regions decommitted now.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            NativeHeap.Trim();
            FullCollections++;
            _fullAt = GC.GetTotalAllocatedBytes();
        }
        else if (allocated >= _threshold && since >= _minInterval)
        {
            GC.Collect(0, GCCollectionMode.Forced, blocking: true, compacting: false);
        }
        else
        {
            return;
        }
        _allocatedAt = GC.GetTotalAllocatedBytes();
        _collectedAt = now;
        Collections++;
    }
}
