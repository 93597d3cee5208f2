namespace Quillmere.Tests.Stress;

/// <summary>
/// How hard the stress tests push. CI runs the quick size; QUILLMERE_STRESS=full runs the full
/// size documented in docs/quality.md.
/// </summary>
public static class StressSize
{
    public static bool Full => Environment.GetEnvironmentVariable("QUILLMERE_STRESS") == "full";

    public static int Pick(int quick, int full) => Full ? full : quick;
}
