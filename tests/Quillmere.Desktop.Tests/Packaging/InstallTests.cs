/*
 * Runs packaging/install.sh through bash against temporary folders and compares the files it
 * leaves with what is expected. The constructor builds a tiny published program that echoes its
 * own path and arguments, which lets a test see which file a launcher really started. Script calls
 * the installer through Run, which points HOME at the test's own folder, and Snapshot turns that
 * folder into a map that can be compared before and after. The theory on odd homes uses its own
 * local runner, because it needs another HOME and, for one case, a planted dotnet.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Quillmere.Desktop.Tests.WindowTests;

namespace Quillmere.Desktop.Tests.Packaging;

/// <summary>
/// The per-user install and uninstall (packaging/install.sh) on a stand-in published build in a
/// private home folder: what goes where, that the launcher and the command start the installed
/// program, that the desktop entry and the AppStream data validate, and that uninstalling takes
/// away exactly what the install wrote, never the save nor anything else in those folders.
/// </summary>
public sealed class InstallTests : IDisposable
{
    private const string Id = "org.quillmere.Quillmere";
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the cases never share a home
    /// or a published folder.
    /// </summary>
    private readonly string _home = Directory.CreateTempSubdirectory("quillmere-home-").FullName;
    private readonly string _published = Directory.CreateTempSubdirectory("quillmere-published-").FullName;

    public InstallTests()
    {
        // A stand-in for the published program: it says where it runs from and with what arguments.
        File.WriteAllText(Path.Combine(_published, "Quillmere.Desktop"), "#!/bin/sh\necho \"ran $0 $*\"\n");
        // Sets rwxr-xr-x, since the tests start the installed copy directly and that needs the
        // execute bits.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(_published, "Quillmere.Desktop"), (UnixFileMode)0b111_101_101);
        // Present so that the install test can show that symbol files are left out.
        File.WriteAllText(Path.Combine(_published, "Quillmere.Desktop.dbg"), "symbols");
        File.WriteAllText(Path.Combine(_published, "libraylib.so"), "library");
        Directory.CreateDirectory(Path.Combine(_published, "assets", "Data"));
        File.WriteAllText(Path.Combine(_published, "assets", "Data", "UI.json"), "{}");
    }

    private string Data => Path.Combine(_home, ".local", "share");
    /// <summary>
    /// Sits inside the folder that also holds the save, so uninstalling has to remove this
    /// subfolder without taking its parent along.
    /// </summary>
    private string App => Path.Combine(Data, "Quillmere", "app");

    private (int Code, string Output) Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The script finds its targets from HOME; the two XDG variables are removed because an
        // inherited value would take precedence and send the install into the real user's folders.
        psi.Environment["HOME"] = _home;
        psi.Environment.Remove("XDG_DATA_HOME");
        psi.Environment.Remove("XDG_CONFIG_HOME");
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    /// <summary>
    /// Names bash explicitly, so the script file needs no execute bit in the checkout.
    /// </summary>
    private (int Code, string Output) Script(params string[] args) =>
        Run("bash", [Path.Combine(Repo.Root, "packaging", "install.sh"), .. args]);

    /// <summary>
    /// Maps relative paths to contents, so a changed file shows up as well as a missing or added
    /// one. Folders are not listed, and mimeinfo.cache is skipped because it is a cache that
    /// desktop tools generate, not a file of the install.
    /// </summary>
    private Dictionary<string, string> Snapshot() =>
        Directory.EnumerateFiles(_home, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith("mimeinfo.cache", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(_home, f), File.ReadAllText);

    [Fact]
    public void Installs_each_part_where_desktops_look_and_both_ways_in_start_the_installed_program()
    {
        var (code, output) = Script("--from", _published);
        Assert.True(code == 0, output);

        Assert.True(File.Exists(Path.Combine(App, "Quillmere.Desktop")));
        Assert.True(File.Exists(Path.Combine(App, "assets", "Data", "UI.json")));
        Assert.False(File.Exists(Path.Combine(App, "Quillmere.Desktop.dbg")), "debug symbols are not installed");
        foreach (var size in new[] { 48, 128, 256 })
        {
            // Reading the real size from the file catches a picture put into the wrong size
            // folder, which a check on the path alone would miss.
            var png = File.ReadAllBytes(Path.Combine(Data, "icons", "hicolor", $"{size}x{size}", "apps", Id + ".png"));
            // A PNG's header gives its width and height at bytes 16 and 20.
            Assert.Equal((size, size), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        }
        Assert.Contains("<svg", File.ReadAllText(Path.Combine(Data, "icons", "hicolor", "scalable", "apps", Id + ".svg")));
        Assert.True(File.Exists(Path.Combine(Data, "metainfo", Id + ".metainfo.xml")));

        var entry = File.ReadAllLines(Path.Combine(Data, "applications", Id + ".desktop"));
        // Single fails on a missing line and on a second one alike, so the entry must hold exactly
        // one Exec line.
        var exec = entry.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        Assert.Equal(Path.Combine(App, "Quillmere.Desktop"), exec);
        Assert.Equal("Icon=" + Id, entry.Single(l => l.StartsWith("Icon=", StringComparison.Ordinal)));
        Assert.StartsWith("ran " + exec, Run(exec, "--lang", "en").Output);
        Assert.Equal($"ran {exec} --lang en", Run(Path.Combine(_home, ".local", "bin", "quillmere"), "--lang", "en").Output.Trim());
    }

    public static bool ValidatorsAvailable => Which("desktop-file-validate") && Which("appstreamcli");

    [Fact]
    public void The_installed_desktop_entry_and_metadata_pass_their_validators()
    {
        // Where WindowTools.Required is set, a missing validator is a failure; elsewhere the test
        // ends early.
        if (!ValidatorsAvailable)
        {
            // CI installs both; elsewhere a machine without them cannot check this.
            Assert.False(WindowTools.Required, "desktop-file-validate and appstreamcli are required here but missing");
            return;
        }
        Assert.Equal(0, Script("--from", _published).Code);
        var desktop = Run("desktop-file-validate", Path.Combine(Data, "applications", Id + ".desktop"));
        // The validator can print warnings and still exit with 0, so any output counts as a
        // failure.
        Assert.True(desktop.Code == 0 && desktop.Output.Trim().Length == 0, desktop.Output);
        // With --no-net the result does not depend on whether web addresses in the metadata can be
        // reached.
        var meta = Run("appstreamcli", "validate", "--no-net", "--explain", Path.Combine(Data, "metainfo", Id + ".metainfo.xml"));
        Assert.True(meta.Code == 0, meta.Output);
    }

    [Fact]
    public void Uninstall_removes_exactly_what_was_installed_and_keeps_the_save_and_neighbours()
    {
        // What the player already had: a save, another program's launcher and command.
        Directory.CreateDirectory(Path.Combine(Data, "Quillmere"));
        // Placed next to where the app folder will go, so that removing too much would take the
        // save with it.
        File.WriteAllText(Path.Combine(Data, "Quillmere", "prefs.json"), """{"FirstEnter":1}""");
        Directory.CreateDirectory(Path.Combine(Data, "applications"));
        File.WriteAllText(Path.Combine(Data, "applications", "other.desktop"), "[Desktop Entry]");
        Directory.CreateDirectory(Path.Combine(_home, ".local", "bin"));
        File.WriteAllText(Path.Combine(_home, ".local", "bin", "other"), "#!/bin/sh");
        var autostart = Path.Combine(_home, ".config", "autostart");
        Directory.CreateDirectory(autostart);
        File.WriteAllText(Path.Combine(autostart, "other.desktop"), "[Desktop Entry]");
        // Taken before the first install, because this is the state that uninstalling has to bring
        // back.
        var before = Snapshot();

        Assert.Equal(0, Script("--from", _published).Code);
        // The game's own switch put its log-in entry in place; an update keeps the player's choice.
        File.WriteAllText(Path.Combine(autostart, Id + ".desktop"), "[Desktop Entry]\nExec=" + App + "/Quillmere.Desktop --companion\n");
        // Installing again over an old install leaves no file of the old one behind.
        File.WriteAllText(Path.Combine(App, "left-over.so"), "old");
        // The second install has to clear the app folder, which drops left-over.so, yet leave the
        // log-in entry outside it alone.
        Assert.Equal(0, Script("--from", _published).Code);
        Assert.False(File.Exists(Path.Combine(App, "left-over.so")));
        Assert.True(File.Exists(Path.Combine(autostart, Id + ".desktop")), "installing again dropped the log-in entry");

        var (code, output) = Script("--uninstall");
        Assert.True(code == 0, output);
        // The log-in entry was written after the first snapshot, so equality also demands that
        // uninstalling remove it, while other.desktop beside it stays.
        Assert.Equal(before, Snapshot());
        // Needs its own check because Snapshot sees files alone and would not notice an empty app
        // folder.
        Assert.False(Directory.Exists(App));
        // Uninstalling twice is harmless.
        Assert.Equal(0, Script("--uninstall").Code);
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void A_folder_without_a_published_game_is_refused_before_anything_is_written()
    {
        // Made outside the home, so that it cannot show up in the snapshot that must stay empty.
        var empty = Directory.CreateTempSubdirectory("quillmere-empty-").FullName;
        try
        {
            var (code, output) = Script("--from", empty);
            Assert.NotEqual(0, code);
            Assert.Contains("no published game", output);
            Assert.Empty(Snapshot());
        }
        finally
        {
            Directory.Delete(empty, true);
        }
    }

    /// <summary>
    /// The fourth home name holds the characters a desktop entry's Exec line treats specially:
    /// backslash, double quote, backtick and percent. The dollar sign is covered by the second and
    /// third.
    /// </summary>
    [Theory]
    // what is asked in which home, the exit code, a line the script says, what the home holds after
    [InlineData("uninstall", "plain", 0, "Quillmere is not installed", "nothing")]
    [InlineData("uninstall after install", "Jürgen's $HOME (1) 宠物", 0, "Quillmere removed", "nothing")]
    [InlineData("install", "Jürgen's $HOME (1) 宠物", 0, "Quillmere installed", "installed")]
    [InlineData("install", "back\\slash and \"quotes\" `ticks` 100%", 0, "Quillmere installed", "installed")]
    [InlineData("failed publish", "with space", 1, "error QM0001: a planted failure", "nothing")]
    public void Odd_homes_and_failed_steps_are_said_in_a_line_and_leave_the_home_as_it_should(string step, string homeName, int exit, string line, string after)
    {
        // Lies within _home, so Dispose clears it along with the rest.
        var oddHome = Path.Combine(_home, homeName);
        Directory.CreateDirectory(oddHome);
        var script = Path.Combine(Repo.Root, "packaging", "install.sh");
        (int Code, string Output) In(params string[] args)
        {
            // Repeats what Run does but with oddHome as HOME, and reads both streams at once so
            // that a long build output cannot block the script.
            var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(script);
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["HOME"] = oddHome;
            psi.Environment.Remove("XDG_DATA_HOME");
            psi.Environment.Remove("XDG_CONFIG_HOME");
            if (step == "failed publish")
            {
                // A dotnet that fails as a broken build does, first on the PATH.
                var fake = Path.Combine(oddHome, "fake bin");
                Directory.CreateDirectory(fake);
                // Prints 50 numbered lines before the error, enough to tell whether the script
                // shows the whole output or just its end.
                File.WriteAllText(Path.Combine(fake, "dotnet"), "#!/bin/sh\nfor i in $(seq 1 50); do echo \"build line $i\"; done\necho 'error QM0001: a planted failure'\nexit 1\n");
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(fake, "dotnet"), (UnixFileMode)0b111_101_101);
                // Put in front, the planted dotnet is found first, while bash's other tools are
                // still found further along the PATH.
                psi.Environment["PATH"] = fake + ":" + Environment.GetEnvironmentVariable("PATH");
            }
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            return (p.ExitCode, output.Result + error.Result);
        }

        // Uninstalling is tried just when the install before it gave 0. Otherwise the code becomes
        // -1, which matches no expected exit code, so the assertion below fails with that message.
        // The failed publish passes no --from, which makes the script call dotnet itself.
        var (code, output) = step switch
        {
            "uninstall" => In("--uninstall"),
            "uninstall after install" => In("--from", _published) is { Code: 0 } ? In("--uninstall") : (-1, "the install failed"),
            "failed publish" => In(),
            _ => In("--from", _published),
        };
        Assert.True(code == exit, output);
        Assert.Contains(line, output);
        if (step == "failed publish")
        {
            // The end of the build's output is shown, not all of it.
            Assert.Contains("build line 50", output);
            Assert.DoesNotContain("build line 1\n", output);
        }
        // Lists folders as well as files, unlike Snapshot, so an empty folder left behind fails
        // the cases that expect nothing. The fake bin folder is the test's own and is left out.
        var left = Directory.EnumerateFileSystemEntries(oddHome, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(oddHome, f)).Where(f => !f.StartsWith("fake bin", StringComparison.Ordinal)).ToList();
        if (after == "nothing") Assert.Empty(left);
        else
        {
            var entry = Path.Combine(oddHome, ".local", "share", "applications", Id + ".desktop");
            var exec = File.ReadAllLines(entry).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
            // The expected text comes from the game's own escaping code, so the script's shell
            // version must agree with it character for character. Both write launchers for the
            // same program.
            Assert.Equal(Quillmere.Desktop.Services.Linux.XdgAutostart.ExecArgument(Path.Combine(oddHome, ".local", "share", "Quillmere", "app", "Quillmere.Desktop")), exec);
            if (ValidatorsAvailable)
            {
                var valid = Run("desktop-file-validate", entry);
                Assert.True(valid.Code == 0 && valid.Output.Trim().Length == 0, valid.Output);
            }
            // The command starts the installed program, whatever the home's name holds.
            var ran = Run(Path.Combine(oddHome, ".local", "bin", "quillmere"), "--lang", "en").Output.Trim();
            // The path is compared unescaped, as the program sees it, which shows that the
            // command's quoting came undone correctly.
            Assert.Equal($"ran {Path.Combine(oddHome, ".local", "share", "Quillmere", "app", "Quillmere.Desktop")} --lang en", ran);
        }
    }

    /// <summary>
    /// Looks for the name in each PATH folder and checks that the file exists, not that it can be
    /// run. An unset PATH gives false.
    /// </summary>
    private static bool Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, name)));

    public void Dispose()
    {
        Directory.Delete(_home, true);
        Directory.Delete(_published, true);
    }
}
