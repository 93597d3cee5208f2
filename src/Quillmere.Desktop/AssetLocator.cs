namespace Quillmere.Desktop;

internal static class AssetLocator
{
    /// <summary>
    /// The resource root: the one named on the command line, else the nearest "assets" folder
    /// with data tables at or above the program (a build output sits below the repository).
    /// </summary>
    public static string? Find(string? given)
    {
        if (!string.IsNullOrEmpty(given)) return Directory.Exists(given) ? Path.GetFullPath(given) : null;
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "Fonts"))) return candidate;
            }
        }
        try
        {
            // A build placed outside the tree still knows the tree it was built from.
            return Quillmere.Platform.HeadlessHost.FindAssets();
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
    }
}
