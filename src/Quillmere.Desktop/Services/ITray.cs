namespace Quillmere.Desktop.Services;

/// <summary>
/// What the tray menu shows, in the player's language: the game makes a new one whenever a text
/// or a state in it changes, and the tray follows.
/// </summary>
internal sealed record TrayMenu(string Show, string Companion, bool CompanionOn, string Sound, bool SoundOn, string Quit, bool RightToLeft)
{
    /// <summary>The entries' ids, the same in every tray (4 is the line above Quit where a tray draws one).</summary>
    public const int ShowId = 1, CompanionId = 2, SoundId = 3, SeparatorId = 4, QuitId = 5;

    /// <summary>What a click on the entry with this id asks of the game; nothing for the line or an unknown id.</summary>
    public static DesktopRequestKind? RequestFor(int id) => id switch
    {
        ShowId => DesktopRequestKind.ShowGame,
        CompanionId => DesktopRequestKind.ToggleCompanion,
        SoundId => DesktopRequestKind.ToggleSound,
        QuitId => DesktopRequestKind.Quit,
        _ => null,
    };
}

/// <summary>
/// The game's icon in the desktop's tray (the notification area), with its menu: show the game,
/// companion mode, sound, quit. The tray's clicks come back as <see cref="DesktopRequest"/>s for
/// the main thread; where the desktop has no tray, nothing is shown.
/// </summary>
internal interface ITray : IDisposable
{
    /// <summary>Shows the icon with this menu, or brings the menu up to date (called on the main thread).</summary>
    void Show(TrayMenu menu);
}

internal sealed class NoTray : ITray
{
    public void Show(TrayMenu menu)
    {
    }

    public void Dispose()
    {
    }
}
