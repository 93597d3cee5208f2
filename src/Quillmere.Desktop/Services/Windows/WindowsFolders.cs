using Quillmere.Desktop.Native;

namespace Quillmere.Desktop.Services.Windows;

/// <summary>
/// Where a Windows program keeps its files: the save, the window's state and the ad settings in
/// the roaming application data (so they follow the player to another machine of the same
/// account), the log in the local application data (it belongs to this machine), the screenshots
/// in the Pictures folder. Each is the shell's known folder, wherever the player has moved it, not
/// a path built from the home folder.
/// </summary>
internal static class WindowsFolders
{
    public const string AppFolder = "Quillmere";

    public static DesktopFolders Resolve(Func<Guid, string?> knownFolder)
    {
        string? Under(Guid id, params string[] parts)
        {
            var root = knownFolder(id);
            // A known folder is always a full path; anything else is not trusted with the save.
            if (root is null || !IsFullPath(root)) return null;
            return root.TrimEnd('\\', '/') + "\\" + string.Join('\\', parts);
        }
        var roaming = Under(Shell32.RoamingAppData, AppFolder);
        return new DesktopFolders(roaming, roaming, Under(Shell32.LocalAppData, AppFolder, "Logs"), Under(Shell32.Pictures, AppFolder));
    }

    /// <summary>A drive's path (C:\...) or a share's (\\server\share...), told apart as Windows does on any system the rules are checked on.</summary>
    public static bool IsFullPath(string path) =>
        (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/')
        || (path.Length >= 3 && path[0] is '\\' && path[1] is '\\' && path[2] is not ('\\' or '.'));
}
