namespace Quillmere.Data;

/// <summary>
/// The player's state: currencies, the pet and its needs (JiE hunger, KouKe thirst, KaiXin
/// happiness), language, sound and scene; the cans are saved under the key "Gift". Loaded once at
/// start-up, changed in place by every screen, and written whole by <see cref="DataSave"/> and at
/// the end of any frame that changed it (<see cref="SaveAtFrameEnd"/>).
/// </summary>
public static class PUB
{
    public const int DefaultInterval = 60;

    public static int TKType;
    public static int Bone = 300;
    public static int Can;
    public static int Name;
    public static int AiHao = 51;
    public static int Age = 1;
    public static int JiE = 80;
    public static int KouKe = 80;
    public static int KaiXin = 80;
    public static string Lan = "zh";
    public static int FirstEnter;
    public static int Sound = 1;
    public static int DOG;
    public static int Scene = 301;
    public static int time_JianGe = DefaultInterval;

    /// <summary>What the last start-up's offline fall did, for the welcome-back tip.</summary>
    public static AwayReport LastAway;

    public static void Reset()
    {
        TKType = 0;
        Bone = 300;
        Can = 0;
        Name = 0;
        AiHao = 51;
        Age = 1;
        JiE = KouKe = KaiXin = 80;
        Lan = "zh";
        FirstEnter = 0;
        Sound = 1;
        DOG = 0;
        Scene = 301;
        time_JianGe = DefaultInterval;
        LastAway = default;
        _tracking = false;
        _writeAsked = false;
    }

    /// <summary>Current UTC time in whole seconds since 1970.</summary>
    public static long GetCurrentTimestamp() => SystemInfo.UtcNow.ToUnixTimeSeconds();

    /// <summary>Loads the state (an absent key keeps the field's current value) and applies the offline fall.</summary>
    public static void DataLoad()
    {
        // A new player has no save time: there was no time away, so the puppy starts at its defaults.
        // Before the first adoption the HUD's timed save writes one too, yet no dog was left alone.
        bool saved = Prefs.HasKey("LastExitTime");
        // A save time that is no number (edited by hand) tells nothing of the time away: none is counted.
        if (saved && !Prefs.TryGetInt("LastExitTime", out _))
        {
            Debug.LogWarning($"the saved LastExitTime \"{DebugLog.Echo(Prefs.GetString("LastExitTime"))}\" is not a time; it counts as no time away");
            saved = false;
        }
        long lastExit = saved ? Prefs.GetInt("LastExitTime", 0) : 0;
        Bone = Prefs.GetInt("Bone", Bone);
        Can = Prefs.GetInt("Gift", Can);
        Name = Prefs.GetInt("Name", Name);
        AiHao = Prefs.GetInt("AiHao", AiHao);
        Age = Prefs.GetInt("Age", Age);
        JiE = Prefs.GetInt("JiE", JiE);
        KouKe = Prefs.GetInt("KouKe", KouKe);
        KaiXin = Prefs.GetInt("KaiXin", KaiXin);
        Lan = Prefs.GetString("Lan", Lan);
        FirstEnter = Prefs.GetInt("FirstEnter", FirstEnter);
        Sound = Prefs.GetInt("Sound", Sound);
        DOG = Prefs.GetInt("DOG", DOG);
        Scene = Prefs.GetInt("Scene", Scene);
        time_JianGe = Prefs.GetInt("time_JianGe", time_JianGe);
        Repair();
        ApplyLanguage();
        if (saved && FirstEnter != 0) ApplyOfflineFall(lastExit, GetCurrentTimestamp());
        else LastAway = default;
        // From here on a change of the state is saved at the end of its frame; the state as loaded is not a change.
        Remember();
    }

    /// <summary>
    /// Hands <see cref="Lan"/> to the engine, which owns the language in use: every open screen
    /// fills its labels again and the window shapes text in it. Called wherever Lan is chosen.
    /// </summary>
    public static void ApplyLanguage()
    {
        if (Engine.Current is { } engine) engine.Language = Lan;
    }

    /// <summary>
    /// Lowers the needs by one point per whole interval since the last save. The stored time is
    /// the low 32 bits of the save time, so it is widened back next to the current time.
    /// A save time in the future (the clock was set back) counts as no time away.
    /// </summary>
    public static void ApplyOfflineFall(long storedLastExit, long now)
    {
        long last = storedLastExit;
        if (last != 0)
        {
            // Undo the 32-bit cut: pick the value with those low bits nearest to now.
            long high = now & ~0xFFFFFFFFL;
            long candidate = high | (uint)(int)storedLastExit;
            if (candidate > now + (1L << 31)) candidate -= 1L << 32;
            else if (candidate < now - (1L << 31)) candidate += 1L << 32;
            last = candidate;
        }
        // Widened before 1970, the save time has wrapped (a clock set decades back): no time away,
        // as for a save time in the future.
        long elapsed = last < 0 ? 0 : Math.Max(0, now - last);
        long units = time_JianGe > 0 ? elapsed / time_JianGe : 0;
        int before1 = JiE, before2 = KouKe, before3 = KaiXin;
        JiE = Fall(JiE, units);
        KouKe = Fall(KouKe, units);
        KaiXin = Fall(KaiXin, units);
        LastAway = new AwayReport(last == 0 ? 0 : elapsed, units, before1 - JiE, before2 - KouKe, before3 - KaiXin);
    }

    private static int Fall(int value, long units) => (int)Math.Max(0, value - units);

    /// <summary>Values no play can produce (a hand-edited or damaged save) are put right, each with one error line.</summary>
    private static void Repair()
    {
        if (time_JianGe < 1)
        {
            Debug.LogError($"the saved interval time_JianGe={time_JianGe} is not a positive number of seconds; {DefaultInterval} is used");
            time_JianGe = DefaultInterval;
        }
        JiE = Clamp("JiE", JiE, 0, 100);
        KouKe = Clamp("KouKe", KouKe, 0, 100);
        KaiXin = Clamp("KaiXin", KaiXin, 0, 100);
        Bone = Clamp("Bone", Bone, 0, int.MaxValue);
        Can = Clamp("Gift", Can, 0, int.MaxValue);
        if (!DATA.IsLanguage(Lan))
        {
            var fallback = JiaZaiManager.DetectLanguage(SystemInfo.SystemLanguage);
            Debug.LogError($"the saved value Lan=\"{DebugLog.Echo(Lan)}\" is not one of the game's ten languages; \"{fallback}\" is used");
            Lan = fallback;
        }
        if (DATA.ShopDataList.Length > 0)
        {
            var scene = DATA.Shop(Scene);
            if (scene is null || scene.type != 4)
            {
                Debug.LogError($"the saved value Scene={Scene} is not a background scene; 301 is used");
                Scene = 301;
            }
        }
        if (DOG != 0 && DATA.DogList.Dog.Length > 0 && DATA.Breed(DOG) is null)
        {
            int first = DATA.DogList.Dog[0].id;
            Debug.LogError($"the saved value DOG={DOG} is not a breed; breed {first} is used");
            DOG = first;
            if (DATA.Breed(Name) is null) Name = first;
        }
    }

    private static int Clamp(string key, int value, int min, int max)
    {
        if (value >= min && value <= max) return value;
        int fixedValue = Math.Clamp(value, min, max);
        Debug.LogError($"the saved value {key}={value} is out of range; {fixedValue} is used");
        return fixedValue;
    }

    // The values last handed to the store, compared field by field at each frame's end (which
    // allocates nothing), so any change of the state reaches the disk within the frame it was made.
    private static bool _tracking;
    private static bool _writeAsked;
    private static int _sBone, _sCan, _sName, _sAiHao, _sAge, _sJiE, _sKouKe, _sKaiXin, _sFirstEnter, _sSound, _sDOG, _sScene, _sInterval;
    private static string _sLan = "";

    /// <summary>
    /// Saves the whole state and the save time. Asked during a frame, the state goes to the store
    /// now and to the disk once at the frame's end, so an exchange of one currency for the other
    /// is written whole and several asks in one frame write once; asked between frames (quitting)
    /// it is written at once.
    /// </summary>
    public static void DataSave()
    {
        Store();
        if (Engine.Current is { InFrame: true }) _writeAsked = true;
        else Prefs.Save();
    }

    /// <summary>The end of a frame: writes the state when it was asked for or when any field changed since the last save.</summary>
    public static void SaveAtFrameEnd()
    {
        if (!_tracking) return;
        if (Changed()) Store();
        else if (!_writeAsked) return;
        _writeAsked = false;
        Prefs.Save();
    }

    private static bool Changed() =>
        Bone != _sBone || Can != _sCan || Name != _sName || AiHao != _sAiHao || Age != _sAge
        || JiE != _sJiE || KouKe != _sKouKe || KaiXin != _sKaiXin || FirstEnter != _sFirstEnter
        || Sound != _sSound || DOG != _sDOG || Scene != _sScene || time_JianGe != _sInterval
        || !string.Equals(Lan, _sLan, StringComparison.Ordinal);

    private static void Remember()
    {
        _tracking = true;
        (_sBone, _sCan, _sName, _sAiHao, _sAge) = (Bone, Can, Name, AiHao, Age);
        (_sJiE, _sKouKe, _sKaiXin, _sFirstEnter) = (JiE, KouKe, KaiXin, FirstEnter);
        (_sSound, _sDOG, _sScene, _sInterval, _sLan) = (Sound, DOG, Scene, time_JianGe, Lan);
    }

    /// <summary>Hands the whole state and the save time to the store (in memory).</summary>
    private static void Store()
    {
        Remember();
        int now = unchecked((int)GetCurrentTimestamp());
        Prefs.SetInt("Bone", Bone);
        Prefs.SetInt("Gift", Can);
        Prefs.SetInt("Name", Name);
        Prefs.SetInt("AiHao", AiHao);
        Prefs.SetInt("Age", Age);
        Prefs.SetInt("JiE", JiE);
        Prefs.SetInt("KouKe", KouKe);
        Prefs.SetInt("KaiXin", KaiXin);
        Prefs.SetString("Lan", Lan);
        Prefs.SetInt("FirstEnter", FirstEnter);
        Prefs.SetInt("Sound", Sound);
        Prefs.SetInt("DOG", DOG);
        Prefs.SetInt("Scene", Scene);
        Prefs.SetInt("time_JianGe", time_JianGe);
        Prefs.SetInt("LastExitTime", now);
    }
}

/// <summary>How long the player was away and how many points each need lost meanwhile.</summary>
public readonly record struct AwayReport(long Seconds, long Intervals, int JiELost, int KouKeLost, int KaiXinLost);
