using Quillmere.Platform.Native;

namespace Quillmere.Desktop.Window;

/// <summary>
/// Mesa's software rasteriser, which draws the window on machines without a GPU driver (virtual
/// machines, remote desktops, a broken driver). It starts one drawing thread per core and wakes
/// every one of them for each frame, however little it draws: on 15 cores that cost the
/// companion, whose frames fill a small window thirty times a second, more than half of its CPU.
/// Four threads draw the game's frames as fast as fifteen at its usual sizes, so the game asks
/// for four before the window opens. The variable is read only by that rasteriser (a GPU
/// driver ignores it), and one the player set is kept.
/// </summary>
internal static class SoftwareRasterizer
{
    /// <summary>The variable the rasteriser reads its thread count from when it starts.</summary>
    public const string ThreadsVariable = "LP_NUM_THREADS";

    public const int Threads = 4;

    /// <summary>Asks for <see cref="Threads"/> drawing threads (fewer on a smaller machine); call before the window opens.</summary>
    public static void LimitThreads()
    {
        if (!OperatingSystem.IsLinux()) return;
        var threads = Math.Min(Threads, Environment.ProcessorCount);
        try
        {
            Libc.SetEnvIfUnset(ThreadsVariable, threads.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the C library's environment the rasteriser picks its own count, as before.
        }
    }
}
