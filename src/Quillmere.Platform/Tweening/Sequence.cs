namespace Quillmere.Platform;

/// <summary>Tweens placed on one timeline: appended ones follow each other, joined ones run with the last appended.</summary>
public sealed class Sequence : Tween
{
    private readonly List<(float Start, Tween Part)> _parts = new();
    private float _lastStart;

    internal Sequence()
    {
        Duration = 0;
        SetEase(Ease.Linear);
    }

    public Sequence Append(Tween t)
    {
        Adopt(t);
        _lastStart = Duration;
        _parts.Add((_lastStart, t));
        Duration = MathF.Max(Duration, _lastStart + t.TotalDuration);
        return this;
    }

    public Sequence Join(Tween t)
    {
        Adopt(t);
        _parts.Add((_lastStart, t));
        Duration = MathF.Max(Duration, _lastStart + t.TotalDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds) => Append(new IntervalTween(seconds));

    public Sequence AppendCallback(Action callback) => Append(new CallbackTween(callback));

    private void Adopt(Tween t)
    {
        if (float.IsInfinity(t.TotalDuration)) throw new ArgumentException("an endless tween cannot be part of a sequence");
        t.InSequence = true;
        Owner ??= t.Owner;
        Engine.Current?.Tweens.Remove(t);
    }

    protected override void Begin() { }

    protected override void Apply(float eased)
    {
        // Sequences run linearly; each part keeps its own ease.
        float time = eased * Duration;
        for (int i = 0; i < _parts.Count; i++)
        {
            var (start, part) = _parts[i];
            if (part.IsKilled || part.OwnerGone) continue;
            if (time >= start) part.Seek(time - start);
        }
    }

    public new Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { base.SetLoops(loops, type); return this; }
    public new Sequence OnComplete(Action callback) { base.OnComplete(callback); return this; }
}
