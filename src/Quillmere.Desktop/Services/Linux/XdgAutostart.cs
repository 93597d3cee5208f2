using System.Text;
using Quillmere.Platform;

namespace Quillmere.Desktop.Services.Linux;

/// <summary>
/// The freedesktop way to start with the session: a desktop entry in
/// <c>$XDG_CONFIG_HOME/autostart</c> (else <c>~/.config/autostart</c>) whose Exec line starts the
/// installed program in companion mode. Only the installed game offers it: a game run from a
/// build folder has no program that would still be there at the next log-in.
/// </summary>
internal sealed class XdgAutostart : IAutostart
{
    public const string FileName = "org.quillmere.Quillmere.desktop";
    public const string ProgramName = "Quillmere.Desktop";

    private readonly string? _program;
    private readonly string? _folder;

    public XdgAutostart(string? installedProgram, Func<string, string?> env)
    {
        _program = installedProgram;
        _folder = Folder(env);
    }

    /// <summary>The running program when it is the installed one (the install's file list lies beside it), else null.</summary>
    public static string? InstalledProgram(string? processPath, Func<string, string?> env)
    {
        if (string.IsNullOrEmpty(processPath)) return null;
        var data = env("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(data) || !Path.IsPathFullyQualified(data))
        {
            var home = env("HOME");
            if (string.IsNullOrEmpty(home)) return null;
            data = Path.Combine(home, ".local", "share");
        }
        var app = Path.Combine(data, "Quillmere", "app");
        var expected = Path.Combine(app, ProgramName);
        return Path.GetFullPath(processPath) == Path.GetFullPath(expected) && File.Exists(Path.Combine(app, "installed-files")) ? expected : null;
    }

    public static string? Folder(Func<string, string?> env)
    {
        var config = env("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(config) && Path.IsPathFullyQualified(config)) return Path.Combine(config, "autostart");
        var home = env("HOME");
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".config", "autostart");
    }

    public string? EntryPath => _folder is null ? null : Path.Combine(_folder, FileName);

    public LoginStart Availability => _program is null ? LoginStart.NotInstalled : _folder is null ? LoginStart.Unsupported : LoginStart.Available;

    public bool IsOn => EntryPath is { } path && File.Exists(path);

    /// <summary>The entry's text: the installed program with --companion, in the game's own name and icon.</summary>
    public static string Entry(string program) =>
        "[Desktop Entry]\n" +
        "Type=Application\n" +
        "Version=1.0\n" +
        "Name=Quillmere\n" +
        "Comment=The dog on your desktop from the start of the session\n" +
        "Exec=" + ExecArgument(program) + " --companion\n" +
        "Icon=org.quillmere.Quillmere\n" +
        "Terminal=false\n" +
        "Categories=Game;Simulation;\n" +
        "X-GNOME-Autostart-enabled=true\n";
    // The characters that make an Exec argument need quotes.
    private static readonly System.Buffers.SearchValues<char> Reserved = System.Buffers.SearchValues.Create(" \t\"'\\><~|&;$*?#()`");

    /// <summary>
    /// One argument of an Exec line: quoted where it holds a character the line reserves, with
    /// the backslash, quote, backtick and dollar escaped inside the quotes, every backslash
    /// written twice again as the entry's string values require, and a percent sign doubled.
    /// </summary>
    public static string ExecArgument(string argument)
    {
        if (argument.IndexOfAny(['\n', '\r', '\0']) >= 0) throw new ArgumentException("an Exec argument cannot hold a line break", nameof(argument));
        var plain = argument.Replace("%", "%%", StringComparison.Ordinal);
        if (plain.AsSpan().IndexOfAny(Reserved) < 0) return plain;
        var quoted = new StringBuilder("\"");
        foreach (var c in plain)
        {
            if (c is '"' or '`' or '$' or '\\') quoted.Append('\\');
            quoted.Append(c);
        }
        quoted.Append('"');
        return quoted.ToString().Replace("\\", "\\\\", StringComparison.Ordinal);
    }

    public bool Set(bool on, out string? problem)
    {
        problem = null;
        if (Availability != LoginStart.Available || EntryPath is not { } path)
        {
            problem = _program is null ? "the game is not installed" : "there is no config folder (set HOME)";
            return false;
        }
        try
        {
            if (on)
            {
                Directory.CreateDirectory(_folder!);
                WriteAtomically(path, Entry(_program!));
            }
            else if (File.Exists(path) || new FileInfo(path).LinkTarget is not null)
            {
                // Removes the entry (a link in its place is removed as a link, never followed).
                File.Delete(path);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }

    // A new file beside the entry, flushed, then renamed over it: never half an entry, and a link
    // in the entry's place is replaced rather than written through.
    private static void WriteAtomically(string path, string text)
    {
        var temp = path + ".tmp-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(Encoding.UTF8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
