using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Quillmere.Platform.Native;

/// <summary>
/// The C library on Linux: every call the game makes to it, in one place. A file descriptor
/// leaves this class only inside a <see cref="SafeFileHandle"/>, so it is closed exactly once;
/// every call that can fail says so through its return value, and the caller reads errno with
/// <see cref="Errno"/> right after it.
/// </summary>
internal static partial class Libc
{
    private const string Library = "libc";

    public const int ReadOnly = 0, WriteOnly = 1, ReadWrite = 2, Create = 0x40, NonBlocking = 0x800, CloseOnExec = 0x80000;
    public const int EmptyPath = 0x1000;
    public const int LockExclusive = 2, LockNonBlocking = 4;
    public const int NoEnt = 2, Perm = 1, Access = 13, NotDir = 20, Loop = 40, WouldBlock = 11;
    public const int MallocArenaMax = -8; // M_ARENA_MAX in malloc.h

    /// <summary>O_NOFOLLOW, whose value differs between processor families.</summary>
    public static int NoFollow => RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x8000 : 0x20000;

    /// <summary>The errno of the last call here that failed.</summary>
    public static int Errno => Marshal.GetLastPInvokeError();

    /// <summary>The system's words for an errno.</summary>
    public static string Describe(int errno) => Marshal.GetPInvokeErrorMessage(errno);

    /// <summary>Opens a path; an invalid handle (and errno) when the system refused.</summary>
    public static SafeFileHandle OpenHandle(string path, int flags, int mode = 0)
    {
        var fd = open(path, flags, mode);
        return new SafeFileHandle(fd, ownsHandle: fd >= 0);
    }

    /// <summary>statx of an open file (type and size are all the game asks for); false and errno on failure.</summary>
    public static bool StatxOf(SafeFileHandle file, uint mask, byte[] buffer) =>
        statx(Fd(file), "", EmptyPath, mask, buffer) == 0;

    /// <summary>Flushes a file (or a folder's entry list) to disk; false and errno on failure.</summary>
    public static bool Fsync(SafeFileHandle file) => fsync(Fd(file)) == 0;

    /// <summary>Takes an advisory lock; false and errno (WouldBlock: someone else holds it) on failure.</summary>
    public static bool Flock(SafeFileHandle file, int operation) => flock(Fd(file), operation) == 0;

    /// <summary>A second descriptor for an open one, or -1.</summary>
    public static int Dup(int fd) => dup(fd);

    /// <summary>Makes <paramref name="to"/> refer to what <paramref name="from"/> does; false on failure.</summary>
    public static bool Dup2(int from, int to) => dup2(from, to) >= 0;

    /// <summary>Opens a path as a bare descriptor, for the few calls that juggle standard streams; -1 on failure.</summary>
    public static int OpenDescriptor(string path, int flags) => open(path, flags, 0);

    /// <summary>Closes a bare descriptor.</summary>
    public static void CloseDescriptor(int fd)
    {
        if (fd >= 0) close(fd);
    }

    /// <summary>One sleep of the given length (a signal may end it early; callers look at the clock).</summary>
    public static unsafe void Nanosleep(long nanoseconds)
    {
        var request = new TimeSpec { Seconds = nanoseconds / 1_000_000_000, Nanoseconds = nanoseconds % 1_000_000_000 };
        nanosleep(&request, null);
    }

    /// <summary>glibc's mallopt; true when the option was taken.</summary>
    public static bool MallOpt(int option, int value) => mallopt(option, value) == 1;

    /// <summary>glibc's malloc_trim; true when memory was given back.</summary>
    public static bool MallocTrim(nuint pad) => malloc_trim(pad) == 1;

    private static int Fd(SafeFileHandle file) => (int)file.DangerousGetHandle();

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
    private static partial int mallopt(int option, int value);

    [LibraryImport(Library)]
    private static partial int malloc_trim(nuint pad);
}
