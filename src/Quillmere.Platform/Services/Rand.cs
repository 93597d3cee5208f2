namespace Quillmere.Platform;

/// <summary>
/// Seedable random draws. Integer draws exclude the upper bound (min..max-1, and min when the
/// range is empty); float draws include both ends.
/// </summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int seed) => _random = new Random(seed);

    public void Reseed(int seed) => _random = new Random(seed);

    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble never returns 1; mapping onto 2^24+1 steps lets the top end come up too.
        const int steps = 1 << 24;
        return FromStep(min, max, _random.Next(0, steps + 1), steps);
    }

    // The top step gives max itself: min + (max - min) * 1 can miss it by rounding.
    internal static float FromStep(float min, float max, int k, int steps) =>
        k >= steps ? max : Math.Min(max, min + (max - min) * (k / (float)steps));
}

/// <summary>The running engine's random source, for game code.</summary>
public static class Rand
{
    public static int Range(int min, int max) => Engine.RequireCurrent().Random.Range(min, max);
    public static float Range(float min, float max) => Engine.RequireCurrent().Random.Range(min, max);
}
