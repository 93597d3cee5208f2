using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quillmere.Platform;

/// <summary>
/// Whole-number and text values by key in one JSON file. A save never leaves the file half
/// written: the new state goes to a temporary file of its own (created new, so never through a
/// planted file or link), flushed to disk and renamed over the old one, and the previous good copy
/// is kept beside it. A damaged file is moved aside (never deleted) and the backup tried; a file
/// that is no regular file, too large, or not ours to open is left as it is, and one it merely
/// could not open is never replaced by older state.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "prefs.json";
    private const string TempSuffix = ".tmp";
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private readonly Dictionary<string, long> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly HashSet<string> _textNumbersTold = new(StringComparer.Ordinal);
    private readonly DebugLog? _log;
    private readonly SaveFileReader _read;

    // The main file is ours to keep as the backup only when it was read whole or written by us.
    private bool _mainIsGood;

    // Set when the main file exists but could not be opened: saving would put older state over it.
    private string? _holdReason;

    // Set when the backup exists but could not be read: it may be the player's only good copy, so
    // no save of this run moves anything over it.
    private bool _backupHeld;

    // Set when the last file read was whole but could not be written back with the game's keys.
    private bool _grownTooLarge;
    private bool _sweptTemps;

    // A save every minute writes the same few hundred bytes: the buffer and the writer are kept
    // for the next one instead of being built again (the file holds the same bytes either way).
    private readonly ArrayBufferWriter<byte> _saveBuffer = new(4096);
    private Utf8JsonWriter? _saveWriter;
    private readonly Lock _saveGate = new();

    internal delegate SaveFileRead SaveFileReader(string path, out byte[] bytes, out string detail);

    /// <summary>
    /// The room a state read from disk must leave for the keys the game adds as it plays: a state
    /// that could not be written back once grown is not read (it would be read, then never saved).
    /// </summary>
    public const int GrowthRoom = 64 * 1024;

    private readonly Action<string, string> _move;

    public PreferencesStore(string directory, DebugLog? log)
        : this(directory, log, SaveFileAccess.TryRead)
    {
    }

    /// <summary>A store whose file reads (and moves of damaged files) go through the given stand-ins for the system's answers.</summary>
    internal PreferencesStore(string directory, DebugLog? log, SaveFileReader read, Action<string, string>? move = null)
    {
        _move = move ?? ((from, to) => File.Move(from, to));
        Directory = directory;
        FilePath = Path.Combine(directory, FileName);
        BackupPath = FilePath + ".bak";
        _log = log;
        _read = read;
        Load();
    }

    public string Directory { get; }
    public string FilePath { get; }
    public string BackupPath { get; }

    /// <summary>How many saves reached the disk since the store was opened.</summary>
    public int WriteCount { get; private set; }

    /// <summary>Why saves are held back this run, or null when they are written.</summary>
    public string? SavesHeldBecause => _holdReason;

    public int GetInt(string key, int defaultValue = 0)
    {
        bool fromText = false;
        if (!_ints.TryGetValue(key, out var v))
        {
            if (!_texts.TryGetValue(key, out var text)) return defaultValue;
            // A number written as text (by hand or by another tool) is still that number.
            if (!long.TryParse(text.AsSpan().Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v))
            {
                if (_textNumbersTold.Add(key)) _log?.Warning($"the saved value '{DebugLog.Echo(key)}' is the text \"{DebugLog.Echo(text)}\", not a number; the game's default {defaultValue} is used");
                return defaultValue;
            }
            fromText = true;
        }
        // Values are whole numbers of the game's 32-bit fields; anything beyond is clamped, not wrapped.
        var clamped = (int)Math.Clamp(v, int.MinValue, int.MaxValue);
        if (clamped != v)
        {
            if (_textNumbersTold.Add(key)) _log?.Warning($"the saved value '{DebugLog.Echo(key)}' is {v}, beyond what the game holds; it is read as {clamped}");
        }
        else if (fromText && _textNumbersTold.Add(key))
        {
            _log?.Info($"the saved value '{DebugLog.Echo(key)}' is the text \"{DebugLog.Echo(_texts[key])}\"; it is read as the number {v}");
        }
        return clamped;
    }

    /// <summary>The whole number saved under the key (as a number or as its text), or false when there is none.</summary>
    public bool TryGetInt(string key, out int value)
    {
        value = 0;
        if (!_ints.ContainsKey(key) && !(_texts.TryGetValue(key, out var text) && long.TryParse(text.AsSpan().Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)))
            return false;
        value = GetInt(key);
        return true;
    }

    public string GetString(string key, string defaultValue = "") =>
        _texts.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _texts.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        _texts.Remove(key);
        _ints[key] = value;
    }

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _texts[key] = value ?? "";
    }

    public void DeleteKey(string key)
    {
        _ints.Remove(key);
        _texts.Remove(key);
    }

    /// <summary>Writes every value to disk atomically. Any failure is one error line and the values stay in memory.</summary>
    public bool Save()
    {
        if (_holdReason is not null)
        {
            _log?.Error($"the game was not saved to {FilePath}: {_holdReason}");
            return false;
        }
        string? temp = null;
        lock (_saveGate)
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            var bytes = Serialize();
            if (bytes.Length > SaveFileAccess.MaxBytes)
                throw new InvalidDataException($"the state is {bytes.Length} bytes, more than the {SaveFileAccess.MaxBytes} a save may hold");
            // A name no one else can have chosen, created new: a file or link planted under any
            // name is never opened, so the save cannot be made to write anywhere else.
            temp = $"{FilePath}.{Environment.ProcessId}-{Guid.NewGuid():N}{TempSuffix}";
            // Unbuffered: the bytes go out in one write, so the stream needs no buffer of its own.
            using (var fs = SaveFileAccess.CreateNew(temp))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // Each rename is atomic: at any moment either the main file or the backup holds a whole state.
            if (_mainIsGood && !_backupHeld && File.Exists(FilePath)) SaveFileAccess.Replace(FilePath, BackupPath);
            SaveFileAccess.Replace(temp, FilePath);
            temp = null;
            _mainIsGood = true;
            WriteCount++;
            SaveFileAccess.SyncFolder(Directory);
            SweepTemps();
            return true;
        }
        catch (Exception ex)
        {
            _log?.Error($"could not save the game to {FilePath}: {ex.GetType().Name}: {ex.Message}");
            if (temp is not null) TryDelete(temp);
            return false;
        }
    }

    // Temporary files of saves that were killed before their rename; one game uses a folder at a time.
    private void SweepTemps()
    {
        if (_sweptTemps) return;
        _sweptTemps = true;
        foreach (var stale in System.IO.Directory.EnumerateFiles(Directory, FileName + ".*" + TempSuffix))
        {
            // Only names a save makes (process id, a dash, 32 hex digits): a file of the player's
            // that happens to match the wider pattern is not the game's to delete.
            if (IsSaveTempName(Path.GetFileName(stale))) TryDelete(stale);
        }
    }

    internal static bool IsSaveTempName(string name)
    {
        if (!name.StartsWith(FileName + ".", StringComparison.Ordinal) || !name.EndsWith(TempSuffix, StringComparison.Ordinal)) return false;
        var middle = name.AsSpan(FileName.Length + 1, name.Length - FileName.Length - 1 - TempSuffix.Length);
        int dash = middle.IndexOf('-');
        if (dash < 1 || middle.Length - dash - 1 != 32) return false;
        foreach (var c in middle[..dash]) if (!char.IsAsciiDigit(c)) return false;
        foreach (var c in middle[(dash + 1)..]) if (!char.IsAsciiHexDigitLower(c)) return false;
        return true;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The state as JSON, in the kept buffer: valid until the next save.</summary>
    private ReadOnlySpan<byte> Serialize()
    {
        _saveBuffer.ResetWrittenCount();
        var w = _saveWriter ??= new Utf8JsonWriter(_saveBuffer, new JsonWriterOptions { Indented = true });
        w.Reset(_saveBuffer);
        WriteState(w);
        return _saveBuffer.WrittenSpan;
    }

    private void WriteState(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        foreach (var (k, v) in _ints) w.WriteNumber(k, v);
        foreach (var (k, v) in _texts) w.WriteString(k, v);
        w.WriteEndObject();
        w.Flush();
    }

    /// <summary>How long the state is as a save writes it, measured in a buffer of its own (the kept one stays small).</summary>
    private long WrittenSize()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
        WriteState(w);
        return buffer.WrittenCount;
    }

    private void Load()
    {
        var main = TryRead(FilePath, out var mainError);
        if (main == SaveFileRead.Read)
        {
            _mainIsGood = true;
            return;
        }
        switch (main)
        {
            case SaveFileRead.Damaged:
                if (MoveAside(FilePath, out var aside))
                {
                    _log?.Error($"the saved game {FilePath} could not be read ({mainError}); it was moved to {aside} and the backup is tried");
                }
                else
                {
                    // Still the only copy of whatever it holds: nothing is saved over it.
                    _holdReason = $"{FilePath} is damaged and could not be moved aside ({aside}); it is kept rather than replaced";
                    _log?.Error($"the saved game {FilePath} could not be read ({mainError}) and could not be moved aside ({aside}); it is left as it is, the game plays from the backup and saves nothing this run");
                }
                break;
            case SaveFileRead.NotAFile:
                _log?.Error($"the saved game {FilePath} is not readable: it is {mainError}, not a file; it is left as it is and the backup is tried");
                break;
            case SaveFileRead.TooLarge:
            case SaveFileRead.PermissionDenied:
            case SaveFileRead.Failed:
                // A save the game merely cannot open may be newer than the backup: it is kept, and
                // nothing is written over it this run.
                var why = main == SaveFileRead.TooLarge
                    ? (_grownTooLarge ? $"is too large to be played and saved again ({mainError})" : $"is larger than {SaveFileAccess.MaxBytes / (1024 * 1024)} MiB ({mainError})")
                    : main == SaveFileRead.PermissionDenied ? $"cannot be read (permission: {mainError})" : $"cannot be read ({mainError})";
                _holdReason = $"{FilePath} {why} and is kept rather than replaced by older state";
                _log?.Error($"the saved game {FilePath} {why}; it is left as it is, the game plays from the backup and saves nothing this run");
                break;
        }
        var backup = TryRead(BackupPath, out var backupError);
        if (backup == SaveFileRead.Read)
        {
            _log?.Info($"the saved game was restored from {BackupPath}");
            return;
        }
        switch (backup)
        {
            case SaveFileRead.Damaged:
                if (MoveAside(BackupPath, out var backupAside))
                {
                    _log?.Error($"the backup {BackupPath} could not be read either ({backupError}); it was moved to {backupAside}; a new game starts");
                }
                else
                {
                    _backupHeld = true;
                    _log?.Error($"the backup {BackupPath} could not be read either ({backupError}) and could not be moved aside ({backupAside}); it is left as it is and no save replaces it this run; a new game starts");
                }
                break;
            case SaveFileRead.NotAFile:
            case SaveFileRead.TooLarge:
            case SaveFileRead.PermissionDenied:
            case SaveFileRead.Failed:
                // Perhaps the player's only good copy: the saves of this run go to the main file
                // alone and never move anything over it.
                _backupHeld = true;
                _log?.Error($"the backup {BackupPath} is not readable ({backupError}); it is left as it is and no save replaces it this run; a new game starts");
                break;
        }
    }

    /// <summary>Reads one file into the values; error says what kept it from being read, if anything did.</summary>
    private SaveFileRead TryRead(string path, out string? error)
    {
        error = null;
        _ints.Clear();
        _texts.Clear();
        var outcome = _read(path, out var bytes, out var detail);
        if (outcome != SaveFileRead.Read)
        {
            // Damage is only ever found in bytes that were read; a failure to read them is kept apart.
            error = outcome == SaveFileRead.Missing ? null : DebugLog.Echo(detail);
            return outcome == SaveFileRead.Damaged ? SaveFileRead.Failed : outcome;
        }
        try
        {
            // A byte-order mark, comments and trailing commas are how editors leave a file; none is damage.
            var json = bytes.AsMemory();
            if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
            using var doc = JsonDocument.Parse(json, Lenient);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Number when p.Value.TryGetInt64(out var n):
                        _ints[p.Name] = n;
                        break;
                    case JsonValueKind.Number:
                        // A fraction or a number too large for 64 bits: the nearest whole value, said once;
                        // one beyond any number (1e400) is no value at all, and the game's default stands.
                        if (p.Value.TryGetDouble(out var d) && double.IsFinite(d))
                        {
                            _ints[p.Name] = (long)Math.Clamp(Math.Truncate(d), long.MinValue, long.MaxValue);
                            _log?.Warning($"the saved value '{DebugLog.Echo(p.Name)}' in {path} is {DebugLog.Echo(p.Value.GetRawText())}, not a whole number; it is read as {_ints[p.Name]}");
                        }
                        else
                        {
                            _log?.Warning($"the saved value '{DebugLog.Echo(p.Name)}' in {path} is {DebugLog.Echo(p.Value.GetRawText())}, beyond any number; the game's default is used");
                        }
                        break;
                    case JsonValueKind.String:
                        _texts[p.Name] = p.Value.GetString() ?? "";
                        break;
                    default:
                        _log?.Error($"the saved value '{DebugLog.Echo(p.Name)}' in {path} is neither a number nor a text; it is ignored");
                        break;
                }
            }
            // A state read whole that could not be written back once the game adds its keys would
            // make every save of the run fail: such a state is not taken up at all. (Written, it
            // may be longer than read: indented, and with its letters escaped.)
            if (bytes.Length > SaveFileAccess.MaxBytes / 8 && WrittenSize() > SaveFileAccess.MaxBytes - GrowthRoom)
            {
                _ints.Clear();
                _texts.Clear();
                _grownTooLarge = true;
                error = $"{bytes.Length} bytes, which the game could not save again with its own keys added";
                return SaveFileRead.TooLarge;
            }
            return SaveFileRead.Read;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or DecoderFallbackException or InvalidOperationException or ArgumentException)
        {
            _ints.Clear();
            _texts.Clear();
            error = DebugLog.Echo(ex.Message.Split('\n')[0]);
            return SaveFileRead.Damaged;
        }
    }

    /// <summary>Moves a damaged file to a free name beside it; false, with the reason in target, when it cannot be moved.</summary>
    private bool MoveAside(string path, out string target)
    {
        var stamp = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
        target = stamp;
        // Any kind of entry takes a name: a folder planted under one is passed over, not moved into.
        for (int i = 1; Path.Exists(target) || File.Exists(target); i++) target = $"{stamp}-{i}";
        try
        {
            _move(path, target);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            target = DebugLog.Echo(ex.Message);
            return false;
        }
    }

    /// <summary>Where the store lives: an explicit folder, else QUILLMERE_DATA_DIR, else XDG_DATA_HOME/Quillmere, else ~/.local/share/Quillmere.</summary>
    public static string ResolveDirectory(string? explicitDir, Func<string, string?> getEnv)
    {
        if (!string.IsNullOrEmpty(explicitDir)) return explicitDir;
        var env = getEnv("QUILLMERE_DATA_DIR");
        if (!string.IsNullOrEmpty(env)) return env;
        var xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, "Quillmere");
        var home = getEnv("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".local", "share", "Quillmere");
    }
}

/// <summary>The running engine's preferences store, for game code.</summary>
public static class Prefs
{
    private static PreferencesStore Store => Engine.RequireCurrent().Prefs;
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static bool TryGetInt(string key, out int value) => Store.TryGetInt(key, out value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void Save() => Store.Save();
}
