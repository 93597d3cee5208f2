using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillmere.Platform;

namespace Quillmere.Desktop.Window;

/// <summary>
/// The window's size, place and full-screen switch, remembered between runs in
/// <c>window.json</c> beside the other settings of the config folder (never in the save, so a
/// save copied to another machine does not drag a window size along). Fields: <c>width</c>,
/// <c>height</c>, <c>x</c>, <c>y</c> (whole pixels) and <c>fullscreen</c> (true or false). Fields
/// this version does not know are kept as they were when the file is written again, so other
/// parts of the window can keep their own choices in the same file.
/// </summary>
public sealed class WindowState
{
    public const string FileName = "window.json";

    /// <summary>A window state is a few dozen bytes; anything far larger is not one.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>Sides outside this range are no window this game opens (the command line's own limits).</summary>
    public const int MinSide = Cli.CommandLineParser.MinSide;
    public const int MaxSide = Cli.CommandLineParser.MaxSide;

    /// <summary>Positions further out than this are no desktop's; a file holding one is damaged.</summary>
    public const int MaxCoordinate = 100_000;

    private static readonly string[] Known = ["width", "height", "x", "y", "fullscreen"];

    private static readonly JsonDocumentOptions Reading = new()
    {
        MaxDepth = 16, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false,
    };

    private readonly JsonObject _others;

    public WindowState()
        : this(new JsonObject())
    {
    }

    private WindowState(JsonObject others) => _others = others;

    /// <summary>The window's inner size in pixels, or null when none is remembered.</summary>
    public (int Width, int Height)? Size { get; set; }

    /// <summary>The window's top-left corner on the desktop, or null when none is remembered.</summary>
    public (int X, int Y)? Position { get; set; }

    public bool Fullscreen { get; set; }

    /// <summary>A field this class does not manage itself, or null when the file has none of that name.</summary>
    public JsonNode? GetOther(string name) => IsKnown(name) ? null : _others[name]?.DeepClone();

    /// <summary>Sets or (with null) removes a field this class does not manage itself.</summary>
    public void SetOther(string name, JsonNode? value)
    {
        if (IsKnown(name)) throw new ArgumentException($"'{name}' is one of the window state's own fields", nameof(name));
        if (value is null) _others.Remove(name);
        else _others[name] = value.DeepClone();
    }

    private static bool IsKnown(string name) => Array.IndexOf(Known, name) >= 0;

    /// <summary>
    /// The file's place: $XDG_CONFIG_HOME/Quillmere/window.json, else ~/.config/Quillmere/window.json;
    /// null when no home is known.
    /// </summary>
    public static string? DefaultPath(Func<string, string?> getEnv)
    {
        var xdg = getEnv("XDG_CONFIG_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Quillmere", FileName);
        var home = getEnv("HOME");
        return string.IsNullOrWhiteSpace(home) ? null : Path.Combine(home, ".config", "Quillmere", FileName);
    }

    /// <summary>
    /// Reads the file. No file gives an empty state quietly; a file that cannot be used (not JSON,
    /// a field of the wrong kind or out of range, a link in the file's place, unreadable) gives an
    /// empty state and one line through <paramref name="log"/>. The file itself is left as it is.
    /// </summary>
    public static WindowState Load(string path, Action<string> log)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null)
            {
                log($"window state: {path} is a link, not a file; it is neither read nor written, the window opens at its default size");
                return new WindowState();
            }
            if (!info.Exists && !Directory.Exists(path)) return new WindowState();
            if (info.Exists && info.Length > MaxBytes) return Ignored(path, $"it is {info.Length} bytes long", log);
            // Read as the save is read: a pipe or device in the file's place must not hang the start.
            if (!Quillmere.Platform.SmallFiles.TryReadText(path, out var text, out var why)) return Ignored(path, why, log);
            return Parse(text, out var reason) ?? Ignored(path, reason!, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Ignored(path, e.Message, log);
        }
    }

    private static WindowState Ignored(string path, string reason, Action<string> log)
    {
        log($"window state: {path} ignored ({reason}); the window opens at its default size");
        return new WindowState();
    }

    /// <summary>The state held by a file's text, or null with the reason it is not one.</summary>
    public static WindowState? Parse(string text, out string? reason)
    {
        reason = null;
        JsonNode? root;
        try
        {
            // Read as the save is read: a byte-order mark (taken off by the reader), comments and
            // trailing commas are how editors leave a file; a field given twice is ambiguous.
            var text0 = text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
            root = JsonNode.Parse(text0, documentOptions: Reading);
        }
        catch (JsonException e)
        {
            reason = "not JSON: " + e.Message.Split('\n')[0];
            return null;
        }
        if (root is not JsonObject obj)
        {
            reason = "not a JSON object";
            return null;
        }

        int? width = null, height = null, x = null, y = null;
        var fullscreen = false;
        if (!Whole(obj, "width", MinSide, MaxSide, ref width, ref reason)
            || !Whole(obj, "height", MinSide, MaxSide, ref height, ref reason)
            || !Whole(obj, "x", -MaxCoordinate, MaxCoordinate, ref x, ref reason)
            || !Whole(obj, "y", -MaxCoordinate, MaxCoordinate, ref y, ref reason))
        {
            return null;
        }
        if (obj["fullscreen"] is { } fs)
        {
            if (fs.GetValueKind() is JsonValueKind.True or JsonValueKind.False) fullscreen = fs.GetValue<bool>();
            else
            {
                reason = "\"fullscreen\" is not true or false";
                return null;
            }
        }
        if ((width is null) != (height is null))
        {
            reason = "it has only one of \"width\" and \"height\"";
            return null;
        }
        if ((x is null) != (y is null))
        {
            reason = "it has only one of \"x\" and \"y\"";
            return null;
        }

        var others = new JsonObject();
        foreach (var (name, value) in obj)
        {
            if (!IsKnown(name)) others[name] = value?.DeepClone();
        }
        return new WindowState(others)
        {
            Size = width is { } w && height is { } h ? (w, h) : null,
            Position = x is { } px && y is { } py ? (px, py) : null,
            Fullscreen = fullscreen,
        };
    }

    private static bool Whole(JsonObject obj, string name, int min, int max, ref int? value, ref string? reason)
    {
        if (!obj.TryGetPropertyValue(name, out var node) || node is null) return true;
        if (node.GetValueKind() == JsonValueKind.Number && node.AsValue().TryGetValue<int>(out var v) && v >= min && v <= max)
        {
            value = v;
            return true;
        }
        reason = $"\"{name}\" is {node.ToJsonString()}, not a whole number from {min} to {max}";
        return false;
    }

    /// <summary>The file's text: the kept fields first, in their order, then this class's own.</summary>
    public string ToJson()
    {
        var obj = new JsonObject();
        foreach (var (name, value) in _others) obj[name] = value?.DeepClone();
        if (Size is { } s)
        {
            obj["width"] = s.Width;
            obj["height"] = s.Height;
        }
        if (Position is { } p)
        {
            obj["x"] = p.X;
            obj["y"] = p.Y;
        }
        obj["fullscreen"] = Fullscreen;
        return obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>
    /// Writes the file atomically: a fresh temporary file beside it, flushed, then renamed over it,
    /// so a crash leaves the old state or the new one, never half of one. A link in the file's
    /// place is left alone. A failure is one line through <paramref name="log"/>; the game goes on.
    /// </summary>
    public bool Save(string path, Action<string> log)
    {
        var temp = path + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (new FileInfo(path).LinkTarget is not null)
            {
                log($"window state: {path} is a link, not a file; the window's size is not remembered");
                return false;
            }
            // A temporary file left by a crash (or a link planted in its name) is removed, not
            // written through: a new file is made with O_EXCL, which never follows a link.
            File.Delete(temp);
            // As the save: on Windows made as itself (a link there is not followed), and moved over
            // the old file with write-through.
            using (var fs = SaveFileAccess.CreateNew(temp))
            {
                fs.Write(Encoding.UTF8.GetBytes(ToJson()));
                fs.Flush(flushToDisk: true);
            }
            SaveFileAccess.Replace(temp, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"window state: could not write {path}: {e.Message}");
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return false;
        }
        try
        {
            // The rename itself reaches the disk only with the folder's own list of names.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Quillmere.Platform.SmallFiles.SyncFolder(dir);
        }
        catch (IOException e)
        {
            log($"window state: {path} was written, but its folder could not be flushed to disk: {e.Message}");
        }
        return true;
    }
}
