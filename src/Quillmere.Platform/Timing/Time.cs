/*
 * Forwards to the current engine's FrameClock, looked up on each access rather than cached; only
 * FixedDeltaTime is a constant that needs no engine.
 */
namespace Quillmere.Platform;

/// <summary>The running engine's clock, for game code.</summary>
public static class Time
{
    private static FrameClock Clock => Engine.RequireCurrent().Clock;

    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime => FrameClock.FixedStep;
    public static double TimeSinceStart => Clock.Time;
    public static double UnscaledTimeSinceStart => Clock.UnscaledTime;
    public static long FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        // Takes effect at the next BeginFrame, as this frame's delta is already computed.
        set => Clock.TimeScale = value;
    }
}
