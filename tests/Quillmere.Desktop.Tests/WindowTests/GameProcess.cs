using System.Diagnostics;
using System.Text;

namespace Quillmere.Desktop.Tests.WindowTests;

/// <summary>The game's window program, started on a test X server with its own save and picture folders.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder errors = new();
    private readonly bool ownsFolder;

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
        new(display, folder, null, environment, args);

    private GameProcess(string display, string? folder, IReadOnlyDictionary<string, object>? store, IReadOnlyDictionary<string, string>? environment, string[] args)
    {
        ownsFolder = folder is null;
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
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.WorkingDirectory = Folder;
        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["XDG_PICTURES_DIR"] = Path.Combine(Folder, "pictures");
        psi.Environment["HOME"] = Folder;
        // The remembered window size lives in the config folder; each run starts without one.
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(Folder, "config");
        if (environment is not null)
        {
            foreach (var (name, value) in environment) psi.Environment[name] = value;
        }
        process = Process.Start(psi)!;
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        Display = display;
    }

    public string Folder { get; }

    /// <summary>The remembered window state this run reads and writes (its config folder is inside <see cref="Folder"/>).</summary>
    public string WindowStateFile => Path.Combine(Folder, "config", "Quillmere", "window.json");
    public string Display { get; }

    public string Errors
    {
        get { lock (errors) return errors.ToString(); }
    }

    /// <summary>A path inside the game's private folder, which is also its working directory.</summary>
    public string InFolder(string name) => System.IO.Path.Combine(Folder, name);

    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit in time; its log:\n" + Errors);
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>The id of the game's top-level window, once it is mapped.</summary>
    public string WaitForWindow(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline && !process.HasExited)
        {
            var id = Xdo("search", "--onlyvisible", "--name", "^Quillmere$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (id is not null) return id.Trim();
            Thread.Sleep(100);
        }
        throw new TimeoutException("no Quillmere window appeared; the game's log:\n" + Errors);
    }

    public string Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo(WindowTools.Xdotool!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>A press and a release with a pause between, as a hand clicks: raylib misses a click inside one frame.</summary>
    public void Click(string window, int x, int y)
    {
        Xdo("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(100);
        Xdo("mousedown", "1");
        Thread.Sleep(120);
        Xdo("mouseup", "1");
    }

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
        Thread.Sleep(100);
        Xdo("keyup", key);
    }

    /// <summary>Ends the game as a crash or SIGKILL would: no quit callbacks, no last save.</summary>
    public void Kill()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
        if (!ownsFolder) return;
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
