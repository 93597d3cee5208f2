using System.Text;

namespace Quillmere.Platform.Tests;

/// <summary>
/// A damaged save beside a backup the game cannot use, and saves too large to be played: the
/// player's last good copy is never replaced while it could not be read, a damaged file that
/// cannot be moved aside is never saved over, and a state is never read that could not be saved again.
/// </summary>
public sealed class HostileBackupTests : IDisposable
{
    private readonly string _dir = Fixture.TempDir();

    public void Dispose() => Directory.Delete(_dir, true);

    private string Main => Path.Combine(_dir, PreferencesStore.FileName);
    private string Backup => Main + ".bak";

    public enum Plant { BackupUnreadable, BackupOversize, BackupFolder, MainUnmovable, DamagedNamesTaken, BackupDamagedUnmovable, MainExactlyTheLimit, MainTooLargeToWriteBack }

    private static readonly byte[] Damaged = Encoding.UTF8.GetBytes("{ \"Bone\": 3, oops");
    private static readonly byte[] GoodBackup = Encoding.UTF8.GetBytes("{ \"Bone\": 1 }");

    /// <summary>A save of exactly this many bytes: valid JSON whose padding text fills it.</summary>
    private static byte[] SaveOfSize(int size, string pad = "x")
    {
        var head = "{ \"Bone\": 9, \"Pad\": \"";
        var tail = "\" }";
        int each = Encoding.UTF8.GetByteCount(pad);
        var bytes = Encoding.UTF8.GetBytes(head + string.Concat(Enumerable.Repeat(pad, (size - head.Length - tail.Length) / each)) + tail);
        Assert.InRange(bytes.Length, size - 3, size);
        return bytes;
    }

    [Theory]
    // planted, Bone played (-1: a new game), the lines the start gives, the two saves write, what stays at the main path and at the backup
    [InlineData(Plant.BackupUnreadable, -1, "was moved to|is not readable (Permission denied); it is left as it is and no save replaces it", true, "new", "untouched")]
    [InlineData(Plant.BackupOversize, -1, "was moved to|is not readable (16777217 bytes); it is left as it is and no save replaces it", true, "new", "untouched")]
    [InlineData(Plant.BackupFolder, -1, "was moved to|is not readable (a folder); it is left as it is and no save replaces it", true, "new", "folder")]
    [InlineData(Plant.MainUnmovable, 1, "could not be moved aside (Read-only file system); it is left as it is, the game plays from the backup and saves nothing this run", false, "untouched", "untouched")]
    [InlineData(Plant.DamagedNamesTaken, 1, "was moved to", true, "new", "new")]
    [InlineData(Plant.BackupDamagedUnmovable, -1, "was moved to|could not be moved aside (Read-only file system); it is left as it is and no save replaces it", true, "new", "untouched")]
    [InlineData(Plant.MainExactlyTheLimit, 1, "is too large to be played and saved again", false, "untouched", "untouched")]
    [InlineData(Plant.MainTooLargeToWriteBack, 1, "which the game could not save again", false, "untouched", "untouched")]
    public void The_last_good_copy_is_never_replaced_by_a_save_that_could_not_read_it(Plant plant, int bone, string lines, bool saves, string mainAfter, string backupAfter)
    {
        File.WriteAllBytes(Main, Damaged);
        File.WriteAllBytes(Backup, GoodBackup);
        var readable = true;
        string? unmovable = null;
        switch (plant)
        {
            case Plant.BackupUnreadable: readable = false; break;
            case Plant.BackupOversize:
                using (var f = new FileStream(Backup, FileMode.Open, FileAccess.Write)) f.SetLength(SaveFileAccess.MaxBytes + 1L);
                break;
            case Plant.BackupFolder:
                File.Delete(Backup);
                Directory.CreateDirectory(Backup);
                break;
            case Plant.MainUnmovable: unmovable = Main; break;
            case Plant.DamagedNamesTaken:
                // Folders under the names a damaged copy would take, this second and the next ones.
                for (int s = 0; s < 5; s++) Directory.CreateDirectory($"{Main}.damaged-{DateTime.UtcNow.AddSeconds(s):yyyyMMddHHmmss}");
                break;
            case Plant.BackupDamagedUnmovable:
                File.WriteAllBytes(Backup, Damaged);
                unmovable = Backup;
                break;
            case Plant.MainExactlyTheLimit: File.WriteAllBytes(Main, SaveOfSize(SaveFileAccess.MaxBytes)); break;
            // Under the limit as read, over it as written: every letter is escaped when saved.
            case Plant.MainTooLargeToWriteBack: File.WriteAllBytes(Main, SaveOfSize(SaveFileAccess.MaxBytes / 2, "é")); break;
        }
        var mainBefore = File.ReadAllBytes(Main);
        var backupBefore = File.Exists(Backup) ? File.ReadAllBytes(Backup) : null;
        var log = new DebugLog(null);
        var store = new PreferencesStore(_dir, log,
            (string p, out byte[] b, out string d) =>
            {
                if (!readable && p == Backup)
                {
                    b = [];
                    d = "Permission denied";
                    return SaveFileRead.PermissionDenied;
                }
                return SaveFileAccess.TryRead(p, out b, out d);
            },
            (from, to) =>
            {
                if (from == unmovable) throw new IOException("Read-only file system");
                File.Move(from, to);
            });

        Assert.Equal(bone, store.GetInt("Bone", -1));
        var said = log.Lines.Where(l => l.IsError).Select(l => l.Text).ToList();
        var expected = lines.Split('|');
        Assert.True(said.Count == expected.Length, string.Join("\n", said));
        for (int i = 0; i < expected.Length; i++) Assert.Contains(expected[i], said[i]);

        // Two saves: the second would move the first over the backup.
        store.SetInt("Bone", 5);
        Assert.Equal(saves, store.Save());
        store.SetInt("Bone", 6);
        Assert.Equal(saves, store.Save());
        if (!saves) Assert.Contains(store.SavesHeldBecause!, log.Lines[^1].Text);

        switch (mainAfter)
        {
            case "new": Assert.Equal(6, new PreferencesStore(_dir, null).GetInt("Bone")); break;
            case "untouched": Assert.Equal(mainBefore, File.ReadAllBytes(Main)); break;
        }
        switch (backupAfter)
        {
            case "untouched": Assert.Equal(backupBefore, File.ReadAllBytes(Backup)); break;
            case "folder": Assert.True(Directory.Exists(Backup)); break;
            case "new": Assert.Equal(5, new PreferencesStore(_dir, null, (string p, out byte[] b, out string d) => SaveFileAccess.TryRead(p == Main ? Backup : p, out b, out d)).GetInt("Bone")); break;
        }
        // The damaged file is kept whole wherever it went, and the planted folders stay as they were.
        var copies = Directory.GetFiles(_dir, "*.damaged-*");
        Assert.All(copies, c => Assert.Equal(Damaged, File.ReadAllBytes(c)));
        if (plant == Plant.DamagedNamesTaken) Assert.Equal(5, Directory.GetDirectories(_dir, "*.damaged-*").Length);
    }

    [Theory]
    // the saved text of "Bone", what the game plays (its default is 300), the one line (null: none)
    [InlineData("\"abc\"", 300, "warning|is the text \"abc\", not a number; the game's default 300 is used")]
    [InlineData("1e400", 300, "warning|is 1e400, beyond any number; the game's default is used")]
    [InlineData("-1e400", 300, "warning|is -1e400, beyond any number")]
    [InlineData("2.5", 2, "warning|is 2.5, not a whole number; it is read as 2")]
    [InlineData("99999999999", int.MaxValue, "warning|is 99999999999, beyond what the game holds; it is read as 2147483647")]
    [InlineData("\"99999999999\"", int.MaxValue, "warning|beyond what the game holds")]
    [InlineData("\" 7 \"", 7, "info|is the text \" 7 \"; it is read as the number 7")]
    [InlineData("7", 7, null)]
    public void A_saved_value_the_game_cannot_take_as_it_is_gets_one_line(string saved, int played, string? line)
    {
        File.WriteAllText(Main, "{ \"Bone\": " + saved + " }");
        var sink = new StringWriter();
        var log = new DebugLog(sink);
        var store = new PreferencesStore(_dir, log);
        Assert.Equal(played, store.GetInt("Bone", 300));
        Assert.Equal(played, store.GetInt("Bone", 300));
        Assert.Equal(0, log.ErrorCount);
        if (line is null)
        {
            Assert.Empty(log.Lines);
            return;
        }
        var text = Assert.Single(log.Lines).Text;
        var (kind, words) = (line.Split('|')[0], line.Split('|')[1]);
        Assert.Contains("'Bone'", text);
        Assert.Contains(words, text);
        // A warning reaches the terminal; a number merely written as text does not.
        Assert.Equal(kind == "warning", sink.ToString().StartsWith("warning: ", StringComparison.Ordinal));
    }

    [Theory]
    // a name in the folder, whether the sweep after a save deletes it
    [InlineData("prefs.json.4242-0123456789abcdef0123456789abcdef.tmp", true)]
    [InlineData("prefs.json.1-ffffffffffffffffffffffffffffffff.tmp", true)]
    [InlineData("prefs.json.mine.tmp", false)]
    [InlineData("prefs.json.4242-0123456789ABCDEF0123456789ABCDEF.tmp", false)]
    [InlineData("prefs.json.4242-0123.tmp", false)]
    [InlineData("prefs.json.-0123456789abcdef0123456789abcdef.tmp", false)]
    [InlineData("prefs.json.old copy.tmp", false)]
    public void The_sweep_deletes_only_the_temporary_names_a_save_makes(string name, bool deleted)
    {
        File.WriteAllText(Path.Combine(_dir, name), "a file");
        Assert.True(new PreferencesStore(_dir, null).Save());
        Assert.Equal(!deleted, File.Exists(Path.Combine(_dir, name)));
        Assert.Equal(deleted, PreferencesStore.IsSaveTempName(name));
    }
}
