using Quillmere.Platform.Native;

namespace Quillmere.Desktop.Memory;

/// <summary>
/// The C library's heap, which the native parts of the game (the GL driver's textures, the
/// picture and font rasteriser) allocate from. By default every thread that allocates gets an
/// arena of its own, up to eight per core, and memory freed in one stays with the process; the
/// picture workers, the driver's draw threads and the sound thread would each keep one. Two
/// arenas are enough for a game that allocates natively only while it loads, and after a load
/// the free pages are given back. Both are requests: without glibc nothing changes.
/// </summary>
internal static class NativeHeap
{
    public const int Arenas = 2;

    private static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Caps the arenas; call first thing, before other threads start allocating.</summary>
    public static bool LimitArenas() => Call(static () => Libc.MallOpt(Libc.MallocArenaMax, Arenas));

    /// <summary>Gives the free pages of every arena back to the system (about a millisecond after a load).</summary>
    public static bool Trim() => Call(static () => Libc.MallocTrim(0));

    private static bool Call(Func<bool> call)
    {
        if (_unavailable) return false;
        try
        {
            return call();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl has no malloc_trim): its heap is left as it is.
            _unavailable = true;
            return false;
        }
    }
}
