using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Quillmere.Platform.Native;

namespace Quillmere.Platform;

/// <summary>
/// One game per save folder: an advisory lock on a file in the folder, held for the whole run.
/// Two games on one folder would overwrite each other's progress; the second is told which
/// process holds the folder. The system drops the lock with the process that held it, however it
/// ended, so a lock left by a killed game never blocks the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "quillmere.lock";

    private readonly IDisposable _held;

    private DataFolderLock(IDisposable held) => _held = held;

    /// <summary>
    /// Takes the folder for this process. Returns null when another live process holds it; then
    /// holder is its process id (0 when it has not written it yet).
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out int holder)
    {
        holder = 0;
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        if (OperatingSystem.IsWindows()) return WindowsFolderLock.TryAcquire(path, WindowsFolderLock.System, out holder) is { } held ? new DataFolderLock(held) : null;
        if (!OperatingSystem.IsLinux()) return AcquireManaged(path, out holder);
        // Never through a planted link: the pid would be written into whatever it points at.
        var handle = Libc.OpenHandle(path, Libc.ReadWrite | Libc.Create | Libc.CloseOnExec | Libc.NoFollow, Convert.ToInt32("644", 8));
        if (handle.IsInvalid) throw new IOException($"the lock file {path} could not be opened: {Libc.Describe(Libc.Errno)}");
        if (!Libc.Flock(handle, Libc.LockExclusive | Libc.LockNonBlocking))
        {
            int errno = Libc.Errno;
            try
            {
                if (errno != Libc.WouldBlock) throw new IOException($"the lock file {path} could not be locked: {Libc.Describe(errno)}");
                holder = ReadHolder(handle);
                return null;
            }
            finally
            {
                handle.Dispose();
            }
        }
        var pid = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
        RandomAccess.SetLength(handle, 0);
        RandomAccess.Write(handle, pid, 0);
        return new DataFolderLock(handle);
    }

    private static int ReadHolder(SafeFileHandle handle)
    {
        var buffer = new byte[32];
        int n = RandomAccess.Read(handle, buffer, 0);
        return int.TryParse(Encoding.ASCII.GetString(buffer, 0, n).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : 0;
    }

    // Elsewhere the runtime's own exclusive open stands in; the holder's id cannot be read then.
    private static DataFolderLock? AcquireManaged(string path, out int holder)
    {
        holder = 0;
        try
        {
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            fs.SetLength(0);
            fs.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            fs.Flush();
            return new DataFolderLock(fs);
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose() => _held.Dispose();
}
