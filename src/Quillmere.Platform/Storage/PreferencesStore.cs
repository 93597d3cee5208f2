using System.Text;
using System.Text.Json;

namespace Quillmere.Platform;

/// <summary>
/// Whole-number and text values by key in one JSON file. A save never leaves the file half
/// written: the new state goes to a temporary file that is flushed to disk and renamed over the
/// old one, and the previous good copy is kept beside it. A file that cannot be read is moved
/// aside (never deleted), the backup is tried, and the game goes on.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "prefs.json";
    private readonly Dictionary<string, long> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly DebugLog? _log;

    public PreferencesStore(string directory, DebugLog? log)
    {
        Directory = directory;
        _log = log;
        Load();
    }

    public string Directory { get; }
    public string FilePath => Path.Combine(Directory, FileName);
    public string BackupPath => FilePath + ".bak";
    private string TempPath => FilePath + ".tmp";

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_ints.TryGetValue(key, out var v)) return defaultValue;
        // Values are whole numbers of the game's 32-bit fields; anything beyond is clamped, not wrapped.
        return (int)Math.Clamp(v, int.MinValue, int.MaxValue);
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

    /// <summary>Writes every value to disk atomically. A failure is logged and the values stay in memory.</summary>
    public bool Save()
    {
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            var bytes = Serialize();
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // Each rename is atomic: at any moment either the main file or the backup holds a whole state.
            if (File.Exists(FilePath)) File.Move(FilePath, BackupPath, overwrite: true);
            File.Move(TempPath, FilePath, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"could not save the game to {FilePath}: {ex.Message}");
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in _ints) w.WriteNumber(k, v);
            foreach (var (k, v) in _texts) w.WriteString(k, v);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        if (TryRead(FilePath, out var error)) return;
        if (error is not null)
        {
            var aside = MoveAside(FilePath);
            _log?.Error($"the saved game {FilePath} could not be read ({error}); it was moved to {aside} and the backup is tried");
        }
        if (TryRead(BackupPath, out var backupError))
        {
            if (error is not null || !File.Exists(FilePath)) _log?.Info($"the saved game was restored from {BackupPath}");
            return;
        }
        if (backupError is not null)
        {
            var aside = MoveAside(BackupPath);
            _log?.Error($"the backup {BackupPath} could not be read either ({backupError}); it was moved to {aside}; a new game starts");
        }
    }

    // True when the file existed and was read; error set when it existed but was unreadable.
    private bool TryRead(string path, out string? error)
    {
        error = null;
        _ints.Clear();
        _texts.Clear();
        if (!File.Exists(path)) return false;
        try
        {
            var bytes = File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Number when p.Value.TryGetInt64(out var n):
                        _ints[p.Name] = n;
                        break;
                    case JsonValueKind.Number:
                        // A fraction or a number too large for 64 bits: keep the nearest whole value.
                        var d = p.Value.GetDouble();
                        _ints[p.Name] = double.IsFinite(d) ? (long)Math.Clamp(Math.Truncate(d), long.MinValue, long.MaxValue) : 0;
                        break;
                    case JsonValueKind.String:
                        _texts[p.Name] = p.Value.GetString() ?? "";
                        break;
                    default:
                        _log?.Error($"the saved value '{p.Name}' in {path} is neither a number nor a text; it is ignored");
                        break;
                }
            }
            return true;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or IOException or DecoderFallbackException or InvalidOperationException or UnauthorizedAccessException or ArgumentException)
        {
            _ints.Clear();
            _texts.Clear();
            error = ex.Message.Split('\n')[0];
            return false;
        }
    }

    private static string MoveAside(string path)
    {
        var target = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
        for (int i = 1; File.Exists(target); i++) target = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}-{i}";
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return path + " (it could not be moved: " + ex.Message + ")";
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
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void Save() => Store.Save();
}
