using Quillmere.Platform.Native;

namespace Quillmere.Desktop.Services.Linux;

/// <summary>
/// Silences the process's standard error for a moment. The sound library's ALSA probe prints
/// dozens of lines on a machine without a sound card; the game reports that case in one line
/// of its own instead.
/// </summary>
internal static class QuietStderr
{
    public static T Run<T>(Func<T> action)
    {
        if (!OperatingSystem.IsLinux()) return action();
        int saved = -1, devNull = -1;
        try
        {
            Console.Error.Flush();
            saved = Libc.Dup(2);
            devNull = Libc.Open("/dev/null", Libc.WriteOnly | Libc.CloseOnExec);
            // Without both descriptors standard error is left as it is rather than half switched.
            if (saved >= 0 && devNull >= 0 && !Libc.Dup2(devNull, 2))
            {
                Libc.Close(saved);
                saved = -1;
            }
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
            if (saved >= 0)
            {
                // The terminal's error stream must come back, or every later warning is lost unseen.
                if (!Libc.Dup2(saved, 2))
                    Console.Out.WriteLine("quillmere: the terminal's error stream could not be given back; later warnings go to the log file only");
                Libc.Close(saved);
            }
            Libc.Close(devNull);
        }
    }
}
