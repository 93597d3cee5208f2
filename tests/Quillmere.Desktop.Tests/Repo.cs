namespace Quillmere.Desktop.Tests;

internal static class Repo
{
    /// <summary>The repository root, found from the test binaries upwards.</summary>
    public static string Root { get; } = Find();

    public static string Fonts => Path.Combine(Root, "assets", "Fonts");

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quillmere.slnx"))) return dir.FullName;
        }
        // Builds placed in an artifacts folder know the tree they came from.
        var assets = Path.GetDirectoryName(Quillmere.Platform.HeadlessHost.FindAssets().TrimEnd('/'));
        if (assets is not null && File.Exists(Path.Combine(assets, "Quillmere.slnx"))) return assets;
        throw new DirectoryNotFoundException("repository root (Quillmere.slnx) not found above " + AppContext.BaseDirectory);
    }
}
