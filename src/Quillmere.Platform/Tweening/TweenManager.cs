using System.Numerics;

namespace Quillmere.Platform;

/// <summary>Advances every live tween once per frame and ends the ones whose object is gone.</summary>
public sealed class TweenManager
{
    private readonly List<Tween> _active = new();
    private readonly List<Tween> _added = new();
    private bool _updating;

    internal TweenManager(Engine engine) { }

    public int ActiveCount => _active.Count + _added.Count;

    internal T Add<T>(T t, object target) where T : Tween
    {
        t.Target = target;
        t.Owner = target switch
        {
            Transform tr => tr.GameObject,
            Component c => c.GameObject,
            GameObject g => g,
            _ => null,
        };
        (_updating ? _added : _active).Add(t);
        return t;
    }

    internal void Remove(Tween t)
    {
        // While the list is being walked, the tween is marked and dropped after the walk instead.
        if (_updating) return;
        _active.Remove(t);
        _added.Remove(t);
    }

    internal void Update(float dt, float unscaledDt)
    {
        _updating = true;
        try
        {
            for (int i = 0; i < _active.Count; i++)
            {
                var t = _active[i];
                // A tween taken into a sequence is driven by it from then on.
                if (t.InSequence) continue;
                try
                {
                    t.Step(t.Unscaled ? unscaledDt : dt);
                }
                catch (Exception ex)
                {
                    // A value setter that throws ends its tween; the other tweens still move.
                    t.IsKilled = true;
                    CallbackFailure.Report(t.KindName, "step", t.Owner?.Transform.Path, ex);
                }
            }
        }
        finally
        {
            _updating = false;
        }
        _active.RemoveAll(static t => t.IsKilled || t.IsComplete || t.InSequence);
        if (_added.Count > 0) { _active.AddRange(_added); _added.Clear(); }
    }

    /// <summary>Kills every tween of a target (a transform, widget or object); with complete, they jump to their end first.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++) if (Matches(_active[i], target)) { _active[i].Kill(complete); n++; }
        for (int i = 0; i < _added.Count; i++) if (Matches(_added[i], target)) { _added[i].Kill(complete); n++; }
        return n;
    }

    public void Pause(object target, bool paused = true)
    {
        for (int i = 0; i < _active.Count; i++) if (Matches(_active[i], target)) _active[i].IsPaused = paused;
        for (int i = 0; i < _added.Count; i++) if (Matches(_added[i], target)) _added[i].IsPaused = paused;
    }

    private static bool Matches(Tween t, object target) =>
        ReferenceEquals(t.Target, target) || (target is GameObject g && ReferenceEquals(t.Owner, g));

    public void KillAll()
    {
        foreach (var t in _active) t.IsKilled = true;
        foreach (var t in _added) t.IsKilled = true;
    }
}

/// <summary>Creating tweens; each starts at once and runs until its end, its kill or its object's end.</summary>
public static class Tweens
{
    private static TweenManager M => Engine.RequireCurrent().Tweens;

    public static Tween Move(Transform t, Vector3 to, float duration) => M.Add(new MoveTween(t, to, false).WithDuration(duration), t);
    public static Tween LocalMove(Transform t, Vector3 to, float duration) => M.Add(new MoveTween(t, to, true).WithDuration(duration), t);
    public static Tween AnchorMove(RectTransform t, Vector2 to, float duration) => M.Add(new ValueTween<RectTransform, Vector2>(t, to, TweenedValues.Anchor).WithDuration(duration), t);
    public static Tween Scale(Transform t, Vector3 to, float duration) => M.Add(new ValueTween<Transform, Vector3>(t, to, TweenedValues.Scale).WithDuration(duration), t);
    public static Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to, to, 1), duration);

    /// <summary>Rotates about the view axis to an angle in degrees; no wrapping, so -360 is a full turn.</summary>
    public static Tween Rotate(Transform t, float toDegrees, float duration) => M.Add(new RotateTween(t, toDegrees, false).WithDuration(duration), t);
    public static Tween RotateBy(Transform t, float degrees, float duration) => M.Add(new RotateTween(t, degrees, true).WithDuration(duration), t);
    public static Tween Fade(Graphic g, float toAlpha, float duration) => M.Add(new ValueTween<Graphic, float>(g, toAlpha, TweenedValues.Alpha).WithDuration(duration), g);
    public static Tween Fade(Outline o, float toAlpha, float duration) => M.Add(new ValueTween<Outline, float>(o, toAlpha, TweenedValues.OutlineAlpha).WithDuration(duration), o);
    public static Tween Color(Graphic g, Color to, float duration) => M.Add(new ValueTween<Graphic, Color>(g, to, TweenedValues.Tint).WithDuration(duration), g);
    public static Tween Typewriter(Text t, string text, float duration) => M.Add(new TypewriterTween(t, text).WithDuration(duration), t);

    /// <summary>A number from one value to another, handed to the setter each frame.</summary>
    public static Tween Number(object target, float from, float to, float duration, Action<float> setter) =>
        M.Add(new FloatTween(from, to, setter).WithDuration(duration), target);

    public static Sequence Sequence(object? target = null)
    {
        var s = new Sequence();
        return target is null ? M.Add(s, s) : M.Add(s, target);
    }

    public static int Kill(object target, bool complete = false) => M.Kill(target, complete);
    public static void Pause(object target) => M.Pause(target, true);
    public static void Play(object target) => M.Pause(target, false);
}
