using System.Numerics;

namespace Quillmere.Platform;

internal sealed class MoveTween(Transform target, Vector3 to, bool local) : Tween
{
    private Vector3 _from;

    protected override void Begin() => _from = local ? target.LocalPosition : target.Position;

    protected override void Apply(float e)
    {
        var v = Vector3.Lerp(_from, to, e);
        if (local) target.LocalPosition = v; else target.Position = v;
    }
}

/// <summary>
/// One value of a target tweened from what it holds when the tween begins to <c>to</c>. The kinds
/// (anchor, scale, fade, outline fade, colour) differ only in how the value is read, written and
/// blended; those are the shared static functions of <see cref="TweenedValues"/>, so a tween
/// captures nothing and a new kind is one more line there.
/// </summary>
internal sealed class ValueTween<TTarget, TValue>(TTarget target, TValue to, TweenedValue<TTarget, TValue> value) : Tween
{
    private TValue _from = default!;
    internal override string KindName => value.Name;
    protected override void Begin() => _from = value.Read(target);
    protected override void Apply(float e) => value.Write(target, value.Blend(_from, to, e));
}

/// <summary>How one kind of value is read from its target, written back and blended between two ends.</summary>
internal sealed record TweenedValue<TTarget, TValue>(string Name,
    Func<TTarget, TValue> Read, Action<TTarget, TValue> Write, Func<TValue, TValue, float, TValue> Blend);

internal static class TweenedValues
{
    private static float Lerp(float a, float b, float e) => a + (b - a) * e;

    public static readonly TweenedValue<RectTransform, Vector2> Anchor =
        new("AnchorMoveTween", static t => t.AnchoredPosition, static (t, v) => t.AnchoredPosition = v, static (a, b, e) => Vector2.Lerp(a, b, e));

    public static readonly TweenedValue<Transform, Vector3> Scale =
        new("ScaleTween", static t => t.LocalScale, static (t, v) => t.LocalScale = v, static (a, b, e) => Vector3.Lerp(a, b, e));

    public static readonly TweenedValue<Graphic, float> Alpha =
        new("FadeTween", static g => g.Color.A, static (g, v) => g.Color.A = v, static (a, b, e) => Lerp(a, b, e));

    public static readonly TweenedValue<Outline, float> OutlineAlpha =
        new("OutlineFadeTween", static o => o.EffectColor.A, static (o, v) => o.EffectColor.A = v, static (a, b, e) => Lerp(a, b, e));

    public static readonly TweenedValue<Graphic, Color> Tint =
        new("ColorTween", static g => g.Color, static (g, v) => g.Color = v, static (a, b, e) => Color.Lerp(a, b, e));
}

/// <summary>Rotation is a plain number of degrees, so a tween to -720 spins two full turns.</summary>
internal sealed class RotateTween(Transform target, float to, bool relative) : Tween
{
    private float _from, _to;

    protected override void Begin()
    {
        _from = target.LocalRotation;
        _to = relative ? _from + to : to;
    }

    protected override void Apply(float e) => target.LocalRotation = _from + (_to - _from) * e;
}

/// <summary>Types a text out: the whole text is set at once and the visible count grows, so tags are never typed.</summary>
internal sealed class TypewriterTween(Text target, string text) : Tween
{
    private int _count;

    protected override void Begin()
    {
        target.text = text;
        _count = RichText.CountVisible(text);
        target.MaxVisibleCharacters = 0;
    }

    protected override void Apply(float e)
    {
        int n = (int)MathF.Floor(_count * e + 1e-4f);
        target.MaxVisibleCharacters = n >= _count ? -1 : n;
    }
}

internal sealed class FloatTween(float from, float to, Action<float> setter) : Tween
{
    protected override void Begin() { }
    protected override void Apply(float e) => setter(from + (to - from) * e);
}

internal sealed class CallbackTween(Action callback) : Tween
{
    protected override void Begin() { }
    protected override void Apply(float e)
    {
        if (e < 1) return;
        // The sequence goes on past a callback that throws, so its later parts still play.
        try { callback(); } catch (Exception ex) { CallbackFailure.Report(nameof(Sequence), "AppendCallback", Owner?.Transform.Path, ex); }
    }
}

internal sealed class IntervalTween : Tween
{
    public IntervalTween(float duration) => Duration = duration;
    protected override void Begin() { }
    protected override void Apply(float e) { }
}
