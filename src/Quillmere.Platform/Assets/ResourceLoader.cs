namespace Quillmere.Platform;

/// <summary>
/// Loads assets by path without extension from one resource root and caches them. A folder's
/// load-all lists files in ordinal order of their names, so indices are the same on every run.
/// </summary>
public sealed class ResourceLoader
{
    private readonly Dictionary<(Type, string), Asset?> _cache = new();
    private readonly Engine? _engine;

    public ResourceLoader(string root, Engine? engine = null)
    {
        Root = Path.GetFullPath(root);
        _engine = engine;
    }

    public string Root { get; }

    private static string[] ExtensionsOf(Type t) =>
        t == typeof(Sprite) ? [".svg", ".png"]
        : t == typeof(Layout) ? [".json"]
        : t == typeof(TextAsset) ? [".json", ".txt", ".md"]
        : t == typeof(AudioClip) ? [".wav", ".ogg"]
        : t == typeof(AnimatorController) ? [".controller.json"]
        : t == typeof(AnimationClip) ? [".anim.json"]
        : throw new ArgumentException($"assets of kind {t.Name} cannot be loaded");

    /// <summary>The asset at the path, or null when there is none. A file that exists but is broken throws.</summary>
    public T? Load<T>(string path) where T : Asset
    {
        var key = (typeof(T), path);
        if (_cache.TryGetValue(key, out var cached)) return (T?)cached;
        T? asset = null;
        var full = Resolve(path, ExtensionsOf(typeof(T)));
        if (full is not null) asset = (T)Read(typeof(T), path, full);
        _cache[key] = asset;
        return asset;
    }

    /// <summary>Every asset of the kind directly in the folder, ordered by file name (ordinal).</summary>
    public List<T> LoadAll<T>(string folder) where T : Asset
    {
        var result = new List<T>();
        var dir = SafeCombine(folder);
        if (dir is null || !Directory.Exists(dir)) return result;
        var exts = ExtensionsOf(typeof(T));
        var files = Directory.GetFiles(dir);
        Array.Sort(files, StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in files)
        {
            var name = Path.GetFileName(f);
            foreach (var ext in exts)
            {
                if (!name.EndsWith(ext, StringComparison.Ordinal)) continue;
                var stem = name[..^ext.Length];
                // Another kind's double extension ("x.anim.json") is not a plain ".json" asset.
                if (ext == ".json" && (stem.EndsWith(".anim", StringComparison.Ordinal) || stem.EndsWith(".controller", StringComparison.Ordinal))) break;
                if (!seen.Add(stem)) break;
                var asset = Load<T>(folder.TrimEnd('/') + "/" + stem);
                if (asset is not null) result.Add(asset);
                break;
            }
        }
        return result;
    }

    /// <summary>Full path of a resource path inside the root, or null when it would leave the root.</summary>
    private string? SafeCombine(string path)
    {
        if (path.Contains('\\') || Path.IsPathRooted(path)) return null;
        var full = Path.GetFullPath(Path.Combine(Root, path));
        // A sibling folder that merely starts with the root's name ("assets2") is outside it.
        return full == Root || full.StartsWith(Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    private string? Resolve(string path, string[] exts)
    {
        var baseName = SafeCombine(path);
        if (baseName is null) return null;
        foreach (var ext in exts)
        {
            var f = baseName + ext;
            if (File.Exists(f)) return f;
        }
        return null;
    }

    private Asset Read(Type t, string path, string file)
    {
        Asset a;
        if (t == typeof(TextAsset))
        {
            a = new TextAsset { Text = File.ReadAllText(file) };
        }
        else if (t == typeof(Layout))
        {
            a = LayoutReader.Read(File.ReadAllText(file), RelativeName(file));
        }
        else if (t == typeof(Sprite))
        {
            var s = new Sprite();
            if (file.EndsWith(".svg", StringComparison.Ordinal))
            {
                (s.Width, s.Height) = AssetHeaders.SvgSizeOf(File.ReadAllText(file), RelativeName(file));
                s.IsVector = true;
            }
            else
            {
                using var fs = File.OpenRead(file);
                Span<byte> head = stackalloc byte[24];
                int n = fs.Read(head);
                (s.Width, s.Height) = AssetHeaders.PngSizeOf(head[..n], RelativeName(file));
            }
            a = s;
        }
        else if (t == typeof(AudioClip))
        {
            // Only the headers are read: the device decodes the file itself when the sound first
            // plays, and the music's megabytes read here only to be dropped made the peak of a load.
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            var info = file.EndsWith(".ogg", StringComparison.Ordinal) ? AssetHeaders.OggInfo(stream, RelativeName(file)) : AssetHeaders.WavInfo(stream, RelativeName(file));
            a = new AudioClip { SampleRate = info.Rate, Channels = info.Channels, Length = info.Length };
        }
        else if (t == typeof(AnimationClip))
        {
            a = AnimationClip.Read(File.ReadAllText(file), RelativeName(file));
        }
        else
        {
            a = AnimatorController.Read(File.ReadAllText(file), RelativeName(file), this);
        }
        a.Path = path;
        a.FilePath = file;
        return a;
    }

    /// <summary>The file's path below the resource root, for messages (never a machine's folder).</summary>
    public string RelativeName(string file) => "assets/" + Path.GetRelativePath(Root, file).Replace('\\', '/');
}

/// <summary>The running engine's resource loader, for game code.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : Asset => Engine.RequireCurrent().Resources.Load<T>(path);
    public static List<T> LoadAll<T>(string folder) where T : Asset => Engine.RequireCurrent().Resources.LoadAll<T>(folder);
}
