using Quillmere.Desktop.Logging;
using Quillmere.Desktop.Window;
using Quillmere.Platform;

namespace Quillmere.Desktop.Services.Linux;

/// <summary>The base directories a Linux desktop names in its environment (XDG_DATA_HOME and the others, else the home folder's defaults).</summary>
internal static class LinuxFolders
{
    public static DesktopFolders Resolve(Func<string, string?> env)
    {
        var config = WindowState.DefaultPath(env) is { } state ? Path.GetDirectoryName(state) : null;
        return new DesktopFolders(PreferencesStore.ResolveDirectory(null, env), config, RotatingLogFile.Folder(env), PicturesFolder(env));
    }

    /// <summary>$XDG_PICTURES_DIR/Quillmere, else ~/Pictures/Quillmere.</summary>
    public static string? PicturesFolder(Func<string, string?> env)
    {
        var pictures = env("XDG_PICTURES_DIR");
        if (string.IsNullOrWhiteSpace(pictures))
        {
            var home = env("HOME");
            if (string.IsNullOrWhiteSpace(home)) return null;
            pictures = Path.Combine(home, "Pictures");
        }
        return Path.Combine(pictures, "Quillmere");
    }
}
