namespace Quillmere.Desktop.Services.Linux;

/// <summary>
/// Bus work done off the main thread one piece after another, in the order it was asked for, so a
/// later menu or notice never overtakes an earlier one; <see cref="Flush"/> waits for all of it.
/// </summary>
internal sealed class SerialWork
{
    private readonly Lock _gate = new();
    private Task _chain = Task.CompletedTask;

    /// <summary>Runs the work once everything asked for before it has ended (called on any thread).</summary>
    public void Then(Func<Task> work)
    {
        lock (_gate) _chain = _chain.ContinueWith(_ => work(), TaskScheduler.Default).Unwrap();
    }

    /// <summary>Waits until every piece asked for so far has ended (tests and the quit).</summary>
    public bool Flush(TimeSpan timeout)
    {
        Task last;
        lock (_gate) last = _chain;
        return last.Wait(timeout);
    }
}
