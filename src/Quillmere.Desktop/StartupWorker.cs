namespace Quillmere.Desktop;

/// <summary>
/// The one thread that start-up hands its jobs to while the main thread opens the window: the
/// warmup's reads and fonts, the window's icon (and the bench's fixture). They run one after
/// another in the order given, all done long before the window library is. A plain thread
/// rather than the thread pool: the pool's first use starts its own threads and held the main
/// thread 1-6 ms before the window could open; this worker makes that first use instead, so the
/// first frame's picture jobs find the pool running. The thread ends when it runs out of jobs.
/// </summary>
internal static class StartupWorker
{
    private static readonly Queue<Action> Jobs = new();
    private static readonly object Gate = new();
    private static bool _running;
    private static bool _poolStarted;

    /// <summary>Runs the job on the worker; its result, or its exception, comes through the task.</summary>
    public static Task<T> Run<T>(Func<T> job)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Queue(() =>
        {
            try
            {
                done.SetResult(job());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task;
    }

    /// <summary>Runs the job on the worker; the task ends with it.</summary>
    public static Task Run(Action job) => Run(() =>
    {
        job();
        return true;
    });

    private static void Queue(Action job)
    {
        lock (Gate)
        {
            Jobs.Enqueue(job);
            if (_running) return;
            _running = true;
        }
        new Thread(Work) { IsBackground = true, Name = "start-up" }.Start();
    }

    private static void Work()
    {
        if (!_poolStarted)
        {
            _poolStarted = true;
            ThreadPool.UnsafeQueueUserWorkItem(static _ => { }, null);
        }
        while (true)
        {
            Action job;
            lock (Gate)
            {
                if (!Jobs.TryDequeue(out job!))
                {
                    _running = false;
                    return;
                }
            }
            job();
        }
    }
}
