using System.Collections.Concurrent;

namespace Quillmere.Desktop.Rendering;

/// <summary>
/// Work items run one after another on the thread pool, in the order they were added, by at
/// most one worker at a time; the worker ends when the queue is empty and the next item starts
/// another. Items may be added from any thread, also while the worker runs.
/// </summary>
internal sealed class SerialQueue<T>(Action<T> run)
{
    private readonly ConcurrentQueue<T> _waiting = new();
    private int _running;

    public void Add(T item)
    {
        _waiting.Enqueue(item);
        if (Interlocked.CompareExchange(ref _running, 1, 0) == 0) ThreadPool.UnsafeQueueUserWorkItem(static q => q.Drain(), this, preferLocal: false);
    }

    private void Drain()
    {
        while (true)
        {
            while (_waiting.TryDequeue(out var item)) run(item);
            Volatile.Write(ref _running, 0);
            // An item added after the last look, while the flag was still up, started no worker: look again.
            if (_waiting.IsEmpty || Interlocked.CompareExchange(ref _running, 1, 0) != 0) return;
        }
    }
}
