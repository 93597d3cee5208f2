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
        var heap = new YoungHeap(1_000_000, TimeSpan.Zero);
        heap.Tick();
        Assert.Equal(0, heap.Collections);
        var before = GC.CollectionCount(0);
        Allocate(1_100_000);
        heap.Tick();
        Assert.Equal(1, heap.Collections);
        Assert.True(GC.CollectionCount(0) > before);
        // The count starts again from the collection.
        heap.Tick();
        Assert.Equal(1, heap.Collections);

        var patient = new YoungHeap(1_000_000, TimeSpan.FromHours(1));
        Allocate(1_100_000);
        patient.Tick();
        Assert.Equal(0, patient.Collections);
    }
}
