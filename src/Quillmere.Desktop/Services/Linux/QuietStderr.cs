using System.Runtime.InteropServices;

namespace Quillmere.Desktop.Services.Linux;

/// <summary>
/// Silences the process's standard error for a moment. The sound library's ALSA probe prints
/// dozens of lines on a machine without a sound card; the game reports that case in one line
/// of its own instead.
/// </summary>
internal static partial class QuietStderr
{
    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    public static T Run<T>(Func<T> action)
    {
        if (!OperatingSystem.IsLinux()) return action();
        int saved = -1, devNull = -1;
        var silenced = false;
        try
        {
            Console.Error.Flush();
            saved = Dup(2);
            devNull = Open("/dev/null", 1 /* O_WRONLY */);
            silenced = saved >= 0 && devNull >= 0 && Dup2(devNull, 2) >= 0;
        }
        catch (DllNotFoundException)
        {
            return action();
        }
        try
        {
            return action();
        }
        finally
        {
            // The terminal's error stream must come back, or every later warning is lost unseen.
            if (silenced && Dup2(saved, 2) < 0)
                Console.Out.WriteLine("quillmere: the terminal's error stream could not be given back; later warnings go to the log file only");
            // Closing a spare copy of a stream cannot lose anything.
            if (saved >= 0) _ = Close(saved);
            if (devNull >= 0) _ = Close(devNull);
        }
    }
}
