using System.Globalization;

namespace Quillmere.Data;

/// <summary>What the player did for the dog: each counts towards the day's care.</summary>
public enum CareKind { Feed, Water, Play, Pet, Fetch }

/// <summary>
/// The bond between the player and the dog: the days together (local calendar days on which the
/// player fed it, gave it water, played, petted or fetched) and the level they make, 1 to 10, each
/// level one day further than the last. Kept under keys of its own beside the player's state, so
/// the pet's described age and needs stay as they are.
/// </summary>
public static class Bond
{
    public const string DaysKey = "BondDays";
    public const string RecentKey = "BondRecentDays";
    public const string TricksShownKey = "BondTricksShown";

    public const int MaxLevel = 10;

    /// <summary>How many of the latest counted days are remembered, so a day is never counted twice.</summary>
    public const int RecentKept = 31;

    /// <summary>Local calendar days with care, counted once each.</summary>
    public static int Days { get; private set; }

    /// <summary>The tricks whose first showing has been celebrated, one bit each by their place in <see cref="Tricks.All"/>.</summary>
    public static int TricksShown { get; private set; }

    /// <summary>Raised after every act of care, on the main thread; the daily card and the album listen.</summary>
    public static event Action<CareKind, DateTimeOffset>? Cared;

    // The latest counted days (yyyymmdd), oldest first.
    private static readonly int[] Recent = new int[RecentKept];
    private static int _recentCount;

    public static void Reset()
    {
        Days = 0;
        TricksShown = 0;
        _recentCount = 0;
        Cared = null;
    }

    public static void Load()
    {
        _recentCount = 0;
        var saved = Prefs.GetString(RecentKey, "");
        foreach (var part in saved.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int day) || !PlausibleDay(day))
            {
                Debug.LogError($"saved {RecentKey} holds \"{part}\", which is no day; it is left out");
                continue;
            }
            Remember(day);
        }
        int days = Prefs.GetInt(DaysKey, 0);
        // The count holds at least the days remembered; a damaged smaller one is raised to them.
        if (days < _recentCount)
        {
            if (Prefs.HasKey(DaysKey)) Debug.LogError($"saved {DaysKey} = {days} is fewer than the {_recentCount} days remembered; it becomes {_recentCount}");
            days = _recentCount;
        }
        Days = days;
        TricksShown = Math.Max(0, Prefs.GetInt(TricksShownKey, 0));
    }

    /// <summary>The first day count of a level: level 1 from the start, level 2 after 1 day, 3 after 3, 4 after 6 … 10 after 45.</summary>
    public static int DaysForLevel(int level)
    {
        level = Math.Clamp(level, 1, MaxLevel);
        return (level - 1) * level / 2;
    }

    public static int LevelFor(int days)
    {
        int level = 1;
        while (level < MaxLevel && days >= DaysForLevel(level + 1)) level++;
        return level;
    }

    public static int Level => LevelFor(Days);

    /// <summary>An act of care at this local time: the day counts (once), then the listeners hear of it.</summary>
    public static void Care(CareKind kind, DateTimeOffset local)
    {
        if (CountDay(PetPlay.DayNumber(local)))
        {
            Prefs.SetInt(DaysKey, Days);
            Prefs.SetString(RecentKey, RecentText());
            PUB.DataSave();
        }
        DailyCare.Tick(kind, local);
        if (kind == CareKind.Fetch) Album.Fetched();
        Cared?.Invoke(kind, local);
    }

    /// <summary>Counts a local day once: true when it was new.</summary>
    /// <remarks>
    /// A day already remembered never counts again, whatever the clock or time zone did. A day
    /// before every remembered one, once 31 are remembered, may have been counted long ago and is
    /// left out; any other day is new, even one before the latest (the clock was set back), so a
    /// day of real care is not lost either.
    /// </remarks>
    public static bool CountDay(int day)
    {
        for (int i = 0; i < _recentCount; i++) if (Recent[i] == day) return false;
        if (_recentCount == RecentKept && day < Recent[0]) return false;
        Remember(day);
        Days++;
        return true;
    }

    /// <summary>Marks a trick's first showing as celebrated, and saves.</summary>
    public static void MarkShown(int trick)
    {
        int bit = 1 << trick;
        if ((TricksShown & bit) != 0) return;
        TricksShown |= bit;
        Prefs.SetInt(TricksShownKey, TricksShown);
        PUB.DataSave();
    }

    public static bool WasShown(int trick) => (TricksShown & (1 << trick)) != 0;

    // Inserts in order, keeping the latest 31.
    private static void Remember(int day)
    {
        for (int i = 0; i < _recentCount; i++) if (Recent[i] == day) return;
        int at = _recentCount;
        while (at > 0 && Recent[at - 1] > day) at--;
        if (_recentCount == RecentKept)
        {
            if (at == 0) return;
            // The oldest goes to make room.
            Array.Copy(Recent, 1, Recent, 0, at - 1);
            Recent[at - 1] = day;
            return;
        }
        Array.Copy(Recent, at, Recent, at + 1, _recentCount - at);
        Recent[at] = day;
        _recentCount++;
    }

    private static string RecentText()
    {
        var b = new System.Text.StringBuilder(_recentCount * 9);
        for (int i = 0; i < _recentCount; i++)
        {
            if (i > 0) b.Append(',');
            b.Append(Recent[i].ToString(CultureInfo.InvariantCulture));
        }
        return b.ToString();
    }

    private static bool PlausibleDay(int day) => day / 10000 is >= 1970 and <= 9999 && day / 100 % 100 is >= 1 and <= 12 && day % 100 is >= 1 and <= 31;
}
