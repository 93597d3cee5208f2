/*
 * Runs the state machine described by an `AnimatorController` and writes sampled keyframes onto
 * transforms, graphics and sprites. `Step` first looks for a ready transition; taking one samples
 * the new state at time zero and ends the step. Otherwise it advances the time, fires the events
 * crossed and then samples the clip. `Bind` resolves a clip's child paths and operation names
 * once, and both firing and sampling use the cached result. Event callbacks can switch state or
 * destroy the object, so `Step` checks for both before it goes on.
 */
using System.Numerics;

namespace Quillmere.Platform;

/// <summary>
/// Plays a controller's states on its object: bools and triggers pick transitions, the current
/// state's clip sets the properties of the object and its children, and clip events call an
/// operation of a component on this object, by the name the game registered it under
/// (<see cref="ComponentRegistry.Operation{T}"/>).
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// A bool that was not set reads as false.
    /// </summary>
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    /// <summary>
    /// A raised trigger waits here until a transition uses it or `ResetTrigger` drops it. Raising
    /// it twice before then counts once.
    /// </summary>
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    /// <summary>
    /// Entries are not refreshed: a child or component added after a clip was bound is not picked
    /// up by that clip.
    /// </summary>
    private readonly Dictionary<AnimationClip, Binding> _bindings = new();
    // The rest value of each animated target and property, taken the first time any clip binds it,
    // so a clip bound later, while another has moved the part, still offsets from the true rest.
    private readonly Dictionary<(Transform, AnimatedProperty), Vector2> _rests = new();
    private string _state = "";
    private float _time;
    /// <summary>
    /// Lets `Step` enter the default state lazily, so a `Play` made before the first step is not
    /// overridden.
    /// </summary>
    private bool _entered;
    /// <summary>
    /// Cleared on entering a state and on each loop wrap, so that events at time zero belong to
    /// exactly one step of a pass.
    /// </summary>
    private bool _passStartFired;

    /// <summary>
    /// Assigning this does not touch the current state, so a replacement needs a state of the same
    /// name, or a `Play` before the next step.
    /// </summary>
    public AnimatorController? Controller;

    public string CurrentState => _state;
    /// <summary>
    /// Wraps at the clip's length when looping, grows past it when not, and stays at 0 in a state
    /// without a clip.
    /// </summary>
    public float StateTime => _time;

    /// <summary>
    /// The arrays run parallel to the clip's lists: `Targets` and `Rest` by curve index, `Events`
    /// by event index. A null target or a default event marks something unresolved, which sampling
    /// and firing skip.
    /// </summary>
    private sealed class Binding
    {
        public Transform?[] Targets = [];
        public Vector2[] Rest = [];
        public BoundEvent[] Events = [];
    }

    // The operation and the component it acts on, kept apart so binding makes no closure.
    private readonly record struct BoundEvent(Action<Component>? Call, Component? Target);

    public void SetBool(string name, bool value)
    {
        // The check only logs; the value is stored either way.
        CheckParameter(name, ParameterKind.Bool);
        _bools[name] = value;
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetTrigger(string name)
    {
        CheckParameter(name, ParameterKind.Trigger);
        _triggers.Add(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// <summary>Jumps to a state at once, from its start.</summary>
    public void Play(string state)
    {
        if (Controller is null || !Controller.States.ContainsKey(state))
        {
            Engine.Current?.Log.Error($"animator on '{Transform.Path}' has no state \"{state}\"");
            return;
        }
        // Takes effect inside this call, and restarts the state if it is already current.
        Enter(state);
    }

    private void CheckParameter(string name, ParameterKind kind)
    {
        if (Controller is null) return;
        if (!Controller.Parameters.TryGetValue(name, out var k) || k != kind)
            Engine.Current?.Log.Error($"{Controller.Path}: no {kind.ToString().ToLowerInvariant()} parameter \"{name}\" (asked by '{Transform.Path}')");
    }

    /// <summary>
    /// The name must be a key of `States`, as it is indexed unchecked: `Play` tests it first, and
    /// `AnimatorController.Read` has verified default and transition targets. Events at time zero
    /// are left for the next `Step`.
    /// </summary>
    private void Enter(string state)
    {
        _state = state;
        _time = 0;
        _entered = true;
        _passStartFired = false;
        var clip = Controller!.States[state];
        if (clip is not null) Sample(clip, 0);
    }

    internal void Step(float dt)
    {
        if (Controller is null) return;
        if (!_entered) Enter(Controller.DefaultState);
        var transitions = Controller.Transitions;
        // The first ready transition wins, so their order in the file is their priority.
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.From != "*" && t.From != _state) continue;
            if (!Ready(t)) continue;
            if (t.IsTrigger) _triggers.Remove(t.Parameter!);
            // A bool that stays set would re-enter its own state on each step and hold the time at
            // 0. Triggers are exempt because they are used up, so they can restart the current
            // state.
            if (t.From == "*" && t.To == _state && !t.IsTrigger) continue;
            Enter(t.To);
            return;
        }
        var clip = Controller.States[_state];
        if (clip is null) return;
        float prev = _time;
        _time += dt;
        // With a length of 0 the loop below would subtract nothing and not end.
        if (clip.Loop && clip.Length > 0)
        {
            // The time wraps each pass (it would lose precision growing without end), and every pass
            // the step crossed fires its events once; a new pass includes its start.
            while (_time >= clip.Length)
            {
                // With length 1, time 0.9 and a step of 0.3, this call covers 0.9 to 1; the time
                // then becomes 0.2 and the call after the loop covers 0 to 0.2, start included.
                FireEvents(clip, prev, clip.Length);
                // A callback may have destroyed the object or moved to a state with another clip,
                // whose time must not be changed by the rest of this step.
                if (IsDestroyed || Controller.States[_state] != clip) return;
                _time -= clip.Length;
                prev = 0;
                _passStartFired = false;
            }
        }
        // Runs before sampling, so callbacks still see the pose of the previous sample.
        FireEvents(clip, prev, _time);
        if (IsDestroyed || !_entered || Controller.States[_state] != clip) return;
        // The clamp holds the final pose of a clip that does not loop, while `_time` itself runs
        // on.
        Sample(clip, clip.Loop ? _time : MathF.Min(_time, clip.Length));
    }

    private bool Ready(AnimatorTransition t)
    {
        // This test comes first, so the parameter has no say when `OnEnd` is set. A state without
        // a clip counts as ended at once, and a looping clip does not end. Transitions are checked
        // before time advances, so the end is acted on one step after it is reached.
        if (t.OnEnd)
        {
            var clip = Controller!.States[_state];
            return clip is null || (!clip.Loop && _time >= clip.Length);
        }
        if (t.Parameter is null) return false;
        return t.IsTrigger ? _triggers.Contains(t.Parameter) : GetBool(t.Parameter) == t.BoolValue;
    }

    /// <summary>
    /// The range excludes `from` and includes `to`, so steps 0.4 to 0.5 and 0.5 to 0.6 fire an
    /// event at 0.5 only in the first.
    /// </summary>
    private void FireEvents(AnimationClip clip, float from, float to)
    {
        // Events at a pass's very start fire once, on its first step, even when steps are empty.
        bool withStart = !_passStartFired;
        // Set before any callback runs: a `Play` inside one clears it again for the new state, and
        // setting it afterwards would lose that state's events at time zero.
        _passStartFired = true;
        if (clip.Events.Count == 0) return;
        var binding = Bind(clip);
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            float at = events[i].Time;
            if ((at > from || (withStart && at >= from)) && at <= to && binding.Events[i] is { Call: { } call, Target: { } target })
            {
                try { call(target); } catch (Exception ex) { CallbackFailure.Report(target.GetType().Name, events[i].Call, Transform.Path, ex); }
            }
        }
    }

    private Binding Bind(AnimationClip clip)
    {
        if (_bindings.TryGetValue(clip, out var b)) return b;
        b = new Binding { Targets = new Transform?[clip.Curves.Count], Rest = new Vector2[clip.Curves.Count], Events = new BoundEvent[clip.Events.Count] };
        for (int i = 0; i < clip.Curves.Count; i++)
        {
            var path = clip.Curves[i].Path;
            // An empty path means the animator's own object.
            b.Targets[i] = path.Length == 0 ? Transform : Transform.Find(path);
            if (b.Targets[i] is null) Engine.Current?.Log.Error($"{FileOf(clip)}: '{Transform.Path}' has no child \"{path}\" to animate");
            else if (clip.Curves[i].Relative)
            {
                var key = (b.Targets[i]!, clip.Curves[i].Property);
                // If a part rests at y 10 and another clip has moved it to 14 by now, the stored
                // 10 is used. Curves that are not relative keep a rest of zero, so `ApplyCurve`
                // can add it without a test.
                if (!_rests.TryGetValue(key, out var rest)) _rests[key] = rest = RestValue(clip.Curves[i].Property, b.Targets[i]!);
                b.Rest[i] = rest;
            }
        }
        for (int i = 0; i < clip.Events.Count; i++)
        {
            var name = clip.Events[i].Call;
            b.Events[i] = FindOperation(name);
            if (b.Events[i].Call is null) Engine.Current?.Log.Error($"{FileOf(clip)}: no component on '{Transform.Path}' has an operation \"{name}\"");
        }
        // Stored even when something did not resolve, so the error is logged on binding and not on
        // each step.
        _bindings[clip] = b;
        return b;
    }

    private static string FileOf(Asset a) =>
        a.FilePath.Length > 0 && Engine.Current is { } e ? e.Resources.RelativeName(a.FilePath) : a.Path;

    /// <summary>
    /// The first component in list order that offers the operation wins. A default result means
    /// none was found or no engine is running.
    /// </summary>
    private BoundEvent FindOperation(string name)
    {
        var registry = Engine.Current?.Registry;
        if (registry is null) return default;
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (registry.FindOperation(comps[i].GetType(), name) is { } op) return new BoundEvent(op, comps[i]);
        }
        return default;
    }

    /// <summary>True when every curve target and event of the controller's clips resolves; errors are logged.</summary>
    public bool Validate()
    {
        if (Controller is null) return false;
        // `Bind` reports problems only through the log, so the result comes from comparing the
        // error count before and after.
        int before = Engine.Current?.Log.ErrorCount ?? 0;
        foreach (var clip in Controller.States.Values) if (clip is not null) Bind(clip);
        return (Engine.Current?.Log.ErrorCount ?? 0) == before;
    }

    private void Sample(AnimationClip clip, float time)
    {
        var binding = Bind(clip);
        var curves = clip.Curves;
        bool still = Engine.Current?.ReducedMotion == true;
        for (int i = 0; i < curves.Count; i++)
        {
            var target = binding.Targets[i];
            // The binding keeps its reference after a child is destroyed, hence the test on each
            // sample.
            if (target is null || target.GameObject.IsDestroyed) continue;
            // Under reduced motion, position, scale and rotation are left as they are, while
            // alpha, colour, sprite and active still play.
            if (still && IsMotion(curves[i].Property)) continue;
            ApplyCurve(curves[i], target, time, binding.Rest[i]);
        }
    }

    private static bool IsMotion(AnimatedProperty p) =>
        p is AnimatedProperty.PosX or AnimatedProperty.PosY or AnimatedProperty.Pos or AnimatedProperty.Scale
            or AnimatedProperty.ScaleX or AnimatedProperty.ScaleY or AnimatedProperty.Rot;

    // The target's value in the same slots a sampled value uses, for relative curves.
    private static Vector2 RestValue(AnimatedProperty prop, Transform t) => prop switch
    {
        AnimatedProperty.PosX => new Vector2(t.LocalPosition.X),
        AnimatedProperty.PosY => new Vector2(t.LocalPosition.Y),
        AnimatedProperty.Pos => new Vector2(t.LocalPosition.X, t.LocalPosition.Y),
        AnimatedProperty.Scale => new Vector2(t.LocalScale.X, t.LocalScale.Y),
        AnimatedProperty.ScaleX => new Vector2(t.LocalScale.X),
        AnimatedProperty.ScaleY => new Vector2(t.LocalScale.Y),
        AnimatedProperty.Rot => new Vector2(t.LocalRotation),
        _ => Vector2.Zero,
    };

    private static void ApplyCurve(AnimationCurve curve, Transform target, float time, Vector2 rest)
    {
        var keys = curve.Keys;
        // Counts the keys at or before `time`. With keys 10 at time 0 and 20 at time 2, time 0.5
        // gives `hi` 1, `t` 0.25 and a value of 12.5. Before the first key or after the last, `a`
        // and `b` are the same key and its value holds.
        int hi = 0;
        while (hi < keys.Length && keys[hi].Time <= time) hi++;
        var a = keys[Math.Max(0, hi - 1)];
        var b = keys[Math.Min(keys.Length - 1, hi)];
        float t = b.Time > a.Time ? Math.Clamp((time - a.Time) / (b.Time - a.Time), 0, 1) : 0;
        // Relative curves add, for scale too: a rest of 1 and a key of 0.2 give 1.2.
        var v = Vector2.Lerp(a.Value, b.Value, t) + rest;
        switch (curve.Property)
        {
            case AnimatedProperty.PosX: target.LocalPosition = new Vector3(v.X, target.LocalPosition.Y, target.LocalPosition.Z); break;
            // Single-axis values sit in the X slot, whichever axis they drive.
            case AnimatedProperty.PosY: target.LocalPosition = new Vector3(target.LocalPosition.X, v.X, target.LocalPosition.Z); break;
            case AnimatedProperty.Pos: target.LocalPosition = new Vector3(v.X, v.Y, target.LocalPosition.Z); break;
            case AnimatedProperty.Scale: target.LocalScale = new Vector3(v.X, v.Y, 1); break;
            case AnimatedProperty.ScaleX: target.LocalScale = new Vector3(v.X, target.LocalScale.Y, 1); break;
            case AnimatedProperty.ScaleY: target.LocalScale = new Vector3(target.LocalScale.X, v.X, 1); break;
            case AnimatedProperty.Rot: target.LocalRotation = v.X; break;
            case AnimatedProperty.Alpha:
                // A `Graphic` takes precedence over a `SpriteRenderer`; with neither, nothing is
                // changed.
                if (target.GameObject.GetComponent<Graphic>() is { } g) g.Color.A = v.X;
                else if (target.GameObject.GetComponent<SpriteRenderer>() is { } sr) sr.Color.A = v.X;
                break;
            case AnimatedProperty.Color:
                var c = Color.Lerp(a.Color, b.Color, t);
                if (target.GameObject.GetComponent<Graphic>() is { } g2) g2.Color = c;
                else if (target.GameObject.GetComponent<SpriteRenderer>() is { } sr2) sr2.Color = c;
                break;
            case AnimatedProperty.Sprite:
                // Pictures and flags switch at their key and do not blend, so only `a` is used. A
                // null text clears the picture.
                var sprite = a.Text is null ? null : Engine.Current?.Resources.Load<Sprite>(a.Text);
                if (target.GameObject.GetComponent<Image>() is { } img) img.Sprite = sprite;
                else if (target.GameObject.GetComponent<SpriteRenderer>() is { } sr3) sr3.Sprite = sprite;
                break;
            case AnimatedProperty.Active:
                // Skips the call when the object is already in the wanted state, since this runs
                // on each sample.
                if (target.GameObject.ActiveSelf != a.Flag) target.GameObject.SetActive(a.Flag);
                break;
        }
    }
}
