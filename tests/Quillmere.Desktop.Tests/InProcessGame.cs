namespace Quillmere.Desktop.Tests;

/// <summary>
/// The game played headless inside the test process (a window test's twin, the layout checks).
/// Part of its state is static (the save's figures, the companion flag), so one such game runs at
/// a time here; the window tests, which run side by side, take turns for their twins.
/// </summary>
internal static class InProcessGame
{
    private static readonly SemaphoreSlim Gate = new(1, 1);

    /// <summary>Holds the turn until disposed.</summary>
    public static IDisposable Turn()
    {
        Gate.Wait();
        return new Release();
    }

    private sealed class Release : IDisposable
    {
        private int _released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _released, 1) == 0) Gate.Release();
        }
    }
}
