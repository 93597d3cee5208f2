/*
 * Defines the easing and loop choices for tweens and maps linear progress to an eased fraction.
 */
namespace Quillmere.Platform;

public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutCubic,
    InOutSine,
    OutBack,
    OutBounce,
}

public enum LoopType
{
    Restart,
    Yoyo,
}

internal static class Easing
{
    /// <summary>
    /// Expects t in 0..1; Linear takes the default arm. OutBack passes 1 before settling: t = 0.5
    /// gives about 1.088.
    /// </summary>
    public static float Apply(Ease e, float t) => e switch
    {
        Ease.InQuad => t * t,
        Ease.OutQuad => 1 - (1 - t) * (1 - t),
        Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
        Ease.OutCubic => 1 - MathF.Pow(1 - t, 3),
        Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
        Ease.OutBack => 1 + 2.70158f * MathF.Pow(t - 1, 3) + 1.70158f * MathF.Pow(t - 1, 2),
        Ease.OutBounce => Bounce(t),
        _ => t,
    };

    /// <summary>
    /// Four parabolas, each shifted to its own lowest point: t = 0.5 falls in the second and gives
    /// about 0.766.
    /// </summary>
    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5 / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
