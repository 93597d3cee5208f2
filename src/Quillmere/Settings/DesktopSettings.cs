using System.Globalization;

namespace Quillmere.Settings;

/// <summary>
/// The player's settings for the game's life on the desktop, under keys of their own: whether the
/// reminders are on (save key <c>Reminders</c>, absent: on), and when each need last sent one
/// (<c>ReminderTimes</c>: hunger, thirst and happiness as Unix seconds, 0 for never), so a restart
/// does not send the same reminder again within the hour. Starting at log-in is no save key: the
/// desktop's own entry is the switch, read each time the panel opens.
/// </summary>
public static class DesktopSettings
{
    public const string RemindersKey = "Reminders";
    public const string ReminderTimesKey = "ReminderTimes";

    public static bool Reminders = true;

    /// <summary>Unix seconds of the last reminder of each need: [0] hunger, [1] thirst, [2] happiness.</summary>
    public static readonly long[] LastReminder = new long[3];

    public static void Reset()
    {
        Reminders = true;
        Array.Clear(LastReminder);
    }

    /// <summary>Reads the keys where present; a value that cannot be used is named in one error line and replaced.</summary>
    public static void Load()
    {
        Reset();
        if (Prefs.HasKey(RemindersKey))
        {
            int v = Prefs.GetInt(RemindersKey, 1);
            if (v is not (0 or 1)) Debug.LogError($"saved {RemindersKey} {v} is neither 0 nor 1; reminders stay on");
            Reminders = v != 0;
        }
        var saved = Prefs.GetString(ReminderTimesKey, "");
        if (saved.Length == 0) return;
        var parts = saved.Split(',');
        bool bad = parts.Length != LastReminder.Length;
        for (int i = 0; i < LastReminder.Length && i < parts.Length; i++)
        {
            if (long.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out long t)) LastReminder[i] = t;
            else bad = true;
        }
        if (bad) Debug.LogError($"saved {ReminderTimesKey} \"{saved}\" is not three times; the unreadable ones count as never");
    }

    public static void SetReminders(bool on)
    {
        Reminders = on;
        Prefs.SetInt(RemindersKey, on ? 1 : 0);
        Prefs.Save();
    }

    /// <summary>Notes that need <paramref name="index"/> reminded the player at <paramref name="unixSeconds"/>, and saves.</summary>
    public static void Reminded(int index, long unixSeconds)
    {
        LastReminder[index] = unixSeconds;
        Prefs.SetString(ReminderTimesKey, string.Join(',', LastReminder));
        Prefs.Save();
    }
}
