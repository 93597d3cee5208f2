using System.Diagnostics;

namespace Quillmere.Platform.Tests;

[Collection(ChildProcesses.Name)]
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Fixture.TempDir();

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_held_folder_is_refused_with_the_holders_pid_and_free_again_once_released()
    {
        using (var first = DataFolderLock.TryAcquire(_dir, out _))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryAcquire(_dir, out var holder));
            Assert.Equal(Environment.ProcessId, holder);
        }
        using var again = DataFolderLock.TryAcquire(_dir, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public async Task A_lock_left_by_a_killed_process_never_blocks()
    {
        // A process that takes the lock and is killed while holding it leaves the file, with its pid, behind.
        var probe = Path.Combine(AppContext.BaseDirectory, "StoreKillProbe.dll");
        var psi = new ProcessStartInfo("dotnet", [probe, _dir, "--hold-lock"]) { RedirectStandardOutput = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        Assert.Equal("locked", await p.StandardOutput.ReadLineAsync());
        Assert.Null(DataFolderLock.TryAcquire(_dir, out var holder));
        Assert.Equal(p.Id, holder);
        p.Kill();
        await p.WaitForExitAsync();

        Assert.Contains(p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(Path.Combine(_dir, DataFolderLock.FileName)));
        using var mine = DataFolderLock.TryAcquire(_dir, out _);
        Assert.NotNull(mine);
    }

    [Fact]
    public void A_planted_link_as_the_lock_file_is_not_written_through()
    {
        var victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(Path.Combine(_dir, DataFolderLock.FileName), victim);
        Assert.Throws<IOException>(() => DataFolderLock.TryAcquire(_dir, out _));
        Assert.Equal("keep me", File.ReadAllText(victim));
    }
}

public class LogHygieneTests
{
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a\u001b[31mred\u001b[0m", "a [31mred [0m")]
    [InlineData("bell\u0007tab\tnul\0", "bell tab nul ")]
    public void Echoed_values_lose_their_control_characters(string value, string shown)
    {
        Assert.Equal(shown, DebugLog.Echo(value));
    }

    [Fact]
    public void Echoed_values_and_whole_lines_are_cut()
    {
        var echoed = DebugLog.Echo(new string('x', 5_000_000));
        Assert.StartsWith(new string('x', DebugLog.EchoLimit) + "…", echoed);
        Assert.Contains("4999800 more characters", echoed);
        // A cut never leaves half of a character made of two code units.
        Assert.DoesNotContain('\ud83d', DebugLog.Echo(new string('a', DebugLog.EchoLimit - 1) + "🐶"));

        var sink = new StringWriter();
        var log = new DebugLog(sink);
        log.Error("value: " + new string('y', 100_000));
        Assert.InRange(log.Lines[0].Text.Length, DebugLog.LineLimit, DebugLog.LineLimit + 40);
        Assert.InRange(sink.ToString().Length, DebugLog.LineLimit, DebugLog.LineLimit + 60);
    }
}

/// <summary>
/// What may lie in the lock file's place: left by a crash, planted by someone with write access to
/// the folder, or made by hand. The lock is either taken or refused in one line, never written
/// through a link or into a file that has other names, and never a hang or a crash.
/// </summary>
[Collection(ChildProcesses.Name)]
public sealed class HostileLockFileTests : IDisposable
{
    private readonly string _dir = Fixture.TempDir();
    private readonly string _outside = Fixture.TempDir();
    private const string VictimText = "a file of the player's that the game must not touch\n";

    public void Dispose()
    {
        Directory.Delete(_dir, true);
        Directory.Delete(_outside, true);
    }

    public enum Plant { Nothing, StalePid, Fifo, Folder, SymbolicLink, HardLink, OtherText, Empty }

    private string LockPath => Path.Combine(_dir, DataFolderLock.FileName);
    private string Victim => Path.Combine(_outside, "notes.txt");

    private void Arrange(Plant plant)
    {
        File.WriteAllText(Victim, VictimText);
        switch (plant)
        {
            case Plant.StalePid: File.WriteAllText(LockPath, "99999999\n"); break;
            case Plant.Fifo: Assert.Equal(0, Mkfifo(LockPath, Convert.ToInt32("644", 8))); break;
            case Plant.Folder: Directory.CreateDirectory(LockPath); break;
            case Plant.SymbolicLink: File.CreateSymbolicLink(LockPath, Victim); break;
            case Plant.HardLink: Assert.Equal(0, Link(Victim, LockPath)); break;
            case Plant.OtherText: File.WriteAllText(LockPath, "my own notes, saved under this name\n"); break;
            case Plant.Empty: File.WriteAllText(LockPath, ""); break;
        }
    }

    /// <summary>What the system says is at the path (stat's own words), links not followed.</summary>
    internal static string Kind(string path)
    {
        var psi = new ProcessStartInfo("stat", ["-c", "%F", path]) { RedirectStandardOutput = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        var kind = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return kind;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true, CharSet = System.Runtime.InteropServices.CharSet.Ansi, BestFitMapping = false)]
    private static extern int Mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "link", SetLastError = true, CharSet = System.Runtime.InteropServices.CharSet.Ansi, BestFitMapping = false)]
    private static extern int Link([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string existing, [System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string name);

    [Theory]
    // planted, taken (else refused with this error), a note is given, what the lock path holds after ("pid": this process's id)
    [InlineData(Plant.Nothing, null, false, "pid")]
    [InlineData(Plant.StalePid, null, false, "pid")]
    [InlineData(Plant.Empty, null, false, "pid")]
    [InlineData(Plant.Fifo, "is a named pipe, not a file", false, "fifo")]
    [InlineData(Plant.Folder, "is a folder, not a file", false, "folder")]
    [InlineData(Plant.SymbolicLink, "is a symbolic link, not a file", false, "link")]
    [InlineData(Plant.HardLink, null, true, "victim")]
    [InlineData(Plant.OtherText, null, true, "other")]
    public async Task A_hostile_lock_file_is_taken_or_refused_in_one_line_and_never_written_through(Plant plant, string? refusal, bool note, string after)
    {
        if (!OperatingSystem.IsLinux()) return;
        Arrange(plant);
        var before = plant == Plant.OtherText ? File.ReadAllText(LockPath) : null;
        // A pipe that blocked the open would hang here; the test fails instead.
        var taking = Task.Run(() =>
        {
            try
            {
                return (Lock: DataFolderLock.TryAcquire(_dir, out _), Error: (string?)null);
            }
            catch (IOException e)
            {
                return (Lock: null, Error: e.Message);
            }
        });
        Assert.True(await Task.WhenAny(taking, Task.Delay(TimeSpan.FromSeconds(10))) == taking, "taking the lock hung");
        var (held, error) = await taking;
        using (held)
        {
            if (refusal is null)
            {
                Assert.True(held is not null, error);
                Assert.Equal(note, held!.Note is not null);
                // Taken, the folder is refused to a second taker all the same.
                Assert.Null(DataFolderLock.TryAcquire(_dir, out var holder));
                Assert.Equal(after == "pid" ? Environment.ProcessId : 0, holder);
            }
            else
            {
                Assert.Null(held);
                Assert.Contains(refusal, error);
                Assert.Contains(LockPath, error);
            }
        }
        // Read once released: the runtime's own file reading takes a shared lock of its own.
        Assert.Equal(VictimText, File.ReadAllText(Victim));
        switch (after)
        {
            case "pid": Assert.Equal(Environment.ProcessId + "\n", File.ReadAllText(LockPath)); break;
            case "fifo": Assert.Equal("fifo", Kind(LockPath)); break;
            case "folder": Assert.True(Directory.Exists(LockPath)); break;
            case "link": Assert.Equal(Victim, new FileInfo(LockPath).LinkTarget); break;
            case "victim": Assert.Equal(VictimText, File.ReadAllText(LockPath)); break;
            case "other": Assert.Equal(before, File.ReadAllText(LockPath)); break;
        }
    }

    [Fact]
    public void A_lock_file_removed_while_the_game_runs_is_made_again_and_still_refuses_a_second_game()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var held = DataFolderLock.TryAcquire(_dir, out _);
        Assert.NotNull(held);
        Assert.Null(held!.Recheck());

        File.Delete(LockPath);
        // Without the look, a second game would make a new file and take the folder too.
        Assert.Contains("was made again", held.Recheck());
        Assert.Null(DataFolderLock.TryAcquire(_dir, out var holder));
        Assert.Equal(Environment.ProcessId, holder);
        Assert.Null(held.Recheck());

        // Replaced by another file under the same name: the same.
        File.Delete(LockPath);
        File.WriteAllText(LockPath, "");
        Assert.Contains("was made again", held.Recheck());
        Assert.Null(DataFolderLock.TryAcquire(_dir, out _));
    }
}
