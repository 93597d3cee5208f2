using Quillmere.Desktop.Rendering;

namespace Quillmere.Desktop.Tests.Rendering;

/// <summary>
/// The pictures' worker: every item added runs exactly once, never two at a time, in the order
/// each thread added them, also when items come in from many threads while the worker is ending.
/// </summary>
public sealed class SerialQueueTests
{
    [Theory]
    // Bursts from one thread, as a new screen asks for its pictures; many small ones from several
    // threads at once, so that some arrive just as the worker finds the queue empty.
    [InlineData(1, 2000, 0)]
    [InlineData(8, 500, 0)]
    [InlineData(8, 200, 1)]
    public void Every_item_runs_once_one_at_a_time_in_the_order_added(int threads, int perThread, int pauseEvery)
    {
        var ran = new int[threads * perThread];
        var last = new int[threads];
        Array.Fill(last, -1);
        var running = 0;
        var overlapped = false;
        var outOfOrder = false;
        using var done = new CountdownEvent(ran.Length);
        var queue = new SerialQueue<int>(item =>
        {
            if (Interlocked.Increment(ref running) != 1) overlapped = true;
            int thread = item / perThread, index = item % perThread;
            if (index <= last[thread]) outOfOrder = true;
            last[thread] = index;
            Interlocked.Increment(ref ran[item]);
            Interlocked.Decrement(ref running);
            done.Signal();
        });

        var adders = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (var i = 0; i < perThread; i++)
            {
                queue.Add(t * perThread + i);
                // Now and then let the worker catch up and end, so the next item must start one.
                if (pauseEvery > 0 && i % 7 == 0) Thread.Sleep(pauseEvery);
            }
        })).ToList();
        adders.ForEach(a => a.Start());
        adders.ForEach(a => a.Join());

        Assert.True(done.Wait(TimeSpan.FromSeconds(30)), $"{done.CurrentCount} of {ran.Length} items never ran");
        Assert.All(ran, n => Assert.Equal(1, n));
        Assert.False(overlapped, "two items ran at the same time");
        Assert.False(outOfOrder, "a thread's items ran out of the order it added them");
    }

    [Fact]
    public void An_item_added_just_as_the_worker_finds_the_queue_empty_still_runs()
    {
        // Each item is added the moment the one before has run, while its worker is on its way
        // out: the moment an item can be left in the queue with no worker to take it.
        var ran = 0;
        using var step = new SemaphoreSlim(0);
        var queue = new SerialQueue<int>(_ =>
        {
            Interlocked.Increment(ref ran);
            step.Release();
        });
        for (var i = 0; i < 20000; i++)
        {
            queue.Add(i);
            Assert.True(step.Wait(TimeSpan.FromSeconds(5)), $"item {i} never ran ({ran} did)");
        }
        Assert.Equal(20000, ran);
    }
}
