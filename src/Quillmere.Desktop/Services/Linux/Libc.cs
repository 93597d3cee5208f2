using System.Runtime.InteropServices;

namespace Quillmere.Desktop.Services.Linux;

/// <summary>The C library's calls the desktop services need: who we are, and who owns a file.</summary>
internal static partial class Libc
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxBasicStats = 0x7ff;

    [LibraryImport("libc", EntryPoint = "geteuid")]
    public static partial uint GetEffectiveUserId();

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, Span<byte> buffer);

    /// <summary>
    /// The owner and mode bits (type included) of the file itself, never of what a link points at;
    /// null where it cannot be read. statx has one layout on every architecture, unlike stat.
    /// </summary>
    public static (uint Owner, uint Mode)? Owner(string path)
    {
        Span<byte> buffer = stackalloc byte[256];
        if (Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxBasicStats, buffer) != 0) return null;
        uint uid = BitConverter.ToUInt32(buffer[20..]);
        uint mode = BitConverter.ToUInt16(buffer[28..]);
        return (uid, mode);
    }

    public const uint TypeMask = 0xF000, Directory = 0x4000, Socket = 0xC000;
}
