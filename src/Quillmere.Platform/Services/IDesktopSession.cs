namespace Quillmere.Platform;

/// <summary>Whether the game can start with the player's session, and if not, why.</summary>
public enum LoginStart
{
    /// <summary>The switch works: the installed program can be started at log-in.</summary>
    Available,

    /// <summary>The game runs from a build folder, not installed: there is no program to start.</summary>
    NotInstalled,

    /// <summary>This system has no place for it that the game knows.</summary>
    Unsupported,
}

/// <summary>How much of the game the player can see: the reminders wait until they are looking elsewhere.</summary>
public enum WindowAttention
{
    /// <summary>The full window has the focus.</summary>
    Focused,

    /// <summary>The full window is shown but another window has the focus.</summary>
    Unfocused,

    /// <summary>The window is minimised.</summary>
    Minimised,

    /// <summary>Only the dog is on the desktop (companion mode).</summary>
    Companion,
}

/// <summary>
/// What the game may ask of the desktop around its window. The desktop program gives one for its
/// system; a game without a desktop (headless, tests) gets <see cref="NoDesktopSession"/>, where
/// nothing is available and nothing happens.
/// </summary>
public interface IDesktopSession
{
    /// <summary>Whether "Start when I log in" can be offered here.</summary>
    LoginStart LoginStart { get; }

    /// <summary>The game starts with the session now (its entry is in place).</summary>
    bool StartsAtLogin { get; }

    /// <summary>Puts the log-in entry in place or removes it; false with the reason when that failed.</summary>
    bool SetStartAtLogin(bool enabled, out string? problem);

    /// <summary>Shows a notification on the desktop; quietly nothing where the desktop has no notification service.</summary>
    void Notify(DesktopNotice notice);
}

/// <summary>No desktop: nothing offered.</summary>
public sealed class NoDesktopSession : IDesktopSession
{
    public static readonly NoDesktopSession Instance = new();

    public LoginStart LoginStart => LoginStart.Unsupported;

    public bool StartsAtLogin => false;

    public bool SetStartAtLogin(bool enabled, out string? problem)
    {
        problem = "this system offers no start at log-in";
        return false;
    }

    public void Notify(DesktopNotice notice)
    {
    }
}

/// <summary>
/// One desktop notification: a title and a line in the player's language, a picture (a resource
/// path such as <c>Dog/1</c>) and one action whose label is given; choosing the action brings the
/// game forward and opens the shop on <see cref="ShopTab"/> (1 food, 2 drinks, 3 toys).
/// </summary>
public sealed record DesktopNotice(string Title, string Body, string Picture, string ActionLabel, int ShopTab);
