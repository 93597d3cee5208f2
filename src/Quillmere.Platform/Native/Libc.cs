using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Quillmere.Platform.Native;

/// <summary>
/// The C library on Linux: every call the game makes to it, in one place. A file descriptor is
/// held by a <see cref="SafeFileHandle"/> as soon as it is opened, so it is closed exactly once;
/// every call that can fail says so through its return value, and the caller reads errno with
/// <see cref="Errno"/> right after it.
/// </summary>
internal static partial class Libc
{
    private const string Library = "libc";

    public const int ReadOnly = 0, WriteOnly = 1, CloseOnExec = 0x80000;
    public const int MallocArenaMax = -8; // M_ARENA_MAX in malloc.h

    /// <summary>The errno of the last call here that failed.</summary>
    public static int Errno => Marshal.GetLastPInvokeError();

    /// <summary>The system's words for an errno.</summary>
    public static string Describe(int errno) => Marshal.GetPInvokeErrorMessage(errno);

    /// <summary>
    /// Opens a path: a descriptor, or -1 with errno. The caller puts it in a
    /// <see cref="SafeFileHandle"/> at once (or closes it with <see cref="Close"/>).
    /// </summary>
    public static int Open(string path, int flags, int mode = 0) => open(path, flags, mode);

    /// <summary>statx: 0 when the buffer holds the answer, else -1 with errno.</summary>
    public static int Statx(int dirFd, string path, int flags, uint mask, byte[] buffer) => statx(dirFd, path, flags, mask, buffer);

    /// <summary>Flushes a file (or a folder's entry list) to disk: 0, else -1 with errno.</summary>
    public static int Fsync(int fd) => fsync(fd);

    /// <summary>Takes an advisory lock: 0, else -1 with errno (WouldBlock: someone else holds it).</summary>
    public static int Flock(int fd, int operation) => flock(fd, operation);

    /// <summary>
    /// Closes a descriptor not held by a handle; a negative one (a failed open) is left alone.
    /// The callers close descriptors they only read from or copied, where a failed close loses
    /// nothing (Linux frees the descriptor even then), so its result is not theirs to handle.
    /// </summary>
    public static void Close(int fd)
    {
        if (fd >= 0) _ = close(fd);
    }

    /// <summary>A second descriptor for an open one, or -1.</summary>
    public static int Dup(int fd) => dup(fd);

    /// <summary>Makes <paramref name="to"/> refer to what <paramref name="from"/> does; false on failure.</summary>
    public static bool Dup2(int from, int to) => dup2(from, to) >= 0;

    /// <summary>The effective user id of this process.</summary>
    public static uint GetEffectiveUserId() => geteuid();

    public const uint TypeMask = 0xF000, Directory = 0x4000, Socket = 0xC000;

    /// <summary>
    /// The owner and mode bits (type included) of the file itself, never of what a link points at;
    /// null where it cannot be read. statx has one layout on every architecture, unlike stat.
    /// </summary>
    public static (uint Owner, uint Mode)? Owner(string path)
    {
        const int atFdCwd = -100, atSymlinkNoFollow = 0x100;
        const uint basicStats = 0x7ff;
        var buffer = new byte[256];
        if (statx(atFdCwd, path, atSymlinkNoFollow, basicStats, buffer) != 0) return null;
        return (BitConverter.ToUInt32(buffer, 20), BitConverter.ToUInt16(buffer, 28));
    }

    /// <summary>One sleep of the given length (a signal may end it early; callers look at the clock).</summary>
    public static unsafe void Nanosleep(long nanoseconds)
    {
        var request = new TimeSpec { Seconds = nanoseconds / 1_000_000_000, Nanoseconds = nanoseconds % 1_000_000_000 };
        // Woken early by a signal (-1, EINTR): the caller looks at the clock and sleeps again.
        _ = nanosleep(&request, null);
    }

    /// <summary>glibc's mallopt; true when the option was taken.</summary>
    public static bool MallOpt(int option, int value) => mallopt(option, value) == 1;

    /// <summary>
    /// Sets a variable in the C library's environment (which native libraries read; .NET keeps
    /// its own copy), unless it is set already; true when it holds a value afterwards.
    /// </summary>
    public static bool SetEnvIfUnset(string name, string value) => setenv(name, value, 0) == 0;

    /// <summary>glibc's malloc_trim; true when memory was given back.</summary>
    public static bool MallocTrim(nuint pad) => malloc_trim(pad) == 1;

    public const int LoadLazy = 0x1, LoadNow = 0x2, LoadNoLoad = 0x4, LoadGlobal = 0x100;

    /// <summary>The dynamic loader's dlopen: a handle, or 0 when the library is not there (or, with <see cref="LoadNoLoad"/>, not loaded yet).</summary>
    public static nint DlOpen(string file, int mode) => dlopen(file, mode);

    /// <summary>Gives back a handle from <see cref="DlOpen"/>; a zero one is left alone.</summary>
    public static void DlClose(nint handle)
    {
        if (handle != 0) _ = dlclose(handle);
    }

    /// <summary>The folder a loaded library was found in, or null.</summary>
    public static unsafe string? DlOrigin(nint handle)
    {
        const int originRequest = 6; // RTLD_DI_ORIGIN
        var buffer = stackalloc byte[4096];
        if (handle == 0 || dlinfo(handle, originRequest, buffer) != 0) return null;
        return Marshal.PtrToStringUTF8((nint)buffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport(Library, SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport(Library, SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirFd, string path, int flags, uint mask, [Out] byte[] buffer);

    [LibraryImport(Library, SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport(Library, SetLastError = true)]
    private static partial int flock(int fd, int operation);

    [LibraryImport(Library)]
    private static partial int close(int fd);

    [LibraryImport(Library, SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport(Library, SetLastError = true)]
    private static partial int dup2(int from, int to);

    [LibraryImport(Library)]
    private static unsafe partial int nanosleep(TimeSpec* request, TimeSpec* remaining);

    [LibraryImport(Library)]
    private static partial uint geteuid();

    [LibraryImport(Library)]
    private static partial int mallopt(int option, int value);

    [LibraryImport(Library)]
    private static partial int malloc_trim(nuint pad);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint dlopen(string file, int mode);

    [LibraryImport(Library)]
    private static partial int dlclose(nint handle);

    [LibraryImport(Library)]
    private static unsafe partial int dlinfo(nint handle, int request, void* info);

    [LibraryImport(Library, SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
