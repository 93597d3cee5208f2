namespace Quillmere.Platform;

public sealed class HostOptions
{
    /// <summary>The assets folder; by default the nearest "assets" folder above the running program.</summary>
    public string? ResourceRoot { get; init; }

    /// <summary>The folder of the preferences store; by default a new temporary folder.</summary>
    public string? DataDirectory { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>UTC start time of the fake clock; the default is a fixed date so runs repeat.</summary>
    public DateTimeOffset StartTime { get; init; } = new(2026, 6, 1, 9, 0, 0, TimeSpan.Zero);

    public SystemLanguage Language { get; init; } = SystemLanguage.English;
    public float ScreenWidth { get; init; } = 1080;
    public float ScreenHeight { get; init; } = 1920;

    /// <summary>Seconds per frame when stepping.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>The desktop's wish for less motion, as the window would read it.</summary>
    public bool PrefersReducedMotion { get; init; }

    /// <summary>The desktop around the window, as a test fakes it (none by default).</summary>
    public IDesktopSession? Desktop { get; init; }

    /// <summary>Where log lines also go (null: kept only in memory).</summary>
    public TextWriter? LogSink { get; init; }

    /// <summary>The game's own launch options, passed on as the engine's <see cref="EngineOptions.GameOptions"/>.</summary>
    public IReadOnlyDictionary<string, string> GameOptions { get; init; } = new Dictionary<string, string>();
}
