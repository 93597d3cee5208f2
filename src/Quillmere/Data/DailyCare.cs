namespace Quillmere.Data;

/// <summary>
/// The daily care card: each local day four goals (feed, give water, play or fetch, pet) tick
/// themselves as the player does them. Finishing the card once a day owes one gift drop and
/// counts towards a streak of days in a row; a missed day only starts the streak again. Kept
/// under keys of its own; nothing here touches the needs, the currencies or the odds.
/// </summary>
public static class DailyCare
{
    public const string DayKey = "DailyDay";
    public const string GoalsKey = "DailyGoals";
    public const string DoneDayKey = "DailyDoneDay";
    public const string StreakKey = "DailyStreak";
    public const string GiftDayKey = "DailyGiftDay";

    public const int Feed = 1, Water = 2, Play = 4, Pet = 8, All = 15;

    /// <summary>The card's goals in the order they are shown.</summary>
    public static readonly int[] Goals = [Feed, Water, Play, Pet];

    public const int TitleText = 3101;
    public const int StreakText = 3102;
    public const int HowText = 3103;
    public const int DoneText = 3104;
    /// <summary>How petting is done: a stroke back and forth or P, which a plain click on the dog is not.</summary>
    public const int PetHowText = 3105;

    /// <summary>The local day (yyyymmdd) the goals belong to, and the goals done on it.</summary>
    public static int Day { get; private set; }
    public static int Done { get; private set; }

    /// <summary>The last day the card was finished, the days in a row up to it, and the last day whose gift was collected.</summary>
    public static int DoneDay { get; private set; }
    public static int Streak { get; private set; }
    public static int GiftDay { get; private set; }

    /// <summary>Raised when a goal ticks or the card is finished, so the card on screen can follow.</summary>
    public static event Action? Changed;

    /// <summary>Raised once when the day's card is finished.</summary>
    public static event Action? Finished;

    public static void Reset()
    {
        Day = Done = DoneDay = Streak = GiftDay = 0;
        Changed = null;
        Finished = null;
    }

    public static void Load()
    {
        Day = Prefs.GetInt(DayKey, 0);
        Done = Prefs.GetInt(GoalsKey, 0) & All;
        DoneDay = Prefs.GetInt(DoneDayKey, 0);
        Streak = Math.Max(0, Prefs.GetInt(StreakKey, 0));
        GiftDay = Prefs.GetInt(GiftDayKey, 0);
        if (DoneDay > 0 && Streak == 0) Streak = 1;
    }

    public static int GoalOf(CareKind kind) => kind switch
    {
        CareKind.Feed => Feed,
        CareKind.Water => Water,
        CareKind.Play or CareKind.Fetch => Play,
        _ => Pet,
    };

    /// <summary>The goals done on this local day (a new day starts with none).</summary>
    public static int DoneOn(DateTimeOffset local) => Day == PetPlay.DayNumber(local) ? Done : 0;

    /// <summary>The streak as it stands on this local day: kept through today and yesterday, 0 after a missed day.</summary>
    public static int StreakOn(DateTimeOffset local)
    {
        int today = PetPlay.DayNumber(local), yesterday = PetPlay.DayNumber(local.AddDays(-1));
        return DoneDay == today || DoneDay == yesterday ? Streak : 0;
    }

    /// <summary>A finished card whose gift has not been collected yet.</summary>
    public static bool GiftOwed => DoneDay > GiftDay;

    /// <summary>Ticks the goal of an act of care; the fourth goal of a day finishes the card.</summary>
    public static void Tick(CareKind kind, DateTimeOffset local)
    {
        int today = PetPlay.DayNumber(local);
        if (today != Day)
        {
            Day = today;
            Done = 0;
        }
        int goal = GoalOf(kind);
        if ((Done & goal) != 0) return;
        Done |= goal;
        Prefs.SetInt(DayKey, Day);
        Prefs.SetInt(GoalsKey, Done);
        // Once a local day: a clock set back to a day before the last finished one gives nothing again.
        if (Done == All && today > DoneDay)
        {
            Streak = DoneDay == PetPlay.DayNumber(local.AddDays(-1)) ? Streak + 1 : 1;
            DoneDay = today;
            Prefs.SetInt(DoneDayKey, DoneDay);
            Prefs.SetInt(StreakKey, Streak);
            PUB.DataSave();
            Changed?.Invoke();
            Finished?.Invoke();
            return;
        }
        PUB.DataSave();
        Changed?.Invoke();
    }

    /// <summary>The owed gift drop was collected.</summary>
    public static void GiftCollected()
    {
        if (!GiftOwed) return;
        GiftDay = DoneDay;
        Prefs.SetInt(GiftDayKey, GiftDay);
        PUB.DataSave();
    }
}
