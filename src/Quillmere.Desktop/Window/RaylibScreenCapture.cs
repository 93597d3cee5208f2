using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Quillmere.Desktop.Window;

/// <summary>
/// The raylib library we ship takes a screenshot of its own on every F12 ("screenshot000.png",
/// "screenshot001.png", ...) into the folder the program was started from, beside the window's
/// own F12 picture in the pictures folder: a player's home or project folder filled up with
/// copies. The prebuilt library has no switch for it. It writes into the folder named by the
/// buffer its working-directory call returns (read once when the window opens), so that buffer
/// is pointed at a file: a folder below a file cannot exist, and raylib's copy is never written.
/// </summary>
internal static class RaylibScreenCapture
{
    // raylib's smallest path buffer on any system; the name written must fit with its terminator.
    private const int BufferBytes = 512;

    /// <summary>Call once, after the window has opened.</summary>
    public static unsafe void TurnOff()
    {
        var buffer = (byte*)Raylib.GetWorkingDirectory();
        if (buffer is null) return;
        var file = Encoding.UTF8.GetBytes(NotAFolder() + "\0");
        if (file.Length > BufferBytes) file = Encoding.UTF8.GetBytes("/dev/null\0");
        Marshal.Copy(file, 0, (nint)buffer, file.Length);
    }

    // The program's own file exists on every system and is never a folder.
    private static string NotAFolder() =>
        OperatingSystem.IsWindows() ? Environment.ProcessPath ?? "NUL" : "/dev/null";
}
