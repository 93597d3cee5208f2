namespace Quillmere.Platform;

/// <summary>
/// Scaled and unscaled game time and the fixed-step accumulator. The catch-up cap keeps a long
/// stall (a dragged window, a debugger) from running hundreds of physics steps in one frame.
/// </summary>
public sealed class FrameClock
{
    public const float FixedStep = 0.02f;

    /// <summary>At most this many fixed steps run in one frame; the rest of the backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public float TimeScale { get; set; } = 1f;
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }
    private double _accumulator;

    /// <summary>Advances the clocks by one frame and returns how many fixed steps are due.</summary>
    internal int BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        UnscaledTime += unscaledDelta;
        Time += DeltaTime;
        FrameCount++;
        _accumulator += DeltaTime;
        int steps = 0;
        // The small epsilon keeps 0.02 s frames from drifting to 0 or 2 steps through rounding.
        while (_accumulator >= FixedStep - 1e-7)
        {
            _accumulator -= FixedStep;
            if (++steps >= MaxFixedStepsPerFrame)
            {
                _accumulator = Math.Min(_accumulator, FixedStep);
                if (_accumulator >= FixedStep - 1e-7) _accumulator = 0;
                break;
            }
        }
        return steps;
    }
}
