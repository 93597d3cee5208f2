using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Quillmere.Platform.Native;

namespace Quillmere.Platform;

/// <summary>
/// One game per save folder: an advisory lock on a file in the folder, held for the whole run.
/// Two games on one folder would overwrite each other's progress; the second is told which
/// process holds the folder. The system drops the lock with the process that held it, however it
/// ended, so a lock left by a killed game never blocks the next start.
/// The lock file is never a way to write elsewhere: a link, a pipe, a device or a folder in its
/// place is refused, and the process id is written only into a file the game made (one of its own
/// names, holding nothing but an id), never into a file that also has other names (a hard link).
/// A lock file removed while the game runs is made again, so a second game still finds the
/// folder taken.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "quillmere.lock";

    private const int ReadWrite = 2, Create = 0x40, Exclusive = 0x80, NonBlocking = 0x800, CloseOnExec = 0x80000;
    private const int LockExclusive = 2, LockNonBlocking = 4;
    private const int NoEntry = 2, Exists = 17, WouldBlock = 11;

    /// <summary>How often a running game looks whether its lock file is still there.</summary>
    public const int RecheckMilliseconds = 2000;

    private static int NoFollow => RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x8000 : 0x20000;

    private IDisposable _held;
    private SaveFileAccess.FileFacts _heldFile;
    private readonly string _folder;
    private readonly string _path;
    private readonly byte[] _stat = new byte[256];
    private long _nextCheck;
    private bool _disposed;

    private DataFolderLock(IDisposable held, string folder, SaveFileAccess.FileFacts heldFile, string? note)
    {
        _held = held;
        _folder = folder;
        _path = Path.Combine(folder, FileName);
        _heldFile = heldFile;
        Note = note;
        _nextCheck = Environment.TickCount64 + RecheckMilliseconds;
    }

    /// <summary>A line to show about the lock taken (its file could not be written), or null.</summary>
    public string? Note { get; }

    /// <summary>
    /// Takes the folder for this process. Returns null when another live process holds it; then
    /// holder is its process id (0 when it has not written it yet or it could not be read).
    /// Throws <see cref="IOException"/> when the lock file is no plain file or cannot be opened.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out int holder)
    {
        holder = 0;
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        if (OperatingSystem.IsWindows())
            return WindowsFolderLock.TryAcquire(path, WindowsFolderLock.System, out holder) is { } held ? new DataFolderLock(held, folder, default, null) : null;
        if (!OperatingSystem.IsLinux()) return AcquireManaged(path, folder, out holder);
        var stat = new byte[256];
        // The file may be removed or replaced between its open and its lock, by a game ending or
        // by hand: the lock is only good on the file the name still gives, so it is tried again.
        for (int attempt = 0; attempt < 5; attempt++)
        {
            var handle = OpenLockFile(path, stat, out var created, out var facts);
            if (handle is null) continue;
            var keep = false;
            try
            {
                int fd = (int)handle.DangerousGetHandle();
                if (Libc.Flock(fd, LockExclusive | LockNonBlocking) != 0)
                {
                    int errno = Libc.Errno;
                    if (errno != WouldBlock) throw new IOException($"the lock file {path} could not be locked: {Libc.Describe(errno)}");
                    holder = facts.Links == 1 ? ReadHolder(handle) : 0;
                    return null;
                }
                if (!SaveFileAccess.Facts(path, stat, out var named) || !named.SameFile(facts)) continue;
                string? note = null;
                if (created || (facts.Links == 1 && HoldsOnlyAnId(handle, facts.Size))) WritePid(handle);
                else note = $"the lock file {path} also has other names (a hard link) or holds something else; the folder is locked, but the process id is not written into it";
                keep = true;
                return new DataFolderLock(handle, folder, facts, note);
            }
            finally
            {
                if (!keep) handle.Dispose();
            }
        }
        throw new IOException($"the lock file {path} kept being replaced while it was taken");
    }

    /// <summary>Opens the lock file, made new when there is none; null when it vanished on the way.</summary>
    private static SafeFileHandle? OpenLockFile(string path, byte[] stat, out bool created, out SaveFileAccess.FileFacts facts)
    {
        created = false;
        facts = default;
        // What is in the file's place is looked at before it is opened: opening a device or a
        // pipe may itself do something.
        if (SaveFileAccess.Facts(path, stat, out var there) && !there.IsRegular) throw NotAFile(path, there);
        int flags = ReadWrite | NoFollow | NonBlocking | CloseOnExec;
        int fd = Libc.Open(path, flags | Create | Exclusive, Convert.ToInt32("644", 8));
        if (fd >= 0) created = true;
        else
        {
            int errno = Libc.Errno;
            if (errno != Exists) throw new IOException($"the lock file {path} could not be made: {Libc.Describe(errno)}");
            fd = Libc.Open(path, flags, 0);
            if (fd < 0)
            {
                errno = Libc.Errno;
                if (errno == NoEntry) return null;
                throw new IOException($"the lock file {path} could not be opened: {Libc.Describe(errno)}");
            }
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (!SaveFileAccess.Facts(fd, stat, out facts))
        {
            handle.Dispose();
            throw new IOException($"the lock file {path} could not be examined: {Libc.Describe(Libc.Errno)}");
        }
        if (!facts.IsRegular)
        {
            handle.Dispose();
            throw NotAFile(path, facts);
        }
        return handle;
    }

    private static IOException NotAFile(string path, in SaveFileAccess.FileFacts facts) =>
        new($"the lock file {path} is {facts.Kind}, not a file; it is left as it is");

    // A lock file of the game's holds its process id and a line break; anything else is not its.
    private static bool HoldsOnlyAnId(SafeFileHandle handle, long size)
    {
        if (size > 32) return false;
        var buffer = new byte[32];
        int n = RandomAccess.Read(handle, buffer, 0);
        foreach (var b in buffer.AsSpan(0, n)) if (b is not ((>= (byte)'0' and <= (byte)'9') or (byte)'\n')) return false;
        return true;
    }

    private static void WritePid(SafeFileHandle handle)
    {
        var pid = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
        RandomAccess.Write(handle, pid, 0);
        RandomAccess.SetLength(handle, pid.Length);
    }

    private static int ReadHolder(SafeFileHandle handle)
    {
        var buffer = new byte[32];
        int n = RandomAccess.Read(handle, buffer, 0);
        return int.TryParse(Encoding.ASCII.GetString(buffer, 0, n).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : 0;
    }

    /// <summary>
    /// Looks, at most every <see cref="RecheckMilliseconds"/>, whether the lock file is still the
    /// one held; when it was removed or replaced, takes the folder again on a new file. Returns a
    /// line to show when that happened, else null. Called from the frame loop: a look allocates nothing.
    /// </summary>
    public string? Watch()
    {
        if (_disposed || !OperatingSystem.IsLinux() || Environment.TickCount64 < _nextCheck) return null;
        _nextCheck = Environment.TickCount64 + RecheckMilliseconds;
        return Recheck();
    }

    /// <summary>The look of <see cref="Watch"/>, at once.</summary>
    internal string? Recheck()
    {
        if (SaveFileAccess.Facts(_path, _stat, out var named) && named.SameFile(_heldFile)) return null;
        try
        {
            var again = TryAcquire(_folder, out var holder);
            if (again is null)
            {
                // Said once: nothing this game does would part the two.
                _nextCheck = long.MaxValue;
                return $"the lock file {_path} was removed while the game ran, and another game (process {holder.ToString(CultureInfo.InvariantCulture)}) now holds the save folder; the two games may overwrite each other's progress";
            }
            _held.Dispose();
            _held = again._held;
            _heldFile = again._heldFile;
            return $"the lock file {_path} was removed while the game ran; it was made again";
        }
        catch (IOException e)
        {
            _nextCheck = long.MaxValue;
            return $"the lock file {_path} was removed while the game ran and could not be made again ({e.Message}); a second game on the folder would not be stopped";
        }
    }

    // Elsewhere the runtime's own exclusive open stands in; the holder's id cannot be read then.
    private static DataFolderLock? AcquireManaged(string path, string folder, out int holder)
    {
        holder = 0;
        try
        {
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            fs.SetLength(0);
            fs.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            fs.Flush();
            return new DataFolderLock(fs, folder, default, null);
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        _disposed = true;
        _held.Dispose();
    }
}
