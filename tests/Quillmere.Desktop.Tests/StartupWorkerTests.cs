namespace Quillmere.Desktop.Tests;

/// <summary>
/// Start-up's jobs go to one thread in the order given; a job that fails fails only its own task,
/// and a job handed over after the thread ran out of work (and ended) still runs.
/// </summary>
public sealed class StartupWorkerTests
{
    [Fact]
    public async Task Jobs_run_in_order_on_one_other_thread_and_a_failure_stays_with_its_task()
    {
        var caller = Environment.CurrentManagedThreadId;
        var order = new List<int>();
        var threads = new HashSet<int>();
        var jobs = new List<Task<int>>();
        for (var i = 0; i < 20; i++)
        {
            var n = i;
            jobs.Add(StartupWorker.Run(() =>
            {
                lock (order)
                {
                    order.Add(n);
                    threads.Add(Environment.CurrentManagedThreadId);
                }
                // A slow job keeps the thread busy while the next ones are handed over.
                if (n % 5 == 0) Thread.Sleep(5);
                return n * n;
            }));
        }
        var failing = StartupWorker.Run(new Action(() => throw new InvalidDataException("bad font")));
        var after = StartupWorker.Run(() => 7);

        Assert.Equal(Enumerable.Range(0, 20).Select(n => n * n), await Task.WhenAll(jobs));
        Assert.Equal(Enumerable.Range(0, 20), order);
        Assert.DoesNotContain(caller, threads);
        Assert.Equal("bad font", (await Assert.ThrowsAsync<InvalidDataException>(() => failing)).Message);
        Assert.Equal(7, await after);

        // Once the thread has run out of work it ends; a later job starts it again.
        await Task.Delay(50);
        Assert.Equal(9, await StartupWorker.Run(() => 9).WaitAsync(TimeSpan.FromSeconds(10)));
    }
}
