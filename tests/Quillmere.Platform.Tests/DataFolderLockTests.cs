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
