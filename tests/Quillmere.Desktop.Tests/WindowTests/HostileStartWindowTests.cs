using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Quillmere.Platform;

namespace Quillmere.Desktop.Tests.WindowTests;

/// <summary>
/// The whole program started into hostile surroundings: a display that does not answer, pipes
/// and links where its lock and log files go, a window state it cannot use, a resource folder
/// that is not one, a terminal that takes no line. Each start ends in its one line and its exit
/// code, with every planted file as it was, never in a crash, a core dump or a hang.
/// </summary>
[Collection("window")]
public sealed class HostileStartWindowTests(XServer x) : IClassFixture<XServer>, IDisposable
{
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(90);
    private const string VictimText = "a file of the player's that the game must not touch\n";
    private const int LastExit = 1_700_000_000;
    private readonly string folder = Directory.CreateTempSubdirectory("quillmere-hostile-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private string Data => Path.Combine(folder, "data");
    private string Victim => Path.Combine(folder, "notes.txt");
    private string LogFile => Path.Combine(folder, "state", "Quillmere", "quillmere.log");
    private string StateFile => Path.Combine(folder, "config", "Quillmere", "window.json");

    public enum Case { FifoLock, HardLinkedLock, FifoLog, LinkedLog, DuplicateWindowState, AssetsWithoutFonts, FullTerminal, ScreenshotIntoFolder }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int Mkfifo(string path, int mode);

    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int Link(string existing, string name);

    [WindowTheory]
    // planted, exit code, the line the start gives (once)
    [InlineData(Case.FifoLock, 0, "quillmere.lock is a named pipe, not a file")]
    [InlineData(Case.HardLinkedLock, 0, "also has other names (a hard link)")]
    [InlineData(Case.FifoLog, 0, "log file not kept: ")]
    [InlineData(Case.LinkedLog, 0, "quillmere.log is a symbolic link")]
    [InlineData(Case.DuplicateWindowState, 0, "Duplicate property 'width'")]
    [InlineData(Case.AssetsWithoutFonts, 1, "quillmere: the resource folder /etc has no Fonts/NotoSans-Regular.ttf")]
    [InlineData(Case.FullTerminal, 0, null)]
    [InlineData(Case.ScreenshotIntoFolder, 0, "error: screenshot could not be written to ")]
    public void A_hostile_start_is_one_line_and_its_exit_code_and_the_planted_files_stay(Case plant, int exit, string? line)
    {
        var display = x.Require();
        ReturningPlayer();
        File.WriteAllText(Victim, VictimText);
        // Three seconds reach play, where a quit saves; one is enough to show the start's line.
        var args = new List<string> { "--quit-after", plant == Case.FullTerminal ? "3" : "1", "--lang", "en", "--ads", "never", "--size", "540x960" };
        switch (plant)
        {
            case Case.FifoLock: Assert.Equal(0, Mkfifo(Path.Combine(Data, "quillmere.lock"), Convert.ToInt32("644", 8))); break;
            case Case.HardLinkedLock: Assert.Equal(0, Link(Victim, Path.Combine(Data, "quillmere.lock"))); break;
            case Case.FifoLog:
                Directory.CreateDirectory(Path.GetDirectoryName(LogFile)!);
                Assert.Equal(0, Mkfifo(LogFile, Convert.ToInt32("644", 8)));
                break;
            case Case.LinkedLog:
                Directory.CreateDirectory(Path.GetDirectoryName(LogFile)!);
                File.CreateSymbolicLink(LogFile, Victim);
                break;
            case Case.DuplicateWindowState:
                Directory.CreateDirectory(Path.GetDirectoryName(StateFile)!);
                File.WriteAllText(StateFile, """{"width":5,"width":518,"height":900}""");
                break;
            case Case.AssetsWithoutFonts: args.AddRange(["--assets", "/etc"]); break;
            case Case.ScreenshotIntoFolder: args.AddRange(["--screenshot", folder]); break;
        }

        var run = Run(display, args, stderrToFull: plant == Case.FullTerminal);
        Assert.True(run.Exit == exit, $"exit {run.Exit}, expected {exit}; its lines:\n{run.Err}");
        // The window library's own lines (raylib's, on stdout) never show.
        Assert.Equal("", run.Out);
        if (line is not null)
        {
            var lines = run.Err.Split('\n').Where(l => l.Contains(line, StringComparison.Ordinal)).ToList();
            Assert.True(lines.Count == 1, $"'{line}' was said {lines.Count} times:\n{run.Err}");
        }
        Assert.DoesNotContain("Unhandled exception", run.Err);
        Assert.Equal(VictimText, File.ReadAllText(Victim));

        switch (plant)
        {
            case Case.FifoLock: Assert.Equal("fifo", Logging.LogTests.Kind(Path.Combine(Data, "quillmere.lock"))); break;
            case Case.HardLinkedLock: Assert.Equal("2", Stat("%h", Victim)); break;
            case Case.FifoLog: Assert.Equal("fifo", Logging.LogTests.Kind(LogFile)); break;
            case Case.LinkedLog: Assert.Equal(Victim, new FileInfo(LogFile).LinkTarget); break;
            case Case.DuplicateWindowState:
                // The defaults were played and remembered in place of the unusable file.
                Assert.NotNull(Quillmere.Desktop.Window.WindowState.Parse(File.ReadAllText(StateFile), out _)!.Size);
                break;
            case Case.FullTerminal:
                // The quit save was written although no line could be shown.
                Assert.True(new PreferencesStore(Data, null).GetInt("LastExitTime") > LastExit, "the quit did not save");
                break;
            case Case.ScreenshotIntoFolder: Assert.True(Directory.Exists(folder)); break;
        }
    }

    [Theory]
    // DISPLAY (":free" is a display number no server has), WAYLAND_DISPLAY, the line
    [InlineData(":free", null, "quillmere: cannot open the display \":")]
    [InlineData("garbage", null, "quillmere: cannot open the display \"garbage\"")]
    [InlineData(null, "wayland-0", "quillmere: cannot open the display: only WAYLAND_DISPLAY is set")]
    [InlineData(null, null, "quillmere: no display found")]
    public void A_display_that_does_not_answer_is_one_clear_line_and_exit_1_with_no_core_dump(string? display, string? wayland, string line)
    {
        if (display == ":free") display = ":" + Enumerable.Range(20000, 1000).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")).ToString(CultureInfo.InvariantCulture);
        var run = Run(display, ["--lang", "en"], stderrToFull: false, wayland: wayland);
        Assert.True(run.Exit == 1, $"exit {run.Exit} (134 is an abort, 139 a segmentation fault); its lines:\n{run.Err}");
        Assert.Equal("", run.Out);
        Assert.StartsWith(line, Assert.Single(run.Err.TrimEnd().Split('\n')), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(folder, "core*"));
        Assert.False(Directory.Exists(Data) && Directory.EnumerateFileSystemEntries(Data).Any(), "a start without a display touched the save folder");
    }

    private void ReturningPlayer()
    {
        var store = new PreferencesStore(Data, null);
        foreach (var (key, value) in new (string, int)[] { ("FirstEnter", 1), ("DOG", 1), ("Name", 1), ("Bone", 500), ("time_JianGe", 3600), ("LastExitTime", LastExit) })
        {
            store.SetInt(key, value);
        }
        store.SetString("Lan", "en");
        Assert.True(store.Save());
    }

    private (int Exit, string Out, string Err) Run(string? display, IEnumerable<string> args, bool stderrToFull, string? wayland = null)
    {
        // A terminal that takes no line: the shell points the game's standard error at /dev/full.
        var psi = stderrToFull
            ? new ProcessStartInfo("bash", ["-c", "exec \"$@\" 2>/dev/full", "--", "dotnet"])
            : new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quillmere.Desktop.dll"));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(Data);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.WorkingDirectory = folder;
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        if (wayland is null) psi.Environment.Remove("WAYLAND_DISPLAY");
        else psi.Environment["WAYLAND_DISPLAY"] = wayland;
        psi.Environment["HOME"] = folder;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(folder, "state");
        psi.Environment["XDG_PICTURES_DIR"] = Path.Combine(folder, "pictures");
        using var p = Process.Start(psi)!;
        var err = new StringBuilder();
        var output = new StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (err) err.AppendLine(e.Data); };
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        if (!p.WaitForExit(ExitTimeout))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game hung; its lines:\n" + err);
        }
        p.WaitForExit();
        // No audio device on a test machine is the game's own line, not the case's.
        lock (err) return (p.ExitCode, output.ToString(), string.Join('\n', err.ToString().Split('\n').Where(l => !l.StartsWith("no audio device", StringComparison.Ordinal))));
    }

    private static string Stat(string format, string path)
    {
        var psi = new ProcessStartInfo("stat", ["-c", format, path]) { RedirectStandardOutput = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return text;
    }
}
