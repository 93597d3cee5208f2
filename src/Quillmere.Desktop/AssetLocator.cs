namespace Quillmere.Desktop;

internal static class AssetLocator
{
    /// <summary>What a start reads from the resource root before anything else can say what is wrong.</summary>
    private static readonly string[] Required = ["Fonts/NotoSans-Regular.ttf", "Data/UI.json", "Dog/1.svg"];

    /// <summary>The first file the game needs that the folder lacks, or null when it has them all.</summary>
    public static string? Missing(string root) => Required.FirstOrDefault(name => !File.Exists(Path.Combine(root, name)));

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
