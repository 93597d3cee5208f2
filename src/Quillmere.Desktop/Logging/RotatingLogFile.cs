using System.Text;

namespace Quillmere.Desktop.Logging;

/// <summary>
/// The game's log file, where desktop programs keep theirs: <c>$XDG_STATE_HOME/Quillmere/quillmere.log</c>
/// (else <c>~/.local/state/Quillmere</c>). Each line carries its time. When the file reaches its
/// limit it becomes <c>quillmere.log.1</c> (replacing the older one) and a new file starts, so at
/// most two files and twice the limit are ever kept. A folder that cannot be written only costs
/// the file: the game goes on, and the one warning says so.
/// </summary>
internal sealed class RotatingLogFile : IDisposable
{
    // The privacy policy tells the player both figures.
    public const string FileName = Quillmere.Settings.LegalTexts.LogFileName;
    public const long DefaultLimit = Quillmere.Settings.LegalTexts.LogFileKiB * 1024L;

    private readonly string _path;
    private readonly long _limit;
    private FileStream? _stream;
    private readonly byte[] _buffer = new byte[4096];
    private readonly Encoder _encoder = new UTF8Encoding(false).GetEncoder();

    private RotatingLogFile(string path, long limit, FileStream stream)
    {
        _path = path;
        _limit = limit;
        _stream = stream;
    }

    public string Path => _path;

    /// <summary>$XDG_STATE_HOME/Quillmere, else ~/.local/state/Quillmere; null without either.</summary>
    public static string? Folder(Func<string, string?> env)
    {
        var state = env("XDG_STATE_HOME");
        // The base directory rules ask that a relative path be ignored.
        if (string.IsNullOrWhiteSpace(state) || !System.IO.Path.IsPathRooted(state))
        {
            var home = env("HOME");
            if (string.IsNullOrWhiteSpace(home)) return null;
            state = System.IO.Path.Combine(home, ".local", "state");
        }
        return System.IO.Path.Combine(state, "Quillmere");
    }

    /// <summary>Opens (appending) the log in the folder; null and a reason when it cannot be.</summary>
    public static RotatingLogFile? Open(string folder, long limit, out string? problem)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var file = System.IO.Path.Combine(folder, FileName);
            // Never through a link, and never a pipe, which would hold the start in its open.
            var stream = Platform.SmallFiles.OpenForAppend(file, out var why);
            if (stream is null)
            {
                problem = $"log file not kept: {why}";
                return null;
            }
            problem = null;
            return new RotatingLogFile(file, limit, stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"log file not kept: {folder}: {e.Message}";
            return null;
        }
    }

    public void WriteLine(string line)
    {
        if (_stream is null) return;
        try
        {
            if (_stream.Length >= _limit) Rotate();
            if (_stream is null) return;
            // The time and the line go out through one reused buffer; a longer line is cut
            // rather than given a buffer of its own.
            var now = DateTime.Now;
            if (!now.TryFormat(_buffer, out var n, "yyyy-MM-dd HH:mm:ss.fff ", System.Globalization.CultureInfo.InvariantCulture)) n = 0;
            // Whole characters only, as many as fit; the encoder never splits one.
            _encoder.Reset();
            _encoder.Convert(line.AsSpan(), _buffer.AsSpan(n, _buffer.Length - n - 1), true, out _, out var used, out _);
            n += used;
            _buffer[n++] = (byte)'\n';
            _stream.Write(_buffer, 0, n);
            _stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full disk or a removed folder ends the log file, never the game.
            Close();
        }
    }

    private void Rotate()
    {
        _stream!.Dispose();
        _stream = null;
        // The rename replaces whatever has the older name (a link there is replaced, not followed).
        File.Move(_path, _path + ".1", overwrite: true);
        _stream = Platform.SmallFiles.OpenForAppend(_path, out _);
    }

    private void Close()
    {
        try { _stream?.Dispose(); } catch (IOException) { }
        _stream = null;
    }

    public void Dispose() => Close();
}
