using System.Text;

namespace Quillmere.Desktop.Logging;

/// <summary>
/// Where the game's log lines go: every line to the log file, and to the terminal only warnings
/// and errors (the window's own messages, the engine's "warning: " and "error: " lines) unless
/// --verbose asks for all. The engine writes its lines here as to any text writer. The file keeps
/// no personal data: the player's home folder, whose name is usually the account's, is written as
/// "~" there (the terminal, which the player reads at once, shows the path as it is).
/// </summary>
internal sealed class GameLog : TextWriter
{
    private const string ErrorPrefix = "error: ";
    private const string WarningPrefix = "warning: ";

    private readonly TextWriter _terminal;
    private readonly RotatingLogFile? _file;
    private readonly bool _verbose;
    private readonly string? _home;

    public GameLog(TextWriter terminal, RotatingLogFile? file, bool verbose, string? home = null)
    {
        _terminal = terminal;
        _file = file;
        _verbose = verbose;
        // A home of "/" would turn every path into "~"; such a home hides nothing anyway.
        var trimmed = home?.TrimEnd('/', '\\');
        _home = string.IsNullOrEmpty(trimmed) ? null : trimmed;
    }

    /// <summary>The line as the file keeps it: the home folder written as "~" wherever a path starts with it.</summary>
    public string ForFile(string line)
    {
        if (_home is null) return line;
        int at = line.IndexOf(_home, StringComparison.Ordinal);
        if (at < 0) return line;
        var kept = new StringBuilder(line.Length);
        int from = 0;
        while (at >= 0)
        {
            int end = at + _home.Length;
            // "/home/al" is not the home of "/home/alice".
            bool whole = end == line.Length || !IsNameChar(line[end]);
            kept.Append(line, from, at - from).Append(whole ? "~" : _home);
            from = end;
            at = line.IndexOf(_home, from, StringComparison.Ordinal);
        }
        return kept.Append(line, from, line.Length - from).ToString();
    }

    private static bool IsNameChar(char c) => char.IsLetterOrDigit(c) || c is '_' or '-' or '.';

    public override Encoding Encoding => Encoding.UTF8;

    /// <summary>A line of the engine: a warning or an error goes to the terminal too, other lines only with --verbose.</summary>
    public override void WriteLine(string? value)
    {
        value ??= "";
        _file?.WriteLine(ForFile(value));
        if (_verbose || value.StartsWith(ErrorPrefix, StringComparison.Ordinal) || value.StartsWith(WarningPrefix, StringComparison.Ordinal)) _terminal.WriteLine(value);
    }

    /// <summary>A warning of the window layer (no audio, a screenshot not written): always shown.</summary>
    public void Warn(string line)
    {
        _file?.WriteLine(ForFile(line));
        _terminal.WriteLine(line);
    }

    // The engine only writes whole lines; anything else is gathered into one.
    private readonly StringBuilder _partial = new();

    public override void Write(char value)
    {
        if (value == '\n')
        {
            WriteLine(_partial.ToString());
            _partial.Clear();
        }
        else if (value != '\r')
        {
            _partial.Append(value);
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) _file?.Dispose();
        base.Dispose(disposing);
    }
}
