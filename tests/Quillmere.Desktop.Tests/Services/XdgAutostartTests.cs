/*
 * Checks the desktop entry that starts the game at log-in, with a temporary folder as the home so
 * the real autostart folder is left alone. Each test hands XdgAutostart the Env lookup in place of
 * the process environment, then looks at the values returned and the files written. Exec text is
 * checked by a round trip: XdgAutostart escapes a path, and DesktopEntryText, a small separate
 * reader, must get the same path back. Where desktop-file-validate is found, it also judges the
 * finished entry.
 */
using System.Text;
using Quillmere.Desktop.Services.Linux;
using Quillmere.Desktop.Tests.WindowTests;
using Quillmere.Platform;

namespace Quillmere.Desktop.Tests.Services;

/// <summary>The log-in entry in the autostart folder: where, what it says, and that it is only offered for the installed game.</summary>
public sealed class XdgAutostartTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so no case sees files another
    /// one left here.
    /// </summary>
    private readonly string _home = Directory.CreateTempSubdirectory("quillmere-autostart-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>
    /// Answers HOME alone; every other name gives null, so the entry is expected under the home's
    /// .config folder.
    /// </summary>
    private string? Env(string name) => name switch
    {
        "HOME" => _home,
        _ => null,
    };

    /// <summary>
    /// In the third row $ is written as two backslashes and $: the reader's first pass makes them
    /// one backslash, its second drops that and keeps $. A real backslash therefore takes four, and
    /// % is doubled because a single one starts a field code.
    /// </summary>
    [Theory]
    [InlineData("/home/ana/.local/share/Quillmere/app/Quillmere.Desktop", "/home/ana/.local/share/Quillmere/app/Quillmere.Desktop")]
    [InlineData("/home/Ana Lima/app/Quillmere.Desktop", "\"/home/Ana Lima/app/Quillmere.Desktop\"")]
    [InlineData("/home/$USER/it's \"here\"/Q", "\"/home/\\\\$USER/it's \\\\\"here\\\\\"/Q\"")]
    [InlineData("/srv/a\\b/100%/Q", "\"/srv/a\\\\\\\\b/100%%/Q\"")]
    public void An_exec_argument_is_quoted_and_escaped_so_the_desktop_reads_back_the_same_path(string path, string written)
    {
        Assert.Equal(written, XdgAutostart.ExecArgument(path));
        // The appended option shows that the quoted path ends at its own closing quote and stays
        // one argument, spaces included.
        Assert.Equal([path, "--companion"], DesktopEntryText.ExecArguments(XdgAutostart.ExecArgument(path) + " --companion"));
    }

    [Fact]
    public void A_path_with_a_line_break_cannot_become_an_exec_line()
    {
        Assert.Throws<ArgumentException>(() => XdgAutostart.ExecArgument("/tmp/a\nExec=/bin/evil"));
    }

    // Only the program the install put in place counts; a build folder's or dotnet itself does not.
    [Theory]
    [InlineData(".local/share/Quillmere/app/Quillmere.Desktop", true, true)]
    [InlineData(".local/share/Quillmere/app/Quillmere.Desktop", false, false)]
    [InlineData("src/Quillmere.Desktop/bin/Debug/net10.0/Quillmere.Desktop", true, false)]
    [InlineData("/usr/share/dotnet/dotnet", true, false)]
    public void Only_the_installed_program_is_offered(string process, bool manifest, bool offered)
    {
        var app = Path.Combine(_home, ".local", "share", "Quillmere", "app");
        Directory.CreateDirectory(app);
        // An empty file is enough: its presence decides, since the first two rows differ in
        // nothing else. The program itself is never created.
        if (manifest) File.WriteAllText(Path.Combine(app, "installed-files"), "");
        var path = Path.IsPathRooted(process) ? process : Path.Combine(_home, process);
        var found = XdgAutostart.InstalledProgram(path, Env);
        Assert.Equal(offered ? Path.Combine(app, "Quillmere.Desktop") : null, found);
        Assert.Equal(offered ? LoginStart.Available : LoginStart.NotInstalled, new XdgAutostart(found, Env).Availability);
    }

    [Fact]
    public void Switching_on_writes_a_valid_entry_that_starts_the_program_in_companion_mode_and_off_removes_it()
    {
        var program = Path.Combine(_home, "my games", "Quillmere.Desktop");
        var autostart = new XdgAutostart(program, Env);
        var entry = Path.Combine(_home, ".config", "autostart", XdgAutostart.FileName);
        Assert.Equal(entry, autostart.EntryPath);
        Assert.False(autostart.IsOn);

        Assert.True(autostart.Set(true, out var problem), problem);
        Assert.True(autostart.IsOn);
        var text = File.ReadAllText(entry);
        // Single also fails the test when the entry holds no Exec line or more than one.
        var exec = text.Split('\n').Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        Assert.Equal([program, "--companion"], DesktopEntryText.ExecArguments(exec));
        DesktopEntryText.Validate(entry);
        // No temporary file is left beside it.
        Assert.Equal([entry], Directory.GetFiles(Path.GetDirectoryName(entry)!));

        Assert.True(autostart.Set(false, out problem), problem);
        Assert.False(File.Exists(entry));
        Assert.True(autostart.Set(false, out problem), "switching off twice is no fault: " + problem);
    }

    [Fact]
    public void A_link_in_the_entrys_place_is_replaced_never_written_through()
    {
        var target = Path.Combine(_home, "elsewhere.txt");
        File.WriteAllText(target, "keep");
        var folder = Path.Combine(_home, ".config", "autostart");
        Directory.CreateDirectory(folder);
        File.CreateSymbolicLink(Path.Combine(folder, XdgAutostart.FileName), target);
        var autostart = new XdgAutostart("/opt/q/Quillmere.Desktop", Env);
        Assert.True(autostart.Set(true, out var problem), problem);
        Assert.Equal("keep", File.ReadAllText(target));
        // LinkTarget is null for a plain file, so the link itself was replaced, while the check
        // above shows its target kept its text.
        Assert.Null(new FileInfo(Path.Combine(folder, XdgAutostart.FileName)).LinkTarget);
    }

    [Fact]
    public void An_uninstalled_game_cannot_switch_it_on()
    {
        var autostart = new XdgAutostart(null, Env);
        Assert.Equal(LoginStart.NotInstalled, autostart.Availability);
        Assert.False(autostart.Set(true, out var problem));
        Assert.Contains("not installed", problem);
        Assert.False(Directory.Exists(Path.Combine(_home, ".config", "autostart")));
    }
}

/// <summary>Reads a desktop entry as a desktop would, and has it checked.</summary>
internal static class DesktopEntryText
{
    /// <summary>The arguments of an Exec line as a desktop reads them: string escapes first, then the quoting.</summary>
    public static List<string> ExecArguments(string line)
    {
        // First pass: each pair of backslashes becomes one. Other escapes are left as they stand.
        var value = new StringBuilder();
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '\\' && i + 1 < line.Length && line[i + 1] == '\\') { value.Append('\\'); i++; }
            else value.Append(line[i]);
        }
        var args = new List<string>();
        var current = new StringBuilder();
        // any records that a quote was opened, so an argument written as "" still counts although
        // current is empty.
        bool quoted = false, any = false;
        var s = value.ToString();
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (quoted)
            {
                if (c == '\\' && i + 1 < s.Length) current.Append(s[++i]);
                else if (c == '"') quoted = false;
                else current.Append(c);
            }
            else if (c == '"') { quoted = true; any = true; }
            else if (c == ' ')
            {
                if (any || current.Length > 0) args.Add(current.ToString().Replace("%%", "%", StringComparison.Ordinal));
                current.Clear();
                any = false;
            }
            else current.Append(c);
        }
        // The last argument has no space after it to close it, so it is added here.
        if (any || current.Length > 0) args.Add(current.ToString().Replace("%%", "%", StringComparison.Ordinal));
        return args;
    }

    /// <summary>desktop-file-validate accepts the entry (the tool is required where window tests are).</summary>
    public static void Validate(string entry)
    {
        var tool = WindowTools.Which("desktop-file-validate");
        if (tool is null)
        {
            // Without the tool the check passes silently, unless this environment demands it.
            Assert.False(WindowTools.Required, "desktop-file-validate is required here but missing");
            return;
        }
        var output = WindowTools.Run(tool, entry);
        // Anything Run returns fails the entry, hints and warnings included.
        Assert.True(output.Trim().Length == 0, "desktop-file-validate: " + output);
    }
}
