namespace Quillmere.Platform;

/// <summary>The running engine's motion setting, for game code.</summary>
public static class Motion
{
    /// <summary>Less motion: turning, sliding and pulsing become fades or stillness; times stay.</summary>
    public static bool Reduced => Engine.Current?.ReducedMotion == true;
}
