namespace Quillmere.Settings;

/// <summary>
/// The player's own settings beyond the pet's state, under keys of their own: how loud the music
/// and the other sounds are (0 to 100; the HUD's sound switch still silences both), and less
/// motion, which follows the desktop's wish until the player sets it.
/// </summary>
public static class PlayerSettings
{
    public const string MusicKey = "MusicVolume";
    public const string EffectsKey = "EffectsVolume";
    public const string ReducedMotionKey = "ReducedMotion";
    public const int FullVolume = 100;

    public static int MusicVolume = FullVolume;
    public static int EffectsVolume = FullVolume;

    /// <summary>-1 follows the desktop, 0 full motion, 1 less motion.</summary>
    public static int MotionChoice = -1;

    /// <summary>Less motion is on: chosen by the player, else asked for by the desktop.</summary>
    public static bool ReducedMotion => MotionChoice < 0 ? Engine.Current?.System.PrefersReducedMotion == true : MotionChoice == 1;

    public static void Reset()
    {
        MusicVolume = EffectsVolume = FullVolume;
        MotionChoice = -1;
    }

    /// <summary>Reads the keys where present; a value out of range is named in one error line and clamped.</summary>
    public static void Load()
    {
        MusicVolume = Volume(MusicKey, MusicVolume);
        EffectsVolume = Volume(EffectsKey, EffectsVolume);
        if (Prefs.HasKey(ReducedMotionKey))
        {
            int v = Prefs.GetInt(ReducedMotionKey, 0);
            if (v is not (0 or 1)) Debug.LogError($"saved {ReducedMotionKey} {v} is neither 0 nor 1; following the desktop");
            MotionChoice = v is 0 or 1 ? v : -1;
        }
        ApplyMotion();
    }

    private static int Volume(string key, int fallback)
    {
        if (!Prefs.HasKey(key)) return fallback;
        int v = Prefs.GetInt(key, fallback);
        if (v is >= 0 and <= FullVolume) return v;
        int clamped = Math.Clamp(v, 0, FullVolume);
        Debug.LogError($"saved {key} {v} is outside 0 to {FullVolume}; using {clamped}");
        return clamped;
    }

    /// <summary>Sets both volumes, heard at once; the store is written by <see cref="Save"/>.</summary>
    public static void SetVolumes(int music, int effects)
    {
        MusicVolume = Math.Clamp(music, 0, FullVolume);
        EffectsVolume = Math.Clamp(effects, 0, FullVolume);
        Prefs.SetInt(MusicKey, MusicVolume);
        Prefs.SetInt(EffectsKey, EffectsVolume);
        AudioManager.Instance?.ApplyVolumes();
    }

    public static void SetReducedMotion(bool on)
    {
        MotionChoice = on ? 1 : 0;
        Prefs.SetInt(ReducedMotionKey, MotionChoice);
        ApplyMotion();
    }

    /// <summary>Writes the store to disk (atomically, as every save).</summary>
    public static void Save() => Prefs.Save();

    public static void ApplyMotion()
    {
        if (Engine.Current is { } engine) engine.MotionChoice = MotionChoice < 0 ? null : MotionChoice == 1;
    }
}
