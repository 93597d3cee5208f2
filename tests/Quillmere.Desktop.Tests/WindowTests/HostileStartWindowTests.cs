/*
 * Runs the built game as a child process in a temporary folder and judges it by its exit code, its
 * two output streams and the files it leaves. A test seeds or plants files, then calls Run, which
 * points the game's home, config, state and save paths into that folder and returns what it
 * printed. The cases that plant into the save folder need ReturningPlayer first, because its save
 * brings that folder into being. The strace test also reads back the system calls, after
 * WholeCalls has joined the split ones.
 */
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
public sealed class HostileStartWindowTests(XServer x) : IClassFixture<XServer>, IDisposable
{
    /// <summary>
    /// Run applies this to each of its waits, so the full terminal's case, which waits for play and
    /// then for the exit, can take twice as long.
    /// </summary>
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(90);
    private const string VictimText = "a file of the player's that the game must not touch\n";
    /// <summary>
    /// Seeded as the save's last exit time; a greater value found later proves that the game itself
    /// has written the save.
    /// </summary>
    private const int LastExit = 1_700_000_000;
    /// <summary>
    /// xUnit builds a new instance for each case, so no case sees another's planted files.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("quillmere-hostile-").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException does not fail the test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private string Data => Path.Combine(_folder, "data");
    private string Victim => Path.Combine(_folder, "notes.txt");
    /// <summary>
    /// This path and StateFile follow from the XDG_STATE_HOME and XDG_CONFIG_HOME that Run sets;
    /// change them together, or the plants land where the game does not look.
    /// </summary>
    private string LogFile => Path.Combine(_folder, "state", "Quillmere", "quillmere.log");
    private string StateFile => Path.Combine(_folder, "config", "Quillmere", "window.json");

    /// <summary>
    /// A value takes its setup from the first switch of the test and its own check from the second;
    /// one without an arm in the second, as AssetsWithoutFonts, gets the common checks alone.
    /// </summary>
    public enum Planted { FifoLock, HardLinkedLock, FifoLog, LinkedLog, DuplicateWindowState, AssetsWithoutFonts, FullTerminal, ScreenshotIntoFolder }

    /// <summary>
    /// Gives 0 on success and -1 on failure. Callers assert the 0, since a failed plant would leave
    /// an ordinary start to be tested.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int Mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    /// <summary>
    /// Gives the same file a second name, so a write through either name changes what both show.
    /// Both names must lie on one file system, as they do inside the test's folder.
    /// </summary>
    [DllImport("libc", EntryPoint = "link", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int Link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [WindowTheory]
    // planted, exit code, the line the start gives (once)
    [InlineData(Planted.FifoLock, 0, "quillmere.lock is a named pipe, not a file")]
    [InlineData(Planted.HardLinkedLock, 0, "also has other names (a hard link)")]
    [InlineData(Planted.FifoLog, 0, "log file not kept: ")]
    [InlineData(Planted.LinkedLog, 0, "quillmere.log is a symbolic link")]
    [InlineData(Planted.DuplicateWindowState, 0, "Duplicate property 'width'")]
    [InlineData(Planted.AssetsWithoutFonts, 1, "quillmere: the resource folder /etc has no Fonts/NotoSans-Regular.ttf")]
    [InlineData(Planted.FullTerminal, 0, null)]
    [InlineData(Planted.ScreenshotIntoFolder, 0, "error: screenshot could not be written to ")]
    public void A_hostile_start_is_one_line_and_its_exit_code_and_the_planted_files_stay(Planted plant, int exit, string? line)
    {
        var display = x.Require();
        ReturningPlayer();
        File.WriteAllText(Victim, VictimText);
        // A second is enough to show the start's line; the full terminal's case quits once in
        // play (the main interface has saved), where a quit saves.
        var args = new List<string> { "--lang", "en", "--ads", "never", "--size", "540x960" };
        // The full terminal's case gets no time limit here; Run stops it with a signal once the
        // save shows it is in play.
        if (plant != Planted.FullTerminal) args.InsertRange(0, ["--quit-after", "1"]);
        switch (plant)
        {
            // C# has no octal literals, so the mode is parsed: "644" in base 8 is 420, read and
            // write for the owner and read for the others.
            case Planted.FifoLock: Assert.Equal(0, Mkfifo(Path.Combine(Data, "quillmere.lock"), Convert.ToInt32("644", 8))); break;
            // Anything written into the lock would show up in the victim's text, which is compared
            // after the run.
            case Planted.HardLinkedLock: Assert.Equal(0, Link(Victim, Path.Combine(Data, "quillmere.lock"))); break;
            case Planted.FifoLog:
                Directory.CreateDirectory(Path.GetDirectoryName(LogFile)!);
                Assert.Equal(0, Mkfifo(LogFile, Convert.ToInt32("644", 8)));
                break;
            case Planted.LinkedLog:
                Directory.CreateDirectory(Path.GetDirectoryName(LogFile)!);
                // The link comes first and its target second, the other way round from Link above.
                File.CreateSymbolicLink(LogFile, Victim);
                break;
            case Planted.DuplicateWindowState:
                Directory.CreateDirectory(Path.GetDirectoryName(StateFile)!);
                // A reader that lets the last duplicate win would accept this as 518 by 900; the
                // expected line shows that the file is refused instead.
                File.WriteAllText(StateFile, """{"width":5,"width":518,"height":900}""");
                break;
            case Planted.AssetsWithoutFonts: args.AddRange(["--assets", "/etc"]); break;
            case Planted.ScreenshotIntoFolder: args.AddRange(["--screenshot", _folder]); break;
        }

        var run = Run(display, args, stderrToFull: plant == Planted.FullTerminal);
        Assert.True(run.Exit == exit, $"exit {run.Exit}, expected {exit}; its lines:\n{run.Err}");
        // The window library's own lines (raylib's, on stdout) never show.
        Assert.Equal("", run.Out);
        // Null for the full terminal, whose standard error goes to /dev/full and so never reaches
        // the test.
        if (line is not null)
        {
            // Matches a fragment, as the rest of a line may hold paths that differ from run to
            // run, and counts it so that a repeated message fails too.
            var lines = run.Err.Split('\n').Where(l => l.Contains(line, StringComparison.Ordinal)).ToList();
            Assert.True(lines.Count == 1, $"'{line}' was said {lines.Count} times:\n{run.Err}");
        }
        Assert.DoesNotContain("Unhandled exception", run.Err);
        Assert.Equal(VictimText, File.ReadAllText(Victim));

        switch (plant)
        {
            case Planted.FifoLock: Assert.Equal("fifo", Logging.LogTests.Kind(Path.Combine(Data, "quillmere.lock"))); break;
            // %h is the number of hard links: 2 means the victim and the lock are still names of
            // one file, while a removed or replaced lock would leave 1.
            case Planted.HardLinkedLock: Assert.Equal("2", Stat("%h", Victim)); break;
            case Planted.FifoLog: Assert.Equal("fifo", Logging.LogTests.Kind(LogFile)); break;
            // LinkTarget is null for an ordinary file, so this also fails if the link was replaced
            // by a real log.
            case Planted.LinkedLog: Assert.Equal(Victim, new FileInfo(LogFile).LinkTarget); break;
            case Planted.DuplicateWindowState:
                // The defaults were played and remembered in place of the unusable file.
                Assert.NotNull(Quillmere.Desktop.Window.WindowState.Parse(File.ReadAllText(StateFile), out _)!.Size);
                break;
            case Planted.FullTerminal:
                // The quit save was written although no line could be shown.
                Assert.True(new PreferencesStore(Data, null).GetInt("LastExitTime") > LastExit, "the quit did not save");
                break;
            case Planted.ScreenshotIntoFolder: Assert.True(Directory.Exists(_folder)); break;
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
        // Takes the first number from 20000 to 20999 with neither a socket nor a lock file. The
        // number is not known beforehand, so the expected line stops right after the colon.
        if (display == ":free") display = ":" + Enumerable.Range(20000, 1000).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")).ToString(CultureInfo.InvariantCulture);
        var run = Run(display, ["--lang", "en"], stderrToFull: false, wayland: wayland);
        Assert.True(run.Exit == 1, $"exit {run.Exit} (134 is an abort, 139 a segmentation fault); its lines:\n{run.Err}");
        Assert.Equal("", run.Out);
        // Single fails on a second line of any kind, apart from the audio device line that Run has
        // already filtered out.
        Assert.StartsWith(line, Assert.Single(run.Err.TrimEnd().Split('\n')), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(_folder, "core*"));
        // An empty save folder passes; only something inside it counts as touched.
        Assert.False(Directory.Exists(Data) && Directory.EnumerateFileSystemEntries(Data).Any(), "a start without a display touched the save folder");
    }

    [WindowFact]
    public void Every_file_renamed_into_place_was_flushed_before_and_its_folder_after()
    {
        var display = x.Require();
        // A missing strace fails the test instead of passing over it.
        Assert.True(WindowTools.Which("strace") is not null, "strace is required for this window test but missing");
        ReturningPlayer();
        var trace = Path.Combine(_folder, "trace.txt");
        // The game under strace: its renames and flushes as the system saw them. The quit saves
        // the game and remembers the window (both are written at start too).
        var run = Run(display, ["--quit-after", "4", "--lang", "en", "--ads", "never", "--size", "540x960"], stderrToFull: false,
            tracer: ["strace", "-f", "-qq", "-e", "trace=openat,fsync,close,rename,renameat,renameat2", "-o", trace]);
        Assert.True(run.Exit == 0, run.Err);

        // With -f and -o each line starts with a thread id, padded with spaces: "1234  fsync(86) =
        // 0" becomes thread "1234" and call "fsync(86) = 0".
        var calls = WholeCalls(File.ReadAllLines(trace).Select(l => l.Split(' ', 2)).Where(p => p.Length == 2).Select(p => (Thread: p[0], Call: p[1].TrimStart())));
        var checkedFiles = new HashSet<string>();
        for (int i = 0; i < calls.Count; i++)
        {
            // Takes successful renames from a .tmp name, with or without directory arguments and a
            // numeric flag: renameat2(AT_FDCWD, "a.tmp", AT_FDCWD, "prefs.json", 0) = 0 gives
            // a.tmp and prefs.json.
            var m = System.Text.RegularExpressions.Regex.Match(calls[i].Call, "^rename(?:at2?)?\\(.*\"([^\"]+\\.tmp)\", .*\"([^\"]+)\"(?:, \\d+)?\\) = 0$");
            if (!m.Success) continue;
            var (temp, target) = (m.Groups[1].Value, m.Groups[2].Value);
            var name = Path.GetFileName(target);
            if (name is not ("window.json" or "prefs.json")) continue;
            // Calls of one thread stand in the order it made them; other threads' calls in between
            // would say nothing about this save.
            var mine = calls.Where(c => c.Thread == calls[i].Thread).ToList();
            int at = mine.FindIndex(c => c.Call == calls[i].Call);
            // Before: the temporary file was made new, flushed and closed.
            var made = mine.FindLastIndex(at, c => c.Call.StartsWith($"openat(AT_FDCWD, \"{temp}\"", StringComparison.Ordinal) && c.Call.Contains("O_EXCL", StringComparison.Ordinal));
            // The search ran backwards from the rename, so this is the nearest opening of that
            // name. O_EXCL makes an opening fail if the file exists, which rules out a reused
            // leftover.
            Assert.True(made >= 0, $"{temp} was not made new before its rename");
            // The descriptor is the result after the last equals sign: a line ending in "= 86"
            // gives "86", and fsync(86) is then looked for.
            var fd = mine[made].Call[(mine[made].Call.LastIndexOf('=') + 1)..].Trim();
            // The search is held between opening and rename because descriptor numbers are reused
            // after a close. Without this flush, a power cut could leave the new name on
            // incomplete contents.
            Assert.Contains(mine.Skip(made).Take(at - made), c => c.Call.StartsWith($"fsync({fd})", StringComparison.Ordinal) && c.Call.EndsWith("= 0", StringComparison.Ordinal));
            // After: the folder itself was opened and flushed, before anything else was renamed.
            var dir = Path.GetDirectoryName(Path.GetFullPath(target, _folder))!;
            // Stops at the next rename, so a later save's folder flush cannot count for this one;
            // renames that mention .bak are stepped over.
            var next = mine.Skip(at + 1).TakeWhile(c => !c.Call.StartsWith("rename", StringComparison.Ordinal) || c.Call.Contains(".bak", StringComparison.Ordinal)).ToList();
            // Relative paths are resolved against the game's working directory. Openings with
            // O_DIRECTORY are left out, as listing a folder makes them too.
            var open = next.FirstOrDefault(c => System.Text.RegularExpressions.Regex.Match(c.Call, "^openat\\(AT_FDCWD, \"([^\"]+)\"").Groups[1].Value is { Length: > 0 } p
                && Path.GetFullPath(p, _folder) == dir && !c.Call.Contains("O_DIRECTORY", StringComparison.Ordinal));
            // The default of this tuple has a null Call, which is how "none found" shows.
            Assert.True(open.Call is not null, $"the folder of {target} was not opened to be flushed after its rename");
            var dirFd = open.Call[(open.Call.LastIndexOf('=') + 1)..].Trim();
            // strace may pad the space before the result, so the start and the end of the call are
            // matched separately.
            Assert.Contains(next, c => c.Call == $"fsync({dirFd}) = 0" || c.Call.StartsWith($"fsync({dirFd})", StringComparison.Ordinal) && c.Call.EndsWith("= 0", StringComparison.Ordinal));
            checkedFiles.Add(name);
        }
        // Also guards against a loop that checked nothing: both files must have been renamed into
        // place at least once.
        Assert.Equal(["prefs.json", "window.json"], checkedFiles.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// strace splits a call another thread interrupts into "fsync(86 &lt;unfinished ...&gt;" and, later,
    /// "&lt;... fsync resumed&gt;) = 0"; each thread's halves are put back together, in its order.
    /// </summary>
    private static List<(string Thread, string Call)> WholeCalls(IEnumerable<(string Thread, string Call)> lines)
    {
        var calls = new List<(string Thread, string Call)>();
        // Maps a thread to the index of its unfinished call; one entry is enough, since a thread
        // is in one system call at a time.
        var open = new Dictionary<string, int>();
        foreach (var (thread, call) in lines)
        {
            const string unfinished = " <unfinished ...>";
            if (call.EndsWith(unfinished, StringComparison.Ordinal))
            {
                open[thread] = calls.Count;
                // The call keeps the place where it began: "fsync(86" is stored now and becomes
                // "fsync(86) = 0" at the same index when its other half arrives.
                calls.Add((thread, call[..^unfinished.Length]));
                continue;
            }
            var resumed = System.Text.RegularExpressions.Regex.Match(call, "^<\\.\\.\\. \\w+ resumed>(.*)$");
            // Remove both finds and clears the pending half; a resumed line with no known
            // beginning falls through and is kept as it stands.
            if (resumed.Success && open.Remove(thread, out var at))
            {
                calls[at] = (thread, calls[at].Call + resumed.Groups[1].Value);
                continue;
            }
            calls.Add((thread, call));
        }
        return calls;
    }

    /// <summary>
    /// Writes the save through PreferencesStore, the class the tests also read it back with, and
    /// asserts that it was written, as later steps build on it.
    /// </summary>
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

    /// <summary>
    /// Returns the exit code and both streams as text. A null display or wayland means the variable
    /// is unset; a tracer is put in front of dotnet and given the rest as its arguments.
    /// </summary>
    private (int Exit, string Out, string Err) Run(string? display, IEnumerable<string> args, bool stderrToFull, string? wayland = null, string[]? tracer = null)
    {
        // A terminal that takes no line: the shell points the game's standard error at /dev/full.
        var psi = stderrToFull
            ? new ProcessStartInfo("bash", ["-c", "exec \"$@\" 2>/dev/full", "--", "dotnet"])
            : tracer is not null ? new ProcessStartInfo(tracer[0], [.. tracer[1..], "dotnet"]) : new ProcessStartInfo("dotnet");
        // Appended arguments follow "dotnet" in all three forms. In the bash form "--" fills $0,
        // so "$@" begins at dotnet.
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quillmere.Desktop.dll"));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(Data);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.WorkingDirectory = _folder;
        // The child inherits the test runner's environment, so a variable must be removed for the
        // game not to see it.
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        if (wayland is null) psi.Environment.Remove("WAYLAND_DISPLAY");
        else psi.Environment["WAYLAND_DISPLAY"] = wayland;
        psi.Environment["HOME"] = _folder;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(_folder, "config");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(_folder, "state");
        psi.Environment["XDG_PICTURES_DIR"] = Path.Combine(_folder, "pictures");
        using var p = Process.Start(psi)!;
        var err = new StringBuilder();
        var output = new StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (err) err.AppendLine(e.Data); };
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        // Reading starts before any wait, because a game writing into a full pipe would block and
        // look hung.
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        if (stderrToFull)
        {
            // No line can be read from it: the save says when it is in play; then it is asked to stop.
            var deadline = DateTime.UtcNow + ExitTimeout;
            while (!p.HasExited && DateTime.UtcNow < deadline && new PreferencesStore(Data, null).GetInt("LastExitTime") <= LastExit) Thread.Sleep(50);
            // exec replaced the shell with the game, so this process id is the game's own and the
            // signal reaches it directly.
            if (!p.HasExited) WindowTools.Run("kill", "-TERM", p.Id.ToString(CultureInfo.InvariantCulture));
        }
        if (!p.WaitForExit(ExitTimeout))
        {
            // The whole tree, since under strace the game is a child of the process started here.
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game hung; its lines:\n" + err);
        }
        // The wait with a timeout can return before the last output events have arrived; this one
        // waits for both streams to end.
        p.WaitForExit();
        // No audio device on a test machine is the game's own line, not the case's.
        lock (err) return (p.ExitCode, output.ToString(), string.Join('\n', err.ToString().Split('\n').Where(l => !l.StartsWith("no audio device", StringComparison.Ordinal))));
    }

    private static string Stat(string format, string path)
    {
        var psi = new ProcessStartInfo("stat", ["-c", format, path]) { RedirectStandardOutput = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        // Read to the end before waiting, so the output cannot fill the pipe and block stat.
        var text = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return text;
    }
}
