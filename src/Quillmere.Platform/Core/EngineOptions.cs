namespace Quillmere.Platform;

/// <summary>Everything an engine needs from outside: where assets and saves live, seed, clocks, language, screen.</summary>
public sealed class EngineOptions
{
    public required string ResourceRoot { get; init; }
    public required string DataDirectory { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;
    public SystemLanguage Language { get; init; } = SystemLanguage.English;
    public float WindowWidth { get; init; } = 1080;
    public float WindowHeight { get; init; } = 1920;
    public TextWriter? LogSink { get; init; } = Console.Error;

    /// <summary>Ordinary log lines reach the sink too; without it only warnings and errors do.</summary>
    public bool VerboseLog { get; init; } = true;
    public IAudioBackend? Audio { get; init; }

    /// <summary>
    /// Options the player gave at launch that only the game understands, by name (the ads mode,
    /// an ad settings file); the engine passes them on without reading them.
    /// </summary>
    public IReadOnlyDictionary<string, string> GameOptions { get; init; } = new Dictionary<string, string>();

    /// <summary>The desktop asks for less motion (its animations are switched off).</summary>
    public bool PrefersReducedMotion { get; init; }

    /// <summary>The desktop around the window; none by default.</summary>
    public IDesktopSession? Desktop { get; init; }
}
