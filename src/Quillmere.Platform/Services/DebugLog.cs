namespace Quillmere.Platform;

/// <summary>One line per message, ordinary or error, to standard error; the recent lines stay readable for tests.</summary>
public sealed class DebugLog
{
    private const int Keep = 20_000;
    private readonly List<LogLine> _lines = new();
    private readonly TextWriter? _sink;

    public DebugLog(TextWriter? sink) => _sink = sink;

    public IReadOnlyList<LogLine> Lines => _lines;
    public int ErrorCount { get; private set; }

    public void Info(string message) => Write(false, message);

    public void Error(string message) => Write(true, message);

    private void Write(bool error, string message)
    {
        // A message is one line whatever it holds, so logs stay greppable.
        message = message.Replace('\r', ' ').Replace('\n', ' ');
        if (error) ErrorCount++;
        if (_lines.Count >= Keep) _lines.RemoveRange(0, Keep / 2);
        _lines.Add(new LogLine(error, message));
        _sink?.WriteLine(error ? "error: " + message : message);
    }

    public void Clear() => _lines.Clear();
}

public readonly record struct LogLine(bool IsError, string Text);

/// <summary>The running engine's debug log, for game code.</summary>
public static class Debug
{
    public static void Log(string message) => Engine.Current?.Log.Info(message);
    public static void LogError(string message) => Engine.Current?.Log.Error(message);
}
