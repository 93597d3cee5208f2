using System.Diagnostics;
using Quillmere.Platform.Native;

namespace Quillmere.Desktop.Window;

/// <summary>
/// Mesa's OpenGL libraries, loaded on a thread of their own while the window library starts. On
/// Linux the window library first loads its X libraries, then reads the keyboard's compose table
/// (twice, about 30 ms), and only then loads the GL driver; Mesa's driver with the compiler it
/// builds shaders with is 25-40 ms of loading and linking by itself. Loaded here in the meantime,
/// the window finds the files loaded when it asks for them. These are the files and the flags the
/// window library and Mesa use themselves, so nothing is loaded that the window would not load; the
/// handles are kept, as the window keeps the libraries for the whole run.
/// <para>
/// The system's loader holds one lock while it loads a library, and every load waits for it; so
/// the thread starts only once the window library's own X libraries are in (the last of them is
/// <see cref="WindowLibraryMarker"/>), else the window would wait for the driver there instead.
/// </para>
/// </summary>
internal static class DriverLibraries
{
    /// <summary>The last library the window library loads before it reads the compose table.</summary>
    public const string WindowLibraryMarker = "libX11-xcb.so.1";

    /// <summary>How long the thread waits for <see cref="WindowLibraryMarker"/> before it loads anyway (harmless then, only too late to help).</summary>
    public static readonly TimeSpan MarkerLimit = TimeSpan.FromMilliseconds(500);

    /// <summary>
    /// After the marker the window library asks for two libraries it already has (a moment's
    /// work, but each under the loader's lock); the driver waits that long more.
    /// </summary>
    private const long GraceNanoseconds = 1_000_000;

    private const long PollNanoseconds = 200_000;

    /// <summary>The GL dispatch library the window library opens, and Mesa's part behind it.</summary>
    public const string Dispatch = "libGLX.so.0", Mesa = "libGLX_mesa.so.0";

    /// <summary>
    /// Mesa's drivers are one file under many names (or small files in front of one shared
    /// library), so the software rasteriser's name loads the driver of any GPU Mesa drives too.
    /// </summary>
    public const string Driver = "swrast_dri.so";

    /// <summary>Starts the thread where Mesa will draw the window; call just before the window opens.</summary>
    public static void LoadAhead()
    {
        if (!OperatingSystem.IsLinux() || !Wanted(Environment.GetEnvironmentVariable, File.Exists)) return;
        new Thread(Load) { IsBackground = true, Name = "gl-driver" }.Start();
    }

    /// <summary>
    /// Whether Mesa is likely to draw the window: there is an X display, and neither the player's
    /// choice of GL vendor nor NVIDIA's kernel driver says another library will (Mesa's would then
    /// be loaded for nothing; its files are over 150 MB here).
    /// </summary>
    internal static bool Wanted(Func<string, string?> environment, Func<string, bool> exists)
    {
        if (string.IsNullOrEmpty(environment("DISPLAY"))) return false;
        if (environment("__GLX_VENDOR_LIBRARY_NAME") is { Length: > 0 } vendor) return vendor == "mesa";
        return !exists("/proc/driver/nvidia/version");
    }

    /// <summary>
    /// The driver file Mesa loads: where LIBGL_DRIVERS_PATH (or its older name LIBGL_DRIVERS_DIR)
    /// is set, from the first of its folders that has it and from nowhere else, as Mesa reads it;
    /// otherwise from the "dri" folder beside Mesa's own library. Null when there is none.
    /// </summary>
    internal static string? DriverFile(Func<string, string?> environment, string? mesaFolder, Func<string, bool> exists)
    {
        if ((environment("LIBGL_DRIVERS_PATH") ?? environment("LIBGL_DRIVERS_DIR")) is { } list)
        {
            foreach (var folder in list.Split(':', StringSplitOptions.RemoveEmptyEntries))
            {
                var file = Path.Combine(folder, Driver);
                if (exists(file)) return file;
            }
            return null;
        }
        if (mesaFolder is null) return null;
        var beside = Path.Combine(mesaFolder, "dri", Driver);
        return exists(beside) ? beside : null;
    }

    /// <summary>Polls until <paramref name="loaded"/> says yes or the limit passes; true when it said yes.</summary>
    internal static bool WaitFor(Func<bool> loaded, TimeSpan limit, Action<long> sleep)
    {
        var clock = Stopwatch.StartNew();
        while (!loaded())
        {
            if (clock.Elapsed >= limit) return false;
            sleep(PollNanoseconds);
        }
        return true;
    }

    /// <summary>Loads Mesa's libraries once the window library's own are in; returns the driver loaded, or null.</summary>
    internal static string? Load(Func<bool> windowLibrariesIn)
    {
        if (WaitFor(windowLibrariesIn, MarkerLimit, Libc.Nanosleep)) Libc.Nanosleep(GraceNanoseconds);
        // As the window library opens the dispatch library, and it Mesa's.
        if (Libc.DlOpen(Dispatch, Libc.LoadLazy) == 0) return null;
        var mesa = Libc.DlOpen(Mesa, Libc.LoadLazy);
        if (mesa == 0) return null;
        var driver = DriverFile(Environment.GetEnvironmentVariable, Libc.DlOrigin(mesa), File.Exists);
        // As Mesa opens its driver.
        return driver is not null && Libc.DlOpen(driver, Libc.LoadNow | Libc.LoadGlobal) != 0 ? driver : null;
    }

    /// <summary>Whether the process has loaded the library (asking never loads it).</summary>
    internal static bool IsLoaded(string file)
    {
        var handle = Libc.DlOpen(file, Libc.LoadLazy | Libc.LoadNoLoad);
        Libc.DlClose(handle);
        return handle != 0;
    }

    private static void Load() => Load(static () => IsLoaded(WindowLibraryMarker));
}
