using Quillmere.Desktop.Memory;

namespace Quillmere.Desktop.Tests.Memory;

public sealed class YoungHeapTests
{
    private static object? _sink;

    private static void Allocate(long bytes)
    {
        for (long i = 0; i < bytes; i += 1000) _sink = new byte[1000];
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

    [Fact]
    public void A_burst_of_allocation_gets_a_full_collection_at_once_whatever_the_first_generation_interval()
    {
        // The first-generation rule is out of reach here, so only the burst rule can act.
        var heap = new YoungHeap(long.MaxValue / 2, TimeSpan.FromHours(1), 1_000_000, TimeSpan.Zero);
        var full = GC.CollectionCount(GC.MaxGeneration);
        Allocate(1_100_000);
        heap.Tick();
        Assert.Equal((1, 1), (heap.Collections, heap.FullCollections));
        Assert.True(GC.CollectionCount(GC.MaxGeneration) > full);
    }

    [Fact]
    public void First_generation_collections_during_a_load_do_not_keep_it_from_ending_with_a_full_one()
    {
        // A load of 3.3 MB in three steps: the young rule takes each of them, and the burst rule
        // still sees the whole load, counted from the last full collection.
        var heap = new YoungHeap(1_000_000, TimeSpan.Zero, 3_000_000, TimeSpan.Zero);
        for (var i = 0; i < 3; i++)
        {
            Allocate(1_100_000);
            heap.Tick();
        }
        Assert.Equal(3, heap.Collections);
        Assert.True(heap.FullCollections >= 1, "the load ended without a full collection");
    }
}
