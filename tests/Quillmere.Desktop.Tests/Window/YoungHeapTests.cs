using Quillmere.Desktop.Window;

namespace Quillmere.Desktop.Tests.Window;

public sealed class YoungHeapTests
{
    private static object? sink;

    private static void Allocate(long bytes)
    {
        for (long i = 0; i < bytes; i += 1000) sink = new byte[1000];
    }

    [Fact]
    public void Collects_once_enough_is_allocated_and_not_again_within_the_interval()
    {
        // The allocation count is the whole process's, and other tests run beside this one, so
        // "not yet" is checked against a threshold nothing reaches.
        var unreached = new YoungHeap(long.MaxValue / 2, TimeSpan.Zero);
        unreached.Tick();
        Assert.Equal(0, unreached.Collections);

        var heap = new YoungHeap(1_000_000, TimeSpan.Zero);
        var before = GC.CollectionCount(0);
        Allocate(1_100_000);
        heap.Tick();
        Assert.Equal(1, heap.Collections);
        Assert.True(GC.CollectionCount(0) > before);

        var patient = new YoungHeap(1_000_000, TimeSpan.FromHours(1));
        Allocate(1_100_000);
        patient.Tick();
        Assert.Equal(0, patient.Collections);
    }
}
