/*
 * Checks the way of a log line from GameLog to the terminal and the rotating file: where the
 * folder is, when a full file moves aside, which lines the terminal shows, and how a bad path or a
 * failing terminal is borne. A test that writes opens RotatingLogFile in the case's own temporary
 * folder, disposes the log, and then reads the file back. Lines are compared from their 25th
 * character on, since the log puts a 24-character lead before the text. Dispose removes the folder
 * once the case is over.
 */
using Quillmere.Desktop.Logging;

namespace Quillmere.Desktop.Tests.Logging;

public sealed class LogTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quillmere-log-").FullName;

    /// <summary>
    /// An absolute state home wins; null, empty or relative falls back to .local/state under the
    /// home folder, and with neither there is no folder.
    /// </summary>
    [Theory]
    [InlineData("/state", "/home/p", "/state/Quillmere")]
    [InlineData(null, "/home/p", "/home/p/.local/state/Quillmere")]
    [InlineData("", "/home/p", "/home/p/.local/state/Quillmere")]
    [InlineData("relative/state", "/home/p", "/home/p/.local/state/Quillmere")]
    [InlineData(null, null, null)]
    public void The_log_folder_follows_the_state_home_rules(string? stateHome, string? home, string? expected)
    {
        // The lookup is passed in, so the machine's own variables play no part and nothing
        // process-wide is changed; any other name reads as unset.
        string? Env(string name) => name switch { "XDG_STATE_HOME" => stateHome, "HOME" => home, _ => null };
        Assert.Equal(expected, RotatingLogFile.Folder(Env));
    }

    [Fact]
    public void A_full_file_moves_aside_and_only_two_files_are_ever_kept()
    {
        const long limit = 1000;
        using (var log = RotatingLogFile.Open(_folder, limit, out var problem)!)
        {
            Assert.Null(problem);
            // Some 22,000 bytes in lines of about 45, against a limit of 1000, so the file must
            // move aside many times and older ones be dropped.
            for (int i = 0; i < 500; i++) log.WriteLine($"line {i} of the soak");
        }
        Assert.Equal(["quillmere.log", "quillmere.log.1"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var current = File.ReadAllLines(Path.Combine(_folder, "quillmere.log"));
        var previous = File.ReadAllLines(Path.Combine(_folder, "quillmere.log.1"));
        // Nothing is lost between the two: the older file ends just before the newer one starts.
        Assert.Equal("line 499 of the soak", current[^1][24..]);
        var firstCurrent = int.Parse(current[0][24..].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.EndsWith($"line {firstCurrent - 1} of the soak", previous[^1], StringComparison.Ordinal);
        // The spare 100 bytes leave room for one line that crosses the limit; the lower bound of 1
        // rules out an empty file.
        foreach (var f in Directory.GetFiles(_folder)) Assert.InRange(new FileInfo(f).Length, 1, limit + 100);
    }

    [Fact]
    public void A_later_start_appends_and_a_long_line_is_cut_not_lost()
    {
        using (var log = RotatingLogFile.Open(_folder, RotatingLogFile.DefaultLimit, out _)!) log.WriteLine("first run");
        // й takes two bytes in UTF-8, so this line is over 10,000 bytes and a cut by byte count
        // could land inside a letter. Decoding such a half would give U+FFFD, which the last check
        // rules out.
        using (var log = RotatingLogFile.Open(_folder, RotatingLogFile.DefaultLimit, out _)!) log.WriteLine("second run " + new string('й', 5000));
        var lines = File.ReadAllLines(Path.Combine(_folder, "quillmere.log"));
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("first run", lines[0], StringComparison.Ordinal);
        Assert.Contains("second run йй", lines[1], StringComparison.Ordinal);
        Assert.DoesNotContain('\uFFFD', lines[1]);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_a_reason_and_no_file()
    {
        // A plain file as the parent makes the folder impossible to create even for root, whom
        // missing permissions would not stop.
        var blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "a file where the folder would go");
        Assert.Null(RotatingLogFile.Open(Path.Combine(blocker, "Quillmere"), 1000, out var problem));
        Assert.StartsWith("log file not kept: ", problem, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false, "error: bad save", true)]
    [InlineData(false, "ads: loaded", false)]
    [InlineData(true, "ads: loaded", true)]
    [InlineData(true, "error: bad save", true)]
    [InlineData(false, "warning: no sound device", true)]
    public void The_terminal_gets_errors_and_warnings_unless_verbose_and_the_file_gets_every_line(bool verbose, string line, bool shown)
    {
        var terminal = new StringWriter();
        using (var log = new GameLog(terminal, RotatingLogFile.Open(_folder, 10_000, out _), verbose))
        {
            log.WriteLine(line);
            log.Warn("no audio device");
        }
        // For "ads: loaded" without verbose the terminal holds just the warning. Warn shows its
        // text in either mode, though the text has no "warning:" before it.
        Assert.Equal((shown ? line + Environment.NewLine : "") + "no audio device" + Environment.NewLine, terminal.ToString());
        var file = File.ReadAllLines(Path.Combine(_folder, "quillmere.log"));
        Assert.Equal([line, "no audio device"], file.Select(l => l[24..]));
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true, CharSet = System.Runtime.InteropServices.CharSet.Ansi, BestFitMapping = false)]
    private static extern int Mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode);

    /// <summary>
    /// The mode carries the node's type along with its permissions, and success is 0, as with
    /// mkfifo.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mknod", SetLastError = true, CharSet = System.Runtime.InteropServices.CharSet.Ansi, BestFitMapping = false)]
    private static extern int Mknod([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode, ulong device);

    /// <summary>What the system says is at the path (stat's own words), links not followed.</summary>
    internal static string Kind(string path)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("stat", ["-c", "%F", path]) { RedirectStandardOutput = true, UseShellExecute = false };
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Read before the wait, so a full pipe cannot block stat. If stat fails, its message goes
        // to the error stream, and the empty text returned matches no expected kind.
        var kind = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return kind;
    }

    [Theory]
    // what lies in the log's place, the reason the file is not kept (null: kept and written), what is there after
    [InlineData("nothing", null, "log")]
    [InlineData("fifo", "is a named pipe, not a file", "fifo")]
    [InlineData("symlink", "is a symbolic link", "link")]
    [InlineData("folder", "is a folder, not a file", "folder")]
    [InlineData("device", "is a character device, not a file", "link")]
    public async Task A_hostile_log_file_is_refused_without_a_hang_and_never_written_through(string plant, string? reason, string after)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = Path.Combine(_folder, RotatingLogFile.FileName);
        var victim = Path.Combine(_folder, "victim.txt");
        // The symlink row points here; the text is compared after every row, so a write through
        // the link would show.
        File.WriteAllText(victim, "keep me");
        switch (plant)
        {
            case "fifo": Assert.Equal(0, Mkfifo(path, Convert.ToInt32("644", 8))); break;
            case "symlink": File.CreateSymbolicLink(path, victim); break;
            case "folder": Directory.CreateDirectory(path); break;
            // A device node needs root to make; elsewhere a link to one stands in (refused as a link).
            case "device":
                if (Environment.UserName == "root") Assert.Equal(0, Mknod(path, Convert.ToInt32("20644", 8), (1 << 8) | 3));
                else
                {
                    File.CreateSymbolicLink(path, "/dev/null");
                    reason = "is a symbolic link";
                }
                break;
        }
        // A pipe opened for writing waits for a reader for ever; the test fails instead.
        var opening = Task.Run(() => (Log: RotatingLogFile.Open(_folder, 10_000, out var problem), Problem: problem));
        // WhenAny returns whichever task ends first, so a blocked open fails after ten seconds;
        // awaiting the task afterwards yields its result or rethrows its exception.
        Assert.True(await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(10))) == opening, "opening the log hung");
        var (log, problem) = await opening;
        using (log)
        {
            if (reason is null)
            {
                Assert.Null(problem);
                log!.WriteLine("a line");
            }
            else
            {
                Assert.Null(log);
                Assert.StartsWith("log file not kept: " + path, problem, StringComparison.Ordinal);
                Assert.Contains(reason, problem);
            }
        }
        Assert.Equal("keep me", File.ReadAllText(victim));
        switch (after)
        {
            case "log": Assert.EndsWith("a line", File.ReadAllText(path).TrimEnd(), StringComparison.Ordinal); break;
            case "fifo": Assert.Equal("fifo", Kind(path)); break;
            // Covers the symlink row and both forms of the device row: a link has a target, and
            // root's node has none but is named by stat.
            case "link": Assert.True(new FileInfo(path).LinkTarget is not null || Kind(path) == "character special file"); break;
            case "folder": Assert.True(Directory.Exists(path)); break;
        }
    }

    [Fact]
    public void A_terminal_that_cannot_be_written_is_ignored_and_the_log_file_still_gets_the_line()
    {
        // AutoFlush sends each write to the stream at once, so the failure comes up inside the
        // call being tested and not at some later flush.
        var full = new StreamWriter(new FullDisk()) { AutoFlush = true };
        var terminal = new TerminalWriter(full);
        using (var log = new GameLog(terminal, RotatingLogFile.Open(_folder, 10_000, out _), verbose: true))
        {
            log.WriteLine("error: could not save");
            log.Warn("no audio device");
            terminal.Write('x');
            terminal.Flush();
        }
        Assert.Equal(["error: could not save", "no audio device"], File.ReadAllLines(Path.Combine(_folder, "quillmere.log")).Select(l => l[24..]));
    }

    /// <summary>A stream whose every write fails as a full disk's does (2&gt;/dev/full).</summary>
    private sealed class FullDisk : MemoryStream
    {
        /// <summary>
        /// Both overloads throw, because a StreamWriter may use either and MemoryStream would
        /// quietly accept the one left alone.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");

        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
    }

    /// <summary>
    /// The home folder is replaced only as a whole path, before a slash, a quote or the end, so
    /// /home/al leaves /home/alice alone. A trailing slash on it makes no difference, and with / or
    /// null nothing is replaced.
    /// </summary>
    [Theory]
    [InlineData("/home/alice", "error: cannot write /home/alice/Pictures/Quillmere/1.png", "error: cannot write ~/Pictures/Quillmere/1.png")]
    [InlineData("/home/alice/", "save folder /home/alice/.local/share/Quillmere and /home/alice", "save folder ~/.local/share/Quillmere and ~")]
    [InlineData("/home/alice", "no path here", "no path here")]
    [InlineData("/home/al", "'/home/al' and /home/alice/x", "'~' and /home/alice/x")]
    [InlineData("/", "error: cannot write /tmp/x.png", "error: cannot write /tmp/x.png")]
    [InlineData(null, "error: cannot write /home/alice/x.png", "error: cannot write /home/alice/x.png")]
    public void The_file_writes_the_home_folder_as_a_tilde_and_the_terminal_keeps_the_path(string? home, string line, string kept)
    {
        var terminal = new StringWriter();
        using (var log = new GameLog(terminal, RotatingLogFile.Open(_folder, 10_000, out _), verbose: true, home))
        {
            log.WriteLine(line);
            log.Warn(line);
        }
        Assert.Equal(line + Environment.NewLine + line + Environment.NewLine, terminal.ToString());
        var file = File.ReadAllLines(Path.Combine(_folder, "quillmere.log"));
        Assert.Equal([kept, kept], file.Select(l => l[24..]));
    }

    public void Dispose() => Directory.Delete(_folder, true);
}
