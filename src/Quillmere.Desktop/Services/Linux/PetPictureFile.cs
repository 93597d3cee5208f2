using Quillmere.Desktop.Pictures;

namespace Quillmere.Desktop.Services.Linux;

/// <summary>
/// A picture of the game as a PNG file that other programs can show (a notification's image, the
/// tray's icon): rasterised once from the game's SVG into the cache folder
/// (<c>$XDG_CACHE_HOME/Quillmere</c>, else <c>~/.cache/Quillmere</c>), written beside and renamed
/// into place. Called on workers only.
/// </summary>
internal static class PetPictureFile
{
    public const int Side = 128;

    public static string? CacheFolder(Func<string, string?> env)
    {
        var cache = env("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(cache) && Path.IsPathFullyQualified(cache)) return Path.Combine(cache, "Quillmere");
        var home = env("HOME");
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache", "Quillmere");
    }

    /// <summary>The PNG of the resource picture (such as <c>Dog/1</c>), made when missing; null where it cannot be.</summary>
    public static string? For(string assets, string picture, Func<string, string?> env)
    {
        var folder = CacheFolder(env);
        if (folder is null) return null;
        var name = picture.Replace('/', '-');
        if (name.Length == 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains("..", StringComparison.Ordinal)) return null;
        var svg = Path.Combine(assets, picture + ".svg");
        var png = Path.Combine(folder, name + "-" + Side.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");
        try
        {
            if (File.Exists(png) && new FileInfo(png).LinkTarget is null && File.GetLastWriteTimeUtc(png) >= File.GetLastWriteTimeUtc(svg)) return png;
            if (!File.Exists(svg)) return null;
            using var drawing = new SvgPicture(svg);
            var image = Window.GameWindow.Square(drawing, Side);
            Directory.CreateDirectory(folder);
            var temp = png + ".tmp-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            PictureFiles.SavePng(image, temp);
            File.Move(temp, png, overwrite: true);
            return png;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
    }
}
