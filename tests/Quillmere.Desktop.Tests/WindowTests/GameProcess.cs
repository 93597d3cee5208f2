using System.Diagnostics;
using System.Text;

namespace Quillmere.Desktop.Tests.WindowTests;

/// <summary>The game's window program, started on a test X server with its own save and picture folders.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _errors = new();
    private readonly bool _ownsFolder;

    public GameProcess(string display, params string[] args)
        : this(display, null, args)
    {
    }

    /// <summary>Starts the game with a save already in place, as a returning player's.</summary>
    public GameProcess(string display, IReadOnlyDictionary<string, object>? store, params string[] args)
        : this(display, null, store, args)
    {
    }

    /// <summary>
    /// Starts the game in the folder of an earlier run (its save and window state), as the same
    /// player starting again; that folder is left for its owner to remove.
    /// </summary>
    public GameProcess(string display, string? folder, IReadOnlyDictionary<string, object>? store, params string[] args)
        : this(display, folder, store, null, args)
    {
    }

    /// <summary>Starts a returning player's game with some more environment variables.</summary>
    public GameProcess(string display, IReadOnlyDictionary<string, object>? store, IReadOnlyDictionary<string, string> environment, params string[] args)
        : this(display, null, store, environment, args)
    {
    }

    /// <summary>The same player starting again in an earlier run's folder, with some more environment variables.</summary>
    public static GameProcess Again(string display, string folder, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        new(display, folder, null, environment, args, verbose: false);

    /// <summary>A returning player's game without --verbose, for what the terminal shows a player.</summary>
    public static GameProcess Quiet(string display, IReadOnlyDictionary<string, object>? store, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        new(display, null, store, environment, args, verbose: false);

    private GameProcess(string display, string? folder, IReadOnlyDictionary<string, object>? store, IReadOnlyDictionary<string, string>? environment, string[] args, bool verbose = true)
    {
        _ownsFolder = folder is null;
        Folder = folder ?? Directory.CreateTempSubdirectory("quillmere-window-").FullName;
        if (store is not null)
        {
            Directory.CreateDirectory(Path.Combine(Folder, "data"));
            File.WriteAllText(Path.Combine(Folder, "data", Quillmere.Platform.PreferencesStore.FileName), System.Text.Json.JsonSerializer.Serialize(store));
        }
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quillmere.Desktop.dll"));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(Path.Combine(Folder, "data"));
        // Its progress lines (scenes loaded and unloaded) are what the tests wait on; a second
        // start, which hands over and leaves, is checked for saying nothing.
        if (verbose) psi.ArgumentList.Add("--verbose");
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.WorkingDirectory = Folder;
        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["XDG_PICTURES_DIR"] = Path.Combine(Folder, "pictures");
        psi.Environment["HOME"] = Folder;
        // The remembered window size lives in the config folder; each run starts without one.
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(Folder, "config");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(Folder, "state");
        // The software rasteriser's thread count is the game's to choose unless a test sets it.
        psi.Environment.Remove(Quillmere.Desktop.Window.SoftwareRasterizer.ThreadsVariable);
        if (environment is not null)
        {
            foreach (var (name, value) in environment) psi.Environment[name] = value;
        }
        _process = Launch(psi);
        Display = display;
    }

    /// <summary>
    /// Starts a program given whole, such as the Windows build under Wine, on a test X server; its
    /// folder (with whatever the program writes) is left for its owner to remove.
    /// </summary>
    public GameProcess(string display, string folder, ProcessStartInfo start)
    {
        _ownsFolder = false;
        Folder = folder;
        start.UseShellExecute = false;
        start.RedirectStandardError = true;
        start.RedirectStandardOutput = true;
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        _process = Launch(start);
        Display = display;
    }

    private Process Launch(ProcessStartInfo psi)
    {
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_errors) _errors.AppendLine(e.Data); };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return p;
    }

    public bool HasExited => _process.HasExited;

    /// <summary>The process id: the dotnet host the game runs in, or under Wine the Windows program's own Linux process.</summary>
    public int Id => _process.Id;

    public string Folder { get; }

    /// <summary>The remembered window state this run reads and writes (its config folder is inside <see cref="Folder"/>).</summary>
    public string WindowStateFile => Path.Combine(Folder, "config", "Quillmere", "window.json");
    public string Display { get; }

    public string Errors
    {
        get { lock (_errors) return _errors.ToString(); }
    }

    /// <summary>A path inside the game's private folder, which is also its working directory.</summary>
    public string InFolder(string name) => System.IO.Path.Combine(Folder, name);

    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit in time; its log:\n" + Errors);
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>The id of the game's top-level window, once it is mapped.</summary>
    public string WaitForWindow(TimeSpan timeout)
    {
        string? id = null;
        WaitFor(() => (id = WindowTools.FindGameWindow(Display)) is not null, "a Quillmere window", timeout);
        Window = id;
        return id!;
    }

    /// <summary>The window <see cref="WaitForWindow"/> found.</summary>
    public string? Window { get; private set; }

    /// <summary>How many of the game's log lines so far hold this text.</summary>
    public int Count(string text)
    {
        var log = Errors;
        int n = 0;
        for (int at = log.IndexOf(text, StringComparison.Ordinal); at >= 0; at = log.IndexOf(text, at + text.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>Waits until the log holds this text (that many times): the game has reached that point.</summary>
    public void WaitForLine(string text, int times = 1, TimeSpan? timeout = null) =>
        WaitFor(() => Count(text) >= times, $"the log line \"{text}\" ({times}x)", timeout);

    /// <summary>Waits until the scene has been built (its first frame is the next one).</summary>
    public void WaitForScene(string name, int times = 1) => WaitForLine($"scene '{name}' loaded", times);

    /// <summary>
    /// Waits until a frame after the scene was built has shown all its pictures (they are
    /// rasterised on workers, so the first frames of a new screen may lack some).
    /// </summary>
    public void WaitForSceneDrawn(string name) =>
        WaitFor(() =>
        {
            var log = Errors;
            var at = log.IndexOf($"scene '{name}' loaded", StringComparison.Ordinal);
            return at >= 0 && log.IndexOf(GameFrame.PicturesReadyLine, at, StringComparison.Ordinal) >= 0;
        }, $"the scene '{name}' drawn whole");

    /// <summary>Waits until the scene has gone.</summary>
    public void WaitForSceneGone(string name, int times = 1) => WaitForLine($"scene '{name}' unloaded", times);

    /// <summary>
    /// Waits until something the game does becomes true, looking every 50 ms; fails with the
    /// game's log when it does not in time (30 s unless told) or when the game has ended.
    /// </summary>
    public void WaitFor(Func<bool> done, string what, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? WindowTools.StateTimeout);
        while (!done())
        {
            if (_process.HasExited) throw new TimeoutException($"the game ended (exit code {_process.ExitCode}) before {what}; its log:\n" + Errors);
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"waited in vain for {what}; the game's log:\n" + Errors);
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// Does what a hand does (a click, a tap) until the game shows its effect; a try the game was
    /// not ready for (an entrance still playing, a frame late under load) is made again two
    /// seconds after the last, and only then. Fails with the game's log when the game ends or
    /// the time (30 s unless told) runs out.
    /// </summary>
    public void RepeatUntil(Action act, Func<bool> done, string what, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? WindowTools.StateTimeout);
        while (!done())
        {
            if (_process.HasExited) throw new TimeoutException($"the game ended (exit code {_process.ExitCode}) before {what}; its log:\n" + Errors);
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"nothing done brought {what}; the game's log:\n" + Errors);
            act();
            var settle = DateTime.UtcNow.AddSeconds(2);
            while (DateTime.UtcNow < settle && !done()) Thread.Sleep(50);
        }
    }

    /// <summary>Quits as the window's close button does, and returns the exit code.</summary>
    public int Quit(TimeSpan? timeout = null)
    {
        var window = Window ?? WaitForWindow(WindowTools.StateTimeout);
        X11.RequestClose(Display, ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture));
        return WaitForExit(timeout ?? WindowTools.StateTimeout);
    }

    public string Xdo(params string[] args) => WindowTools.Xdo(Display, args);

    /// <summary>A click as <see cref="Pointer.Click"/> gives it, at a point of the window.</summary>
    public void Click(string window, int x, int y) => Pointer.Click(Display, window, x, y);

    /// <summary>The window's inner size and top-left corner, as the X server has it.</summary>
    public (int X, int Y, int Width, int Height) Geometry(string window)
    {
        var values = new Dictionary<string, int>();
        foreach (var line in Xdo("getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = line.IndexOf('=');
            if (eq > 0 && int.TryParse(line.AsSpan(eq + 1), System.Globalization.CultureInfo.InvariantCulture, out var v)) values[line[..eq]] = v;
        }
        return (values.GetValueOrDefault("X"), values.GetValueOrDefault("Y"), values.GetValueOrDefault("WIDTH"), values.GetValueOrDefault("HEIGHT"));
    }

    /// <summary>A key tapped as a hand taps it, with the window focused.</summary>
    public void Tap(string window, string key)
    {
        Xdo("windowfocus", "--sync", window);
        Xdo("keydown", key);
        Thread.Sleep(Pointer.Hold);
        Xdo("keyup", key);
    }

    /// <summary>Ends the game as a crash or SIGKILL would: no quit callbacks, no last save.</summary>
    public void Kill()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
        if (!_ownsFolder) return;
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
