using System.Text;

namespace Quillmere.Desktop.Logging;

/// <summary>
/// The terminal as the game writes to it: a write that fails (a closed pipe, a full disk behind
/// a redirect such as <c>2&gt;/dev/full</c>) is dropped, as the log file drops its own, so a line
/// that cannot be shown never ends the game before its quit save.
/// </summary>
internal sealed class TerminalWriter(TextWriter inner) : TextWriter
{
    public override Encoding Encoding => inner.Encoding;

    public override IFormatProvider FormatProvider => inner.FormatProvider;

    [System.Diagnostics.CodeAnalysis.AllowNull]
    public override string NewLine
    {
        get => inner.NewLine;
        set => inner.NewLine = value;
    }

    public override void Write(char value)
    {
        try { inner.Write(value); } catch (IOException) { }
    }

    public override void Write(string? value)
    {
        try { inner.Write(value); } catch (IOException) { }
    }

    public override void Write(char[] buffer, int index, int count)
    {
        try { inner.Write(buffer, index, count); } catch (IOException) { }
    }

    // Nowhere to say that a line could not be shown; the log file, if any, still has it.
    public override void WriteLine(string? value)
    {
        try { inner.WriteLine(value); } catch (IOException) { }
    }

    public override void WriteLine()
    {
        try { inner.WriteLine(); } catch (IOException) { }
    }

    public override void Flush()
    {
        try { inner.Flush(); } catch (IOException) { }
    }

    /// <summary>Puts the console's own writers behind this one, for every later line of the process.</summary>
    public static void Install()
    {
        Console.SetError(new TerminalWriter(Console.Error));
        Console.SetOut(new TerminalWriter(Console.Out));
    }
}
