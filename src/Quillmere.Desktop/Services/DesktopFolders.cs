namespace Quillmere.Desktop.Services;

/// <summary>
/// Where the game keeps its files on this system: the save (<see cref="Data"/>), the window's
/// state and the ad settings (<see cref="Config"/>), the log (<see cref="Logs"/>) and the
/// screenshots (<see cref="Pictures"/>). A folder is null when the system names no place for it;
/// the game then goes without that file and says so.
/// </summary>
internal sealed record DesktopFolders(string? Data, string? Config, string? Logs, string? Pictures)
{
    public const string DataVariable = "QUILLMERE_DATA_DIR";

    /// <summary>The save folder for this run: --data-dir first, then QUILLMERE_DATA_DIR, then the system's place.</summary>
    public string? DataFor(string? explicitDir, Func<string, string?> env)
    {
        if (!string.IsNullOrEmpty(explicitDir)) return explicitDir;
        var given = env(DataVariable);
        return !string.IsNullOrEmpty(given) ? given : Data;
    }
}
