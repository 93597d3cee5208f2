using System.Diagnostics;
using System.Text;

namespace Quillmere.Platform.Tests;

/// <summary>
/// Save folders as a careless tool, a damaged disk or someone else with write access to the folder
/// may leave them. The store must never hang, never write through a link, never put older state
/// over a newer file it merely could not open, and say what it found in one line.
/// </summary>
[Collection(ChildProcesses.Name)]
public sealed class HostileSaveFileTests : IDisposable
{
    private readonly string _dir = Fixture.TempDir();
    private readonly string _outside = Fixture.TempDir();

    public void Dispose()
    {
        Directory.Delete(_dir, true);
        Directory.Delete(_outside, true);
    }

    public enum Plant { Fifo, Device, Folder, LinkedMain, LinkedBackup, LinkedTemp, Oversize, PermissionDenied, TextNumbers, ByteOrderMark, Comment }

    private string Main => Path.Combine(_dir, PreferencesStore.FileName);
    private string Backup => Main + ".bak";
    private string Victim => Path.Combine(_outside, "other-file.json");
    private const string VictimText = """{ "Bone": 999, "mine": "a file of the player's that the game must not touch" }""";

    /// <summary>A main file and backup as a run of the game leaves them: the backup holds Bone 1, the main file Bone 2.</summary>
    private void TwoSaves()
    {
        var s = new PreferencesStore(_dir, null);
        s.SetInt("Bone", 1);
        Assert.True(s.Save());
        s.SetInt("Bone", 2);
        Assert.True(s.Save());
    }

    private static void Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{file} {string.Join(' ', args)} failed");
    }

    private void Arrange(Plant plant)
    {
        File.WriteAllText(Victim, VictimText);
        switch (plant)
        {
            case Plant.Fifo:
                TwoSaves();
                File.Delete(Main);
                Run("mkfifo", Main);
                break;
            case Plant.Device:
                TwoSaves();
                File.Delete(Main);
                // A device node needs root; elsewhere a link to one stands in (refused as a link first).
                if (Environment.UserName == "root") Run("mknod", Main, "c", "1", "5");
                else File.CreateSymbolicLink(Main, "/dev/zero");
                break;
            case Plant.Folder:
                Directory.CreateDirectory(Main);
                break;
            case Plant.LinkedMain:
                TwoSaves();
                File.Delete(Main);
                File.CreateSymbolicLink(Main, Victim);
                break;
            case Plant.LinkedBackup:
                TwoSaves();
                File.Delete(Backup);
                File.CreateSymbolicLink(Backup, Victim);
                break;
            case Plant.LinkedTemp:
                TwoSaves();
                File.CreateSymbolicLink(Main + ".tmp", Victim);
                break;
            case Plant.Oversize:
                TwoSaves();
                using (var f = new FileStream(Main, FileMode.Open, FileAccess.Write)) f.SetLength(SaveFileAccess.MaxBytes + 1L);
                break;
            case Plant.PermissionDenied:
                TwoSaves();
                break;
            case Plant.TextNumbers:
                File.WriteAllText(Main, """{ "Bone": "2", "FirstEnter": " 1 ", "Lan": "en" }""");
                break;
            case Plant.ByteOrderMark:
                File.WriteAllBytes(Main, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("""{ "Bone": 2 }""")]);
                break;
            case Plant.Comment:
                File.WriteAllText(Main, "{\n  // edited by hand\n  \"Bone\": 2, /* was 1 */\n}\n");
                break;
        }
    }

    // Tests run as root, whom no file permission stops: the system's answer is given instead.
    private SaveFileRead Read(string path, out byte[] bytes, out string detail, Plant plant)
    {
        if (plant == Plant.PermissionDenied && path == Main)
        {
            bytes = [];
            detail = "Permission denied";
            return SaveFileRead.PermissionDenied;
        }
        return SaveFileAccess.TryRead(path, out bytes, out detail);
    }

    [Theory]
    // plant, Bone read (-1: none), the one error line holds, a save writes, what stays at the main path
    [InlineData(Plant.Fifo, 1, "a named pipe", true, "file")]
    [InlineData(Plant.Device, 1, "", true, "file")]
    [InlineData(Plant.Folder, -1, "a folder", false, "folder")]
    [InlineData(Plant.LinkedMain, 1, "a symbolic link", true, "file")]
    [InlineData(Plant.LinkedBackup, 2, null, true, "file")]
    [InlineData(Plant.LinkedTemp, 2, null, true, "file")]
    [InlineData(Plant.Oversize, 1, "larger than 16 MiB", false, "oversize")]
    [InlineData(Plant.PermissionDenied, 1, "permission", false, "untouched")]
    [InlineData(Plant.TextNumbers, 2, null, true, "file")]
    [InlineData(Plant.ByteOrderMark, 2, null, true, "file")]
    [InlineData(Plant.Comment, 2, null, true, "file")]
    public async Task A_hostile_save_folder_is_read_safely_and_never_written_through(Plant plant, int bone, string? error, bool saves, string mainAfter)
    {
        Arrange(plant);
        var mainBefore = plant == Plant.PermissionDenied ? File.ReadAllBytes(Main) : null;
        var log = new DebugLog(null);
        // A pipe that blocked the open would hang here; the test fails instead.
        var opening = Task.Run(() => new PreferencesStore(_dir, log, (string p, out byte[] b, out string d) => Read(p, out b, out d, plant)));
        Assert.True(await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(10))) == opening, "opening the store hung");
        var store = await opening;

        Assert.Equal(bone, store.GetInt("Bone", -1));
        var errors = log.Lines.Where(l => l.IsError).Select(l => l.Text).ToList();
        if (error is null) Assert.Empty(errors);
        else Assert.Contains(error, Assert.Single(errors));
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));

        store.SetInt("Bone", 5);
        Assert.Equal(saves, store.Save());
        Assert.Equal(VictimText, File.ReadAllText(Victim));
        Assert.Empty(Directory.GetFiles(_dir, "prefs.json.*-*.tmp"));
        switch (mainAfter)
        {
            case "file":
                Assert.Null(new FileInfo(Main).LinkTarget);
                Assert.Equal(5, new PreferencesStore(_dir, null).GetInt("Bone"));
                break;
            case "folder":
                Assert.True(Directory.Exists(Main));
                break;
            case "oversize":
                Assert.Equal(SaveFileAccess.MaxBytes + 1L, new FileInfo(Main).Length);
                break;
            case "untouched":
                Assert.Equal(mainBefore, File.ReadAllBytes(Main));
                break;
        }
        if (!saves)
        {
            // The failed save is one more error line, and the values are still there to play with.
            Assert.Equal(errors.Count + 1, log.Lines.Count(l => l.IsError));
            Assert.Equal(5, store.GetInt("Bone"));
        }
    }

    [Fact]
    public void Numbers_written_as_text_are_read_as_numbers_with_one_line_each()
    {
        File.WriteAllText(Main, """{ "Bone": "2", "FirstEnter": "1", "Lan": "en", "Odd": "12x" }""");
        var log = new DebugLog(null);
        var store = new PreferencesStore(_dir, log);
        Assert.Equal((2, 2, 1, "en", 7), (store.GetInt("Bone"), store.GetInt("Bone"), store.GetInt("FirstEnter"), store.GetString("Lan"), store.GetInt("Odd", 7)));
        // One line for each number read from its text, and one for "12x", which is none.
        Assert.Equal(3, log.Lines.Count);
        Assert.All(log.Lines, l => Assert.False(l.IsError));
        Assert.Contains(log.Lines, l => l.Text.Contains("'Odd'") && l.Text.Contains("not a number"));
        Assert.Contains(log.Lines, l => l.Text.Contains("'FirstEnter'") && l.Text.Contains("number 1"));
    }

    [Fact]
    public void A_save_the_writer_refuses_is_one_error_line_and_the_values_stay()
    {
        TwoSaves();
        var saved = File.ReadAllBytes(Main);
        var log = new DebugLog(null);
        var store = new PreferencesStore(_dir, log);
        // More characters than the JSON writer takes in one value: it throws ArgumentException.
        var huge = new string('x', 166_666_667);
        store.SetString("Lan", huge);
        store.SetInt("Bone", 7);
        Assert.False(store.Save());
        var error = Assert.Single(log.Lines, l => l.IsError).Text;
        Assert.Contains("ArgumentException", error);
        Assert.True(error.Length < 1000, "the error line echoes the value");
        Assert.Equal((7, huge.Length), (store.GetInt("Bone"), store.GetString("Lan").Length));
        Assert.Equal(saved, File.ReadAllBytes(Main));

        store.SetString("Lan", "en");
        Assert.True(store.Save());
        Assert.Equal(7, new PreferencesStore(_dir, null).GetInt("Bone"));
    }

    [Fact]
    public void Temporary_files_left_by_killed_saves_are_cleared_by_the_next_save()
    {
        TwoSaves();
        File.WriteAllText(Main + ".4242-0123456789abcdef0123456789abcdef.tmp", "{ \"Bone\": 3");
        var store = new PreferencesStore(_dir, null);
        Assert.True(store.Save());
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        Assert.Equal(2, new PreferencesStore(_dir, null).GetInt("Bone"));
    }
}
