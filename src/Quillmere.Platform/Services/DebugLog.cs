namespace Quillmere.Platform;

/// <summary>
/// One line per message to standard error; the recent lines stay readable for tests. Ordinary
/// lines are the developer's (progress, what the simulated networks do) and reach the terminal
/// only when <see cref="Verbose"/> is set; warnings and errors always do, so a player's terminal
/// stays quiet.
/// </summary>
public sealed class DebugLog
{
    private const int Keep = 20_000;
    private readonly List<LogLine> _lines = new();
    private readonly TextWriter? _sink;

    public DebugLog(TextWriter? sink, bool verbose = true)
    {
        _sink = sink;
        Verbose = verbose;
    }

    /// <summary>Ordinary lines are written to the terminal too, not only kept.</summary>
    public bool Verbose { get; set; }

    public IReadOnlyList<LogLine> Lines => _lines;
    public int ErrorCount { get; private set; }

    public void Info(string message) => Write(false, message, null);

    /// <summary>Something the player may want to know (a missing sound device); always written.</summary>
    public void Warning(string message) => Write(false, message, "warning: ");

    public void Error(string message) => Write(true, message, "error: ");

    /// <summary>Longest value a message quotes, and longest message, in characters.</summary>
    public const int EchoLimit = 200;
    public const int LineLimit = 2000;

    /// <summary>
    /// A value from a file or the command line as a message may quote it: cut to
    /// <see cref="EchoLimit"/> characters, with control characters (line breaks, terminal escapes)
    /// shown as spaces, so no value can flood or steer the terminal.
    /// </summary>
    public static string Echo(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        if (value.Length <= EchoLimit && !HasControl(value)) return value;
        return Clean(value, EchoLimit);
    }

    private static bool HasControl(string s)
    {
        foreach (var c in s)
            if (char.IsControl(c)) return true;
        return false;
    }

    private static string Clean(string s, int limit)
    {
        int keep = Math.Min(s.Length, limit);
        // A cut never splits a surrogate pair.
        if (keep < s.Length && keep > 0 && char.IsHighSurrogate(s[keep - 1])) keep--;
        var sb = new System.Text.StringBuilder(keep + 40);
        for (int i = 0; i < keep; i++) sb.Append(char.IsControl(s[i]) ? ' ' : s[i]);
        if (keep < s.Length) sb.Append("… (").Append(s.Length - keep).Append(" more characters)");
        return sb.ToString();
    }

    private void Write(bool error, string message, string? shownAs)
    {
        // A message is one line whatever it holds, so logs stay greppable and a terminal shows it as written.
        if (message.Length > LineLimit || HasControl(message)) message = Clean(message, LineLimit);
        if (error) ErrorCount++;
        if (_lines.Count >= Keep) _lines.RemoveRange(0, Keep / 2);
        _lines.Add(new LogLine(error, message));
        if (shownAs is not null) _sink?.WriteLine(shownAs + message);
        else if (Verbose) _sink?.WriteLine(message);
    }

    public void Clear() => _lines.Clear();
}

public readonly record struct LogLine(bool IsError, string Text);

/// <summary>The running engine's debug log, for game code.</summary>
public static class Debug
{
    public static void Log(string message) => Engine.Current?.Log.Info(message);
    public static void LogWarning(string message) => Engine.Current?.Log.Warning(message);
    public static void LogError(string message) => Engine.Current?.Log.Error(message);
}
