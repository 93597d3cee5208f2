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
        if (OperatingSystem.IsWindows()) SpeakUtf8OnWindows();
        Console.SetError(new TerminalWriter(Console.Error));
        Console.SetOut(new TerminalWriter(Console.Out));
    }

    /// <summary>
    /// Windows gives a program's terminal and redirected output the console's old code page,
    /// which turns every Chinese, Japanese or Arabic word of a line into '?'. A console of the
    /// game's own is switched to UTF-8; output into a pipe or a file (a GUI program has no console
    /// to switch) gets UTF-8 writers of its own, as on every other system.
    /// </summary>
    private static void SpeakUtf8OnWindows()
    {
        var utf8 = new UTF8Encoding(false);
        try { Console.OutputEncoding = utf8; } catch (IOException) { }
        if (Console.IsErrorRedirected) Console.SetError(new StreamWriter(Console.OpenStandardError(), utf8) { AutoFlush = true });
        if (Console.IsOutputRedirected) Console.SetOut(new StreamWriter(Console.OpenStandardOutput(), utf8) { AutoFlush = true });
    }
}
