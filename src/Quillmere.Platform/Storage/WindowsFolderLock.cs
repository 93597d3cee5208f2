using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Quillmere.Platform.Native;

namespace Quillmere.Platform;

/// <summary>The system calls the Windows folder lock makes, so its rules can be checked anywhere with stand-ins.</summary>
internal interface IWindowsLockFiles
{
    /// <summary>Opens (creating) the lock file as itself for reading and writing, shared with readers only; null and the error when refused.</summary>
    IDisposable? OpenHeld(string path, out int error, out bool isReparsePoint);

    /// <summary>The first bytes of the file, opened for reading alongside the holder; null when it cannot be read.</summary>
    byte[]? ReadShared(string path);

    /// <summary>Puts the text in the held file in place of what it held.</summary>
    void Write(IDisposable held, byte[] text);
}

/// <summary>
/// One game per save folder on Windows: the lock file held open for the whole run with no
/// sharing but reading, so a second game's open fails at once while it can still read which
/// process holds the folder. Windows closes the file with the process that held it, however it
/// ended. A link or junction in the lock file's place is never written through.
/// </summary>
internal static class WindowsFolderLock
{
    public static IDisposable? TryAcquire(string path, IWindowsLockFiles files, out int holder)
    {
        holder = 0;
        var held = files.OpenHeld(path, out var error, out var isReparsePoint);
        if (held is null)
        {
            if (error is not (Kernel32.ErrorSharingViolation or Kernel32.ErrorLockViolation))
                throw new IOException($"the lock file {path} could not be opened: {Kernel32.Describe(error)}");
            holder = ParsePid(files.ReadShared(path));
            return null;
        }
        if (isReparsePoint)
        {
            held.Dispose();
            throw new IOException($"the lock file {path} is a link or a junction; it is not written through");
        }
        files.Write(held, Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
        return held;
    }

    /// <summary>The holder's process id from the file's text; 0 when it has not written it yet (or wrote something else).</summary>
    public static int ParsePid(byte[]? text) =>
        text is not null && int.TryParse(Encoding.ASCII.GetString(text).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && pid > 0 ? pid : 0;

    /// <summary>The calls as the system makes them.</summary>
    public static readonly IWindowsLockFiles System = new SystemFiles();

    private sealed class SystemFiles : IWindowsLockFiles
    {
        public IDisposable? OpenHeld(string path, out int error, out bool isReparsePoint)
        {
            isReparsePoint = false;
            var handle = Kernel32.CreateFile(path, Kernel32.GenericRead | Kernel32.GenericWrite, Kernel32.ShareRead, Kernel32.OpenAlways,
                Kernel32.AttributeNormal | Kernel32.FlagOpenReparsePoint);
            if (handle.IsInvalid)
            {
                error = Kernel32.LastError;
                handle.Dispose();
                return null;
            }
            error = 0;
            if (!Kernel32.AttributesOf(handle, out var attributes, out _))
            {
                error = Kernel32.LastError;
                handle.Dispose();
                throw new IOException($"the lock file {path} could not be examined: {Kernel32.Describe(error)}");
            }
            isReparsePoint = (attributes & Kernel32.AttributeReparsePoint) != 0;
            return handle;
        }

        public byte[]? ReadShared(string path)
        {
            using var handle = Kernel32.CreateFile(path, Kernel32.GenericRead, Kernel32.ShareRead | Kernel32.ShareWrite | Kernel32.ShareDelete,
                Kernel32.OpenExisting, Kernel32.FlagOpenReparsePoint);
            if (handle.IsInvalid) return null;
            var buffer = new byte[32];
            try
            {
                var n = RandomAccess.Read(handle, buffer, 0);
                return buffer[..n];
            }
            catch (IOException)
            {
                return null;
            }
        }

        public void Write(IDisposable held, byte[] text)
        {
            var handle = (SafeFileHandle)held;
            RandomAccess.SetLength(handle, 0);
            RandomAccess.Write(handle, text, 0);
            Kernel32.Flush(handle);
        }
    }
}
