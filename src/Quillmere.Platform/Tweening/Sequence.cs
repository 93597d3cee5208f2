namespace Quillmere.Platform;

/// <summary>Tweens placed on one timeline: appended ones follow each other, joined ones run with the last appended.</summary>
public sealed class Sequence : Tween
{
    private readonly List<(float Start, Tween Part)> _parts = new();
    // Per part: already brought to its end in the current pass, so its end and its callback happen once per pass.
    private readonly List<bool> _ended = new();
    private float _lastStart;
    private int _pass = -1;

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
        _ended.Add(false);
        Duration = MathF.Max(Duration, _lastStart + t.TotalDuration);
        return this;
    }

    public Sequence Join(Tween t)
    {
        Adopt(t);
        _parts.Add((_lastStart, t));
        _ended.Add(false);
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
        // A callback or a pause has no object of its own; it belongs to the sequence's, which its error line names.
        t.Owner ??= Owner;
        Engine.Current?.Tweens.Remove(t);
    }

    protected override void Begin() { }

    protected override void Apply(float eased)
    {
        // Sequences run linearly; each part keeps its own ease.
        float time = eased * Duration;
        if (CurrentLoop != _pass)
        {
            // A new pass: the previous one is finished first, so no end value or callback of it is skipped.
            if (_pass >= 0 && LoopType == LoopType.Restart) Drive(Duration);
            _pass = CurrentLoop;
            for (int i = 0; i < _ended.Count; i++) _ended[i] = false;
            // Restarting rewinds the parts that ran, last first, so each shows its starting value again.
            if (LoopType == LoopType.Restart)
                for (int i = _parts.Count - 1; i >= 0; i--)
                {
                    var part = _parts[i].Part;
                    if (part.Begun && part.Duration > 0 && !IsGone(part)) part.Seek(part.Delay);
                }
        }
        Drive(time);
    }

    private static bool IsGone(Tween part) => part.IsKilled || part.OwnerGone;

    private void Drive(float time)
    {
        for (int i = 0; i < _parts.Count; i++)
        {
            var (start, part) = _parts[i];
            if (_ended[i] || IsGone(part) || time < start) continue;
            if (!part.Seek(time - start)) _ended[i] = true;
        }
    }

    public new Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { base.SetLoops(loops, type); return this; }
    public new Sequence OnComplete(Action callback) { base.OnComplete(callback); return this; }
}
