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
    private float _frameDelta;

    /// <summary>The frame's scaled length; inside a fixed step, the step's length, as fixed-step code expects.</summary>
    public float DeltaTime => InFixedStep ? FixedStep : _frameDelta;

    /// <summary>True while the engine runs the fixed-step callbacks.</summary>
    public bool InFixedStep { get; internal set; }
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
        _frameDelta = unscaledDelta * TimeScale;
        UnscaledTime += unscaledDelta;
        Time += _frameDelta;
        FrameCount++;
        _accumulator += _frameDelta;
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
