using System.Globalization;
using System.Text.Json;
using Quillmere.Desktop.Tests.WindowTests;

namespace Quillmere.Desktop.Tests.WindowsBuild;

/// <summary>
/// The installer under Wine, as a player without administrator rights uses it: a silent install
/// into %LOCALAPPDATA%\Programs\Quillmere with a Start-menu entry and an "Apps &amp; features"
/// entry, the program started from that entry, an install over an existing one, and the
/// uninstaller, which takes the program away and leaves the save and anything else of the player's.
/// </summary>
// Not in the game tests' collection: each class has its own prefix and X server, and the one
// Windows build is shared, so the two run side by side.
[Collection("windows installer")]
public sealed class WineInstallerTests : IClassFixture<WineDesktop>
{
    private const string UninstallKey = @"HKCU\Software\Microsoft\Windows\CurrentVersion\Uninstall\Quillmere";
    private static readonly TimeSpan InstallTimeout = TimeSpan.FromMinutes(3);
    private readonly WineDesktop _wine;

    public WineInstallerTests(WineDesktop wine) => _wine = wine;

    private string Installed => Path.Combine(_wine.LocalAppData, "Programs", "Quillmere");
    private string Shortcut => Path.Combine(_wine.StartMenuPrograms, "Quillmere.lnk");
    private string SaveFile => Path.Combine(_wine.RoamingAppData, "Quillmere", Quillmere.Platform.PreferencesStore.FileName);

    /// <summary>The values of the program's "Apps &amp; features" entry, as the registry holds them (empty when there is none).</summary>
    private Dictionary<string, string> UninstallEntry()
    {
        var (code, output) = _wine.Run(TimeSpan.FromMinutes(1), "reg", "query", UninstallKey);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (code != 0) return values;
        foreach (var line in output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // "    NAME    REG_SZ    VALUE"
            var parts = line.Split("    ", 3, StringSplitOptions.TrimEntries);
            if (parts.Length == 3 && parts[1].StartsWith("REG_", StringComparison.Ordinal)) values[parts[0]] = parts[2];
        }
        return values;
    }

    private void Install()
    {
        var (code, output) = _wine.Run(InstallTimeout, WineDesktop.WindowsPath(WindowsPackages.Shared.Installer), "/S");
        Assert.True(code == 0, $"the silent install failed ({code}):\n{output}");
        _wine.WaitForAllPrograms();
    }

    [WineFact]
    public void A_silent_install_needs_no_rights_starts_from_the_Start_menu_installs_over_itself_and_uninstalls_keeping_the_save()
    {
        var build = WindowsPackages.Shared;
        _wine.Require();
        Install();

        // The program folder holds the program as the portable zip does.
        var portable = Path.GetDirectoryName(build.Program)!;
        var expected = Directory.EnumerateFiles(portable, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(portable, f)).Order().ToList();
        var installed = Directory.EnumerateFiles(Installed, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(Installed, f)).Order().ToList();
        Assert.Equal(expected, installed.Where(f => f != "uninstall.exe"));
        Assert.Contains("uninstall.exe", installed);

        // "Apps & features" lists it, with the values Windows shows and uses to remove it.
        var entry = UninstallEntry();
        var folder = @"C:\users\" + Path.GetFileName(_wine.UserFolder) + @"\AppData\Local\Programs\Quillmere";
        Assert.Equal("Quillmere", entry["DisplayName"]);
        Assert.Equal(build.Version, entry["DisplayVersion"]);
        Assert.Equal(folder, entry["InstallLocation"], ignoreCase: true);
        Assert.Equal(folder + @"\Quillmere.exe,0", entry["DisplayIcon"], ignoreCase: true);
        Assert.Equal($"\"{folder}\\uninstall.exe\"", entry["UninstallString"], ignoreCase: true);
        Assert.Equal($"\"{folder}\\uninstall.exe\" /S", entry["QuietUninstallString"], ignoreCase: true);
        Assert.Equal(("0x1", "0x1"), (entry["NoModify"], entry["NoRepair"]));
        var size = int.Parse(entry["EstimatedSize"].AsSpan(2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        var onDisk = Directory.EnumerateFiles(Installed, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length) / 1024;
        Assert.InRange(size, onDisk * 9 / 10, onDisk * 11 / 10);

        // The Start-menu entry starts the installed program; a returning player's save in
        // %APPDATA% is what it plays, and a polite close saves it again.
        var target = ShellLink.Target(Shortcut);
        Assert.Equal(folder + @"\Quillmere.exe", target, ignoreCase: true);
        var placed = PlaceReturningSave();
        using (var game = new GameProcess(_wine.Display, _wine.Folder, _wine.Start(target)))
        {
            var window = game.WaitForWindow(TimeSpan.FromSeconds(90));
            WineDesktop.WaitUntilRewritten(SaveFile, placed, game, TimeSpan.FromSeconds(90));
            var closed = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            X11.RequestClose(game.Display, ulong.Parse(window, CultureInfo.InvariantCulture));
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
            Assert.True(LastExitTime() >= closed, "the program from the Start menu did not play and save the save in %APPDATA%; its output:\n" + game.Errors);
        }

        // A file of the player's in the program folder, and an install over the existing one:
        // the save and that file stay, the program works again.
        var theirs = Path.Combine(Installed, "my notes.txt");
        File.WriteAllText(theirs, "mine");
        var saveBefore = File.ReadAllText(SaveFile);
        Install();
        Assert.Equal(saveBefore, File.ReadAllText(SaveFile));
        Assert.True(File.Exists(theirs), "the install over the old one removed a file it had not installed");
        Assert.True(File.Exists(Path.Combine(Installed, "Quillmere.exe")));
        Assert.Equal("Quillmere", UninstallEntry()["DisplayName"]);

        // The uninstaller (as "Apps & features" runs it quietly) removes what it installed and
        // its entries, and nothing else: the save and the player's own file stay.
        var quiet = UninstallEntry()["QuietUninstallString"];
        var uninstaller = quiet[1..quiet.IndexOf('"', 1)];
        var (code, output) = _wine.Run(InstallTimeout, uninstaller, "/S");
        Assert.True(code == 0, $"the uninstaller failed ({code}):\n{output}");
        // It copies itself away and returns at once; the copy does the work.
        _wine.WaitForAllPrograms();
        Assert.False(File.Exists(Shortcut), "the Start-menu entry is still there");
        Assert.Empty(UninstallEntry());
        Assert.Equal(["my notes.txt"], Directory.EnumerateFileSystemEntries(Installed).Select(Path.GetFileName));
        Assert.Equal(saveBefore, File.ReadAllText(SaveFile));
    }

    private string PlaceReturningSave()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
        var text = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["FirstEnter"] = 1, ["DOG"] = 2, ["Name"] = 1, ["Bone"] = 777, ["Gift"] = 5, ["JiE"] = 90, ["KouKe"] = 90, ["KaiXin"] = 90,
            ["time_JianGe"] = 3600, ["LastExitTime"] = 1, ["Lan"] = "en",
        });
        File.WriteAllText(SaveFile, text);
        return text;
    }

    private int LastExitTime()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(SaveFile));
        return doc.RootElement.TryGetProperty("LastExitTime", out var t) ? t.GetInt32() : 0;
    }
}
