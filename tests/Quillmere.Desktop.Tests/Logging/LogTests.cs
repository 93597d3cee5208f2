using Quillmere.Desktop.Logging;

namespace Quillmere.Desktop.Tests.Logging;

public sealed class LogTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quillmere-log-").FullName;

    [Theory]
    [InlineData("/state", "/home/p", "/state/Quillmere")]
    [InlineData(null, "/home/p", "/home/p/.local/state/Quillmere")]
    [InlineData("", "/home/p", "/home/p/.local/state/Quillmere")]
    [InlineData("relative/state", "/home/p", "/home/p/.local/state/Quillmere")]
    [InlineData(null, null, null)]
    public void The_log_folder_follows_the_state_home_rules(string? stateHome, string? home, string? expected)
    {
        string? Env(string name) => name switch { "XDG_STATE_HOME" => stateHome, "HOME" => home, _ => null };
        Assert.Equal(expected, RotatingLogFile.Folder(Env));
    }

    [Fact]
    public void A_full_file_moves_aside_and_only_two_files_are_ever_kept()
    {
        const long limit = 1000;
        using (var log = RotatingLogFile.Open(folder, limit, out var problem)!)
        {
            Assert.Null(problem);
            for (int i = 0; i < 500; i++) log.WriteLine($"line {i} of the soak");
        }
        Assert.Equal(["quillmere.log", "quillmere.log.1"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var current = File.ReadAllLines(Path.Combine(folder, "quillmere.log"));
        var previous = File.ReadAllLines(Path.Combine(folder, "quillmere.log.1"));
        // Nothing is lost between the two: the older file ends just before the newer one starts.
        Assert.Equal("line 499 of the soak", current[^1][24..]);
        var firstCurrent = int.Parse(current[0][24..].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.EndsWith($"line {firstCurrent - 1} of the soak", previous[^1], StringComparison.Ordinal);
        foreach (var f in Directory.GetFiles(folder)) Assert.InRange(new FileInfo(f).Length, 1, limit + 100);
    }

    [Fact]
    public void A_later_start_appends_and_a_long_line_is_cut_not_lost()
    {
        using (var log = RotatingLogFile.Open(folder, RotatingLogFile.DefaultLimit, out _)!) log.WriteLine("first run");
        using (var log = RotatingLogFile.Open(folder, RotatingLogFile.DefaultLimit, out _)!) log.WriteLine("second run " + new string('й', 5000));
        var lines = File.ReadAllLines(Path.Combine(folder, "quillmere.log"));
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("first run", lines[0], StringComparison.Ordinal);
        Assert.Contains("second run йй", lines[1], StringComparison.Ordinal);
        Assert.DoesNotContain('\uFFFD', lines[1]);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_a_reason_and_no_file()
    {
        var blocker = Path.Combine(folder, "blocker");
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
        using (var log = new GameLog(terminal, RotatingLogFile.Open(folder, 10_000, out _), verbose))
        {
            log.WriteLine(line);
            log.Warn("no audio device");
        }
        Assert.Equal((shown ? line + Environment.NewLine : "") + "no audio device" + Environment.NewLine, terminal.ToString());
        var file = File.ReadAllLines(Path.Combine(folder, "quillmere.log"));
        Assert.Equal([line, "no audio device"], file.Select(l => l[24..]));
    }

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
        using (var log = new GameLog(terminal, RotatingLogFile.Open(folder, 10_000, out _), verbose: true, home))
        {
            log.WriteLine(line);
            log.Warn(line);
        }
        Assert.Equal(line + Environment.NewLine + line + Environment.NewLine, terminal.ToString());
        var file = File.ReadAllLines(Path.Combine(folder, "quillmere.log"));
        Assert.Equal([kept, kept], file.Select(l => l[24..]));
    }

    public void Dispose() => Directory.Delete(folder, true);
}
