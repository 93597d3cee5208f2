namespace Quillmere.Platform;

/// <summary>
/// A change of a value over a duration. Tweens belong to their target's object: when it is
/// destroyed they end quietly, without calling back.
/// </summary>
public abstract class Tween
{
    internal object? Target;
    internal GameObject? Owner;
    internal float Elapsed;
    internal bool Begun;
    internal bool InSequence;

    /// <summary>Which pass of its loops the tween is in; sequences use it to see a pass end.</summary>
    internal int CurrentLoop;
    private Action? _onComplete;

    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool Unscaled { get; private set; }
    public bool IsPaused { get; internal set; }
    public bool IsKilled { get; internal set; }
    public bool IsComplete { get; private set; }

    /// <summary>Total length including delay; endless loops have none.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    /// <summary>The kind of tween as error lines name it ("ScaleTween").</summary>
    internal virtual string KindName => GetType().Name;

    /// <summary>Sets the length of one pass, as every tween kind is made: built, then timed.</summary>
    internal Tween WithDuration(float duration)
    {
        Duration = duration;
        return this;
    }

    /// <summary>Loops: a count, or -1 for endless.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
        return this;
    }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float delay) { Delay = MathF.Max(0, delay); return this; }
    public Tween SetUpdate(bool unscaled) { Unscaled = unscaled; return this; }
    public Tween OnComplete(Action callback) { _onComplete = callback; return this; }
    public Tween Pause() { IsPaused = true; return this; }
    public Tween Play() { IsPaused = false; return this; }

    /// <summary>Stops the tween; with complete, it jumps to its end and calls back first.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled || IsComplete) return;
        if (complete)
        {
            if (!Begun) { Begin(); Begun = true; }
            Goto(EndPosition());
            Finish();
            return;
        }
        IsKilled = true;
    }

    protected abstract void Begin();

    /// <summary>Applies the eased progress 0..1 of one loop.</summary>
    protected abstract void Apply(float eased);

    private float EndPosition() => Loops > 0 && LoopType == LoopType.Yoyo && Loops % 2 == 0 ? 0 : 1;

    private void Goto(float progress) => Apply(Easing.Apply(Ease, progress));

    internal bool OwnerGone => Owner is not null && Owner.IsDestroyed;

    /// <summary>Advances by dt; returns false once the tween is over.</summary>
    internal bool Step(float dt)
    {
        if (IsKilled || IsComplete) return false;
        if (OwnerGone) { IsKilled = true; return false; }
        if (IsPaused) return true;
        Elapsed += dt;
        return Seek(Elapsed);
    }

    /// <summary>Moves to a time since the tween's start (sequences drive their parts this way).</summary>
    internal bool Seek(float time)
    {
        if (time < Delay) return true;
        if (!Begun) { Begin(); Begun = true; }
        float local = time - Delay;
        if (Duration <= 0)
        {
            Goto(EndPosition());
            Finish();
            return false;
        }
        int loop = (int)(local / Duration);
        if (Loops > 0 && loop >= Loops)
        {
            CurrentLoop = Loops - 1;
            Goto(EndPosition());
            Finish();
            return false;
        }
        CurrentLoop = loop;
        float t = (local - loop * Duration) / Duration;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) t = 1 - t;
        Goto(t);
        return true;
    }

    private void Finish()
    {
        IsComplete = true;
        var cb = _onComplete;
        _onComplete = null;
        if (cb is null) return;
        try
        {
            cb();
        }
        catch (Exception ex)
        {
            CallbackFailure.Report(KindName, "OnComplete", Owner?.Transform.Path, ex);
        }
    }
}
