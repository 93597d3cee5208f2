namespace Quillmere.Platform;

/// <summary>What the game asks of the machine: language, clocks, thread.</summary>
public sealed class SystemServices
{
    public SystemServices(TimeProvider time, SystemLanguage language)
    {
        TimeProvider = time;
        Language = language;
    }

    public TimeProvider TimeProvider { get; }
    public SystemLanguage Language { get; set; }

    /// <summary>The desktop's own wish for less motion, where it could be read.</summary>
    public bool PrefersReducedMotion { get; set; }

    /// <summary>The desktop around the window (start at log-in, notifications); nothing in a game without one.</summary>
    public IDesktopSession Desktop { get; set; } = NoDesktopSession.Instance;

    /// <summary>How much of the game the player sees, as the window reports it every frame.</summary>
    public WindowAttention Attention { get; set; } = WindowAttention.Focused;
    public DateTimeOffset UtcNow => TimeProvider.GetUtcNow();
    public DateTimeOffset LocalNow => TimeProvider.GetLocalNow();
    public static int CurrentThreadId => Environment.CurrentManagedThreadId;
}

/// <summary>The running engine's system services, for game code.</summary>
public static class SystemInfo
{
    public static SystemLanguage SystemLanguage => Engine.RequireCurrent().System.Language;
    public static bool PrefersReducedMotion => Engine.RequireCurrent().System.PrefersReducedMotion;
    public static IDesktopSession Desktop => Engine.RequireCurrent().System.Desktop;
    public static DateTimeOffset UtcNow => Engine.RequireCurrent().System.UtcNow;
    public static DateTimeOffset LocalNow => Engine.RequireCurrent().System.LocalNow;
    public static int ThreadId => SystemServices.CurrentThreadId;
}
