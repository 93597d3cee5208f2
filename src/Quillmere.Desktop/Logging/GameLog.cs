using System.Text;

namespace Quillmere.Desktop.Logging;

/// <summary>
/// Where the game's log lines go: every line to the log file, and to the terminal only warnings
/// and errors (the window's own messages, the engine's "warning: " and "error: " lines) unless
/// --verbose asks for all. The engine writes its lines here as to any text writer.
/// </summary>
internal sealed class GameLog : TextWriter
{
    private const string ErrorPrefix = "error: ";
    private const string WarningPrefix = "warning: ";

    private readonly TextWriter terminal;
    private readonly RotatingLogFile? file;
    private readonly bool verbose;

    public GameLog(TextWriter terminal, RotatingLogFile? file, bool verbose)
    {
        this.terminal = terminal;
        this.file = file;
        this.verbose = verbose;
    }

    public override Encoding Encoding => Encoding.UTF8;

    /// <summary>A line of the engine: a warning or an error goes to the terminal too, other lines only with --verbose.</summary>
    public override void WriteLine(string? value)
    {
        value ??= "";
        file?.WriteLine(value);
        if (verbose || value.StartsWith(ErrorPrefix, StringComparison.Ordinal) || value.StartsWith(WarningPrefix, StringComparison.Ordinal)) terminal.WriteLine(value);
    }

    /// <summary>A warning of the window layer (no audio, a screenshot not written): always shown.</summary>
    public void Warn(string line)
    {
        file?.WriteLine(line);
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
