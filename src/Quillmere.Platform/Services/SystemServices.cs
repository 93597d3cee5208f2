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
    public DateTimeOffset UtcNow => TimeProvider.GetUtcNow();
    public DateTimeOffset LocalNow => TimeProvider.GetLocalNow();
    public static int CurrentThreadId => Environment.CurrentManagedThreadId;
}

/// <summary>The running engine's system services, for game code.</summary>
public static class SystemInfo
{
    public static SystemLanguage SystemLanguage => Engine.RequireCurrent().System.Language;
    public static bool PrefersReducedMotion => Engine.RequireCurrent().System.PrefersReducedMotion;
    public static DateTimeOffset UtcNow => Engine.RequireCurrent().System.UtcNow;
    public static DateTimeOffset LocalNow => Engine.RequireCurrent().System.LocalNow;
    public static int ThreadId => SystemServices.CurrentThreadId;
}
