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

    private readonly TextWriter terminal;
    private readonly RotatingLogFile? file;
    private readonly bool verbose;
    private readonly string? home;

    public GameLog(TextWriter terminal, RotatingLogFile? file, bool verbose, string? home = null)
    {
        this.terminal = terminal;
        this.file = file;
        this.verbose = verbose;
        // A home of "/" would turn every path into "~"; such a home hides nothing anyway.
        var trimmed = home?.TrimEnd('/', '\\');
        this.home = string.IsNullOrEmpty(trimmed) ? null : trimmed;
    }

    /// <summary>The line as the file keeps it: the home folder written as "~" wherever a path starts with it.</summary>
    public string ForFile(string line)
    {
        if (home is null) return line;
        int at = line.IndexOf(home, StringComparison.Ordinal);
        if (at < 0) return line;
        var kept = new StringBuilder(line.Length);
        int from = 0;
        while (at >= 0)
        {
            int end = at + home.Length;
            // "/home/al" is not the home of "/home/alice".
            bool whole = end == line.Length || !IsNameChar(line[end]);
            kept.Append(line, from, at - from).Append(whole ? "~" : home);
            from = end;
            at = line.IndexOf(home, from, StringComparison.Ordinal);
        }
        return kept.Append(line, from, line.Length - from).ToString();
    }

    private static bool IsNameChar(char c) => char.IsLetterOrDigit(c) || c is '_' or '-' or '.';

    public override Encoding Encoding => Encoding.UTF8;

    /// <summary>A line of the engine: a warning or an error goes to the terminal too, other lines only with --verbose.</summary>
    public override void WriteLine(string? value)
    {
        value ??= "";
        file?.WriteLine(ForFile(value));
        if (verbose || value.StartsWith(ErrorPrefix, StringComparison.Ordinal) || value.StartsWith(WarningPrefix, StringComparison.Ordinal)) terminal.WriteLine(value);
    }

    /// <summary>A warning of the window layer (no audio, a screenshot not written): always shown.</summary>
    public void Warn(string line)
    {
        file?.WriteLine(ForFile(line));
        terminal.WriteLine(line);
    }

    // The engine only writes whole lines; anything else is gathered into one.
    private readonly StringBuilder partial = new();

    public override void Write(char value)
    {
        if (value == '\n')
        {
            WriteLine(partial.ToString());
            partial.Clear();
        }
        else if (value != '\r')
        {
            partial.Append(value);
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) file?.Dispose();
        base.Dispose(disposing);
    }
}
