namespace Quillmere.UI;

/// <summary>
/// When a need that runs low reminds the player through the desktop: only while they look
/// elsewhere (the window unfocused, minimised or only the dog on the desktop), only under the
/// low mark, once for each fall under it, at most once an hour for each need, and never at night.
/// </summary>
public static class ReminderRule
{
    /// <summary>The low mark, the same as the dog's thought bubble and drooping ears.</summary>
    public const int Low = 20;

    /// <summary>Seconds between two reminders of one need.</summary>
    public const long Gap = 3600;

    /// <summary>Local hours without reminders: from 22:00 up to 8:00.</summary>
    public const int QuietFrom = 22, QuietUntil = 8;

    public static bool Quiet(int localHour) => localHour >= QuietFrom || localHour < QuietUntil;

    /// <summary>
    /// True when a reminder goes out now. <paramref name="armed"/> says the need has not reminded
    /// since it was last at the low mark or above; <paramref name="last"/> is the Unix second of
    /// its last reminder (0 for never).
    /// </summary>
    public static bool Due(int need, bool armed, WindowAttention attention, int localHour, long last, long now) =>
        need < Low && armed && attention != WindowAttention.Focused && !Quiet(localHour) && (last <= 0 || now - last >= Gap || now < last);
}
