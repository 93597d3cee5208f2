using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Quillmere.Platform.Native;

namespace Quillmere.Platform;

/// <summary>What became of an attempt to read one save file.</summary>
internal enum SaveFileRead
{
    /// <summary>There is no such file.</summary>
    Missing,

    /// <summary>A regular file within the size limit; its bytes were read.</summary>
    Read,

    /// <summary>A folder, a link, a pipe, a device or a socket: nothing the game ever writes.</summary>
    NotAFile,

    /// <summary>A regular file larger than the limit.</summary>
    TooLarge,

    /// <summary>The file is there but this user may not open it.</summary>
    PermissionDenied,

    /// <summary>Any other failure of the system to open or read it.</summary>
    Failed,

    /// <summary>Its bytes were read but hold no save (the store decides this, never the system).</summary>
    Damaged,
}

/// <summary>
/// Opens save files without being turned against the player: a link is never followed, a pipe
/// or a device never blocks or floods the start, and a permission error is told apart from
/// damage, so an unreadable newer save is never replaced by an older one.
/// </summary>
internal static class SaveFileAccess
{
    public const int MaxBytes = 16 * 1024 * 1024;

    // Linux flags; the two that differ between processor families are chosen at run time.
    private const int ReadOnly = 0, NonBlocking = 0x800, CloseOnExec = 0x80000, EmptyPath = 0x1000;
    private const uint WantTypeAndSize = 0x1 | 0x200;
    private const int NoEnt = 2, NotDir = 20, Access = 13, Perm = 1, Loop = 40;

    private static int NoFollow => RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x8000 : 0x20000;

    /// <summary>Reads a save file if it is a regular file of at most <see cref="MaxBytes"/>; detail says why not.</summary>
    public static SaveFileRead TryRead(string path, out byte[] bytes, out string detail)
    {
        bytes = [];
        detail = "";
        if (OperatingSystem.IsLinux()) return TryReadLinux(path, ref bytes, ref detail);
        return OperatingSystem.IsWindows() ? WindowsSaveFiles.TryRead(path, ref bytes, ref detail) : TryReadManaged(path, ref bytes, ref detail);
    }

    private static SaveFileRead TryReadLinux(string path, ref byte[] bytes, ref string detail)
    {
        int fd = Libc.Open(path, ReadOnly | NoFollow | NonBlocking | CloseOnExec);
        if (fd < 0)
        {
            int errno = Libc.Errno;
            detail = Libc.Describe(errno);
            return errno switch
            {
                NoEnt or NotDir => SaveFileRead.Missing,
                Loop => Describe(SaveFileRead.NotAFile, "a symbolic link", ref detail),
                Access or Perm => SaveFileRead.PermissionDenied,
                _ => SaveFileRead.Failed,
            };
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        var stat = new byte[256];
        if (Libc.Statx(fd, "", EmptyPath, WantTypeAndSize, stat) != 0)
        {
            detail = Libc.Describe(Libc.Errno);
            return SaveFileRead.Failed;
        }
        int type = BitConverter.ToUInt16(stat, 28) & 0xF000;
        long size = (long)BitConverter.ToUInt64(stat, 40);
        if (type != 0x8000)
        {
            return Describe(SaveFileRead.NotAFile, type switch
            {
                0x4000 => "a folder",
                0x1000 => "a named pipe",
                0x2000 => "a character device",
                0x6000 => "a block device",
                0xC000 => "a socket",
                _ => "not a regular file",
            }, ref detail);
        }
        if (size > MaxBytes) return Describe(SaveFileRead.TooLarge, $"{size} bytes", ref detail);
        try
        {
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            return ReadAll(stream, ref bytes, ref detail);
        }
        catch (IOException ex)
        {
            detail = ex.Message;
            return SaveFileRead.Failed;
        }
    }

    // Elsewhere the same questions are asked through the managed file API, before opening.
    private static SaveFileRead TryReadManaged(string path, ref byte[] bytes, ref string detail)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return Describe(SaveFileRead.NotAFile, "a symbolic link", ref detail);
        if (Directory.Exists(path)) return Describe(SaveFileRead.NotAFile, "a folder", ref detail);
        if (!info.Exists) return SaveFileRead.Missing;
        if (info.Length > MaxBytes) return Describe(SaveFileRead.TooLarge, $"{info.Length} bytes", ref detail);
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
            return ReadAll(stream, ref bytes, ref detail);
        }
        catch (UnauthorizedAccessException ex)
        {
            detail = ex.Message;
            return SaveFileRead.PermissionDenied;
        }
        catch (IOException ex)
        {
            detail = ex.Message;
            return SaveFileRead.Failed;
        }
    }

    // A file that grows while it is read is still held to the limit.
    internal static SaveFileRead ReadAll(FileStream stream, ref byte[] bytes, ref string detail)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > MaxBytes) return Describe(SaveFileRead.TooLarge, $"more than {MaxBytes} bytes", ref detail);
        }
        bytes = buffer.ToArray();
        return SaveFileRead.Read;
    }

    private static SaveFileRead Describe(SaveFileRead outcome, string what, ref string detail)
    {
        detail = what;
        return outcome;
    }

    /// <summary>What statx tells of a file: its kind (the S_IFMT bits), names, size and identity.</summary>
    internal readonly record struct FileFacts(int Type, uint Links, long Size, ulong Inode, uint DeviceMajor, uint DeviceMinor)
    {
        public const int Regular = 0x8000;

        public bool IsRegular => Type == Regular;

        public bool SameFile(in FileFacts other) => Inode == other.Inode && DeviceMajor == other.DeviceMajor && DeviceMinor == other.DeviceMinor;

        /// <summary>The kind in words, for a line that says why a file was refused.</summary>
        public string Kind => Type switch
        {
            0x8000 => "a file",
            0x4000 => "a folder",
            0xA000 => "a symbolic link",
            0x1000 => "a named pipe",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "not a regular file",
        };
    }

    private const int AtFdCwd = -100, SymlinkNoFollow = 0x100;
    private const uint WantFacts = 0x1 | 0x4 | 0x100 | 0x200;

    /// <summary>The facts of an open file; false (errno in the last P/Invoke error) when the system cannot say.</summary>
    internal static bool Facts(int fd, byte[] buffer, out FileFacts facts) => Read(Libc.Statx(fd, "", EmptyPath, WantFacts, buffer), buffer, out facts);

    /// <summary>The facts of a path itself, never of what a link there points at.</summary>
    internal static bool Facts(string path, byte[] buffer, out FileFacts facts) => Read(Libc.Statx(AtFdCwd, path, SymlinkNoFollow, WantFacts, buffer), buffer, out facts);

    private static bool Read(int result, byte[] b, out FileFacts facts)
    {
        facts = result != 0 ? default : new FileFacts(BitConverter.ToUInt16(b, 28) & 0xF000, BitConverter.ToUInt32(b, 16),
            (long)BitConverter.ToUInt64(b, 40), BitConverter.ToUInt64(b, 32), BitConverter.ToUInt32(b, 136), BitConverter.ToUInt32(b, 140));
        return result == 0;
    }

    private const int WriteOnly = 1, Create = 0x40, Append = 0x400;

    /// <summary>
    /// Opens a file for appending, made when missing, only when it is a regular file: a link is
    /// never followed, and a pipe or device neither blocks the open nor takes the lines.
    /// </summary>
    public static FileStream? OpenForAppend(string path, out string? why)
    {
        why = null;
        if (!OperatingSystem.IsLinux())
        {
            if (new FileInfo(path).LinkTarget is not null)
            {
                why = $"{path} is a symbolic link";
                return null;
            }
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        }
        var stat = new byte[256];
        if (Facts(path, stat, out var there) && !there.IsRegular)
        {
            why = $"{path} is {there.Kind}, not a file";
            return null;
        }
        int fd = Libc.Open(path, WriteOnly | Create | Append | NoFollow | NonBlocking | CloseOnExec, Convert.ToInt32("644", 8));
        if (fd < 0)
        {
            int errno = Libc.Errno;
            why = errno == Loop ? $"{path} is a symbolic link" : $"{path}: {Libc.Describe(errno)}";
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var examined = Facts(fd, stat, out var facts);
        if (!examined || !facts.IsRegular)
        {
            why = examined ? $"{path} is {facts.Kind}, not a file" : $"{path} could not be examined";
            handle.Dispose();
            return null;
        }
        return new FileStream(handle, FileAccess.Write, bufferSize: 0);
    }

    /// <summary>A new file for a save's next state, created new (never through a planted file or link) and open to nobody else.</summary>
    public static FileStream CreateNew(string path) =>
        OperatingSystem.IsWindows() ? WindowsSaveFiles.CreateNew(path) : new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);

    /// <summary>Renames a file over another in one step; a link in the target's place is replaced, never followed.</summary>
    public static void Replace(string from, string to)
    {
        if (OperatingSystem.IsWindows()) WindowsSaveFiles.Replace(from, to);
        else File.Move(from, to, overwrite: true);
    }

    /// <summary>Makes a rename inside the folder durable: the folder's own entry list is flushed to disk.</summary>
    public static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = Libc.Open(folder, ReadOnly | CloseOnExec);
        if (fd < 0) throw new IOException($"the folder {folder} could not be opened to flush it: {Libc.Describe(Libc.Errno)}");
        try
        {
            if (Libc.Fsync(fd) != 0) throw new IOException($"the folder {folder} could not be flushed: {Libc.Describe(Libc.Errno)}");
        }
        finally
        {
            Libc.Close(fd);
        }
    }
}

/// <summary>Small settings files read as the save is: regular files only, never a pipe or device that would hang or flood the start.</summary>
public static class SmallFiles
{
    /// <summary>Reads a UTF-8 text file of at most 16 MiB; false with the reason when it is missing, no regular file, too large or unreadable.</summary>
    public static bool TryReadText(string path, out string text, out string why)
    {
        text = "";
        var outcome = SaveFileAccess.TryRead(path, out var bytes, out var detail);
        why = outcome switch
        {
            SaveFileRead.Read => "",
            SaveFileRead.Missing => "there is no such file",
            SaveFileRead.NotAFile => $"it is {detail}, not a file",
            SaveFileRead.TooLarge => $"it is larger than {SaveFileAccess.MaxBytes / (1024 * 1024)} MiB",
            SaveFileRead.PermissionDenied => "no permission",
            _ => detail,
        };
        if (outcome != SaveFileRead.Read) return false;
        try
        {
            text = new System.Text.UTF8Encoding(false, true).GetString(bytes);
        }
        catch (System.Text.DecoderFallbackException)
        {
            why = "it is not UTF-8 text";
            return false;
        }
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return true;
    }

    /// <summary>Opens a file for appending only when it is a regular file (never through a link, never a pipe); null and the reason otherwise.</summary>
    public static FileStream? OpenForAppend(string path, out string? why) => SaveFileAccess.OpenForAppend(path, out why);

    /// <summary>Flushes the folder's list of names to disk, so a rename inside it survives a power cut.</summary>
    public static void SyncFolder(string folder) => SaveFileAccess.SyncFolder(folder);
}
