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

internal sealed class AnchorMoveTween(RectTransform target, Vector2 to) : Tween
{
    private Vector2 _from;
    protected override void Begin() => _from = target.AnchoredPosition;
    protected override void Apply(float e) => target.AnchoredPosition = Vector2.Lerp(_from, to, e);
}

internal sealed class ScaleTween(Transform target, Vector3 to) : Tween
{
    private Vector3 _from;
    protected override void Begin() => _from = target.LocalScale;
    protected override void Apply(float e) => target.LocalScale = Vector3.Lerp(_from, to, e);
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

internal sealed class FadeTween(Graphic target, float to) : Tween
{
    private float _from;
    protected override void Begin() => _from = target.Color.A;
    protected override void Apply(float e) => target.Color.A = _from + (to - _from) * e;
}

internal sealed class OutlineFadeTween(Outline target, float to) : Tween
{
    private float _from;
    protected override void Begin() => _from = target.EffectColor.A;
    protected override void Apply(float e) => target.EffectColor.A = _from + (to - _from) * e;
}

internal sealed class ColorTween(Graphic target, Color to) : Tween
{
    private Color _from;
    protected override void Begin() => _from = target.Color;
    protected override void Apply(float e) => target.Color = Color.Lerp(_from, to, e);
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
