using System.Globalization;

namespace Quillmere.Data;

/// <summary>
/// What the player does with the pet beyond the shop: its own name, the happiness allowance of
/// stroking and the daily bones of fetch. Kept under keys of its own beside the player's state,
/// and saved with the player's state as soon as they change, so a restart neither resets an
/// allowance nor loses a name.
/// </summary>
public static class PetPlay
{
    public const string NameKey = "PetName";
    public const string StrokeTimesKey = "PetStrokeTimes";
    public const string FetchDayKey = "FetchDay";
    public const string FetchBonesKey = "FetchBones";
    public const string FetchTipDayKey = "FetchTipDay";

    /// <summary>Longest name, in characters as the player sees them.</summary>
    public const int NameLength = 16;

    /// <summary>Happiness points stroking may give in any hour of real time.</summary>
    public const int StrokeLimit = 10;
    public const int StrokeWindowSeconds = 3600;

    /// <summary>Bones a returned ball pays, and the most fetch pays in one local calendar day.</summary>
    public const int FetchPay = 2;
    public const int FetchDayLimit = 60;

    /// <summary>The name the player gave; empty means the pet goes by its breed's name.</summary>
    public static string PetName = "";

    public static int FetchDay;
    public static int FetchBones;
    public static int FetchTipDay;

    // Times (UTC seconds) of the strokes that counted, oldest first; at most the limit.
    private static readonly long[] Strokes = new long[StrokeLimit];
    private static int _strokeCount;

    public static void Reset()
    {
        PetName = "";
        FetchDay = FetchBones = FetchTipDay = 0;
        _strokeCount = 0;
    }

    public static void Load()
    {
        // A saved name follows the name panel's rule too (a hand-edited save may hold anything):
        // what the panel would not keep is dropped, once, with one line, and the save follows.
        var savedName = Prefs.GetString(NameKey, "");
        PetName = CleanName(savedName);
        if (PetName != savedName)
        {
            Debug.LogWarning($"the saved pet name ({savedName.Length} characters) does not follow the name rule; it is read as \"{PetName}\"");
            if (PetName.Length == 0) Prefs.DeleteKey(NameKey);
            else Prefs.SetString(NameKey, PetName);
        }
        FetchDay = Prefs.GetInt(FetchDayKey, 0);
        FetchBones = Math.Clamp(Prefs.GetInt(FetchBonesKey, 0), 0, FetchDayLimit);
        FetchTipDay = Prefs.GetInt(FetchTipDayKey, 0);
        _strokeCount = 0;
        var saved = Prefs.GetString(StrokeTimesKey, "");
        foreach (var part in saved.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (_strokeCount == StrokeLimit) break;
            if (long.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out long t)) Strokes[_strokeCount++] = t;
        }
    }

    // ---- name ----

    /// <summary>The pet's name as shown: the given name, else the breed's.</summary>
    public static string DisplayName => PetName.Length > 0 ? PetName : BreedName;

    public static string BreedName => DATA.GetLan(DATA.DogList.Dog, PUB.Name) ?? "";

    private static readonly System.Buffers.SearchValues<char> NotInNames = System.Buffers.SearchValues.Create(
        "\0\u0001\u0002\u0003\u0004\u0005\u0006\u0007\b\t\n\u000b\f\r\u000e\u000f\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001a\u001b\u001c\u001d\u001e\u001f"
        + "\u007f\u0080\u0081\u0082\u0083\u0084\u0085\u0086\u0087\u0088\u0089\u008a\u008b\u008c\u008d\u008e\u008f\u0090\u0091\u0092\u0093\u0094\u0095\u0096\u0097\u0098\u0099\u009a\u009b\u009c\u009d\u009e\u009f"
        + "\u202a\u202b\u202c\u202d\u202e\u2066\u2067\u2068\u2069");

    /// <summary>Trims the typed text and keeps its first 16 characters (a letter with its marks counts once).</summary>
    public static string CleanName(string? typed)
    {
        var s = (typed ?? "").Trim();
        // Control characters (a pasted line break) have no place in a name, nor the marks that
        // turn the direction of the text after them around (they would reverse the lines the name
        // is shown in).
        if (s.AsSpan().IndexOfAny(NotInNames) >= 0)
        {
            var b = new System.Text.StringBuilder(s.Length);
            foreach (var c in s) if (!NotInNames.Contains(c)) b.Append(c);
            s = b.ToString().Trim();
        }
        var info = new StringInfo(s);
        if (info.LengthInTextElements > NameLength) s = info.SubstringByTextElements(0, NameLength).TrimEnd();
        return s;
    }

    /// <summary>Keeps the typed name (the breed's own name, or nothing, means no name of its own) and saves it.</summary>
    public static void Rename(string? typed)
    {
        var name = CleanName(typed);
        if (name == BreedName) name = "";
        PetName = name;
        if (name.Length == 0) Prefs.DeleteKey(NameKey);
        else Prefs.SetString(NameKey, name);
        PUB.DataSave();
    }

    // ---- stroking ----

    /// <summary>How many strokes may still count now.</summary>
    public static int StrokesLeft(long now)
    {
        Forget(now);
        return StrokeLimit - _strokeCount;
    }

    /// <summary>A stroke at this time: true (and saved) when it still fits the hour's allowance.</summary>
    public static bool TryStroke(long now)
    {
        Forget(now);
        if (_strokeCount >= StrokeLimit) return false;
        Strokes[_strokeCount++] = now;
        var b = new System.Text.StringBuilder();
        for (int i = 0; i < _strokeCount; i++)
        {
            if (i > 0) b.Append(',');
            b.Append(Strokes[i].ToString(CultureInfo.InvariantCulture));
        }
        Prefs.SetString(StrokeTimesKey, b.ToString());
        PUB.DataSave();
        return true;
    }

    // Drops strokes older than the window; one dated after now (the clock went back) drops too,
    // so a changed clock never blocks stroking for longer than an hour.
    private static void Forget(long now)
    {
        int kept = 0;
        for (int i = 0; i < _strokeCount; i++)
        {
            long age = now - Strokes[i];
            if (age >= 0 && age < StrokeWindowSeconds) Strokes[kept++] = Strokes[i];
        }
        _strokeCount = kept;
    }

    // ---- fetch ----

    /// <summary>The local calendar day as one number, 20260601.</summary>
    public static int DayNumber(DateTimeOffset local) => local.Year * 10000 + local.Month * 100 + local.Day;

    /// <summary>Bones a returned ball earns on this local day (2, or 0 once the day's 60 are paid); counted and saved.</summary>
    public static int EarnFetch(DateTimeOffset local)
    {
        int day = DayNumber(local);
        if (day != FetchDay)
        {
            FetchDay = day;
            FetchBones = 0;
        }
        int pay = Math.Min(FetchPay, FetchDayLimit - FetchBones);
        FetchBones += pay;
        Prefs.SetInt(FetchDayKey, FetchDay);
        Prefs.SetInt(FetchBonesKey, FetchBones);
        PUB.DataSave();
        return pay;
    }

    /// <summary>True once a day, on the first fetch that pays nothing: the player is told why.</summary>
    public static bool TellFetchLimit(DateTimeOffset local)
    {
        int day = DayNumber(local);
        if (FetchTipDay == day) return false;
        FetchTipDay = day;
        Prefs.SetInt(FetchTipDayKey, day);
        PUB.DataSave();
        return true;
    }
}
