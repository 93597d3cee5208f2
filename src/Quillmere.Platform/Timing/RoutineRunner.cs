/*
 * Runs coroutines and delayed callbacks against the engine's clock. Start advances a routine
 * straight to its first wait; Step later resumes it through Advance, which keeps nested
 * enumerators on the coroutine's stack and records when to wake. Stopping and cancelling only set
 * flags, and Step sweeps flagged entries out after its walks. While _stepping is set, new entries
 * go to the two added lists, which Step merges last, so the lists being walked never change size.
 */
using System.Collections;

namespace Quillmere.Platform;

/// <summary>Steps routines and delayed calls once per frame, after the components' updates.</summary>
public sealed class RoutineRunner
{
    private readonly Engine _engine;
    private readonly List<Coroutine> _routines = new();
    private readonly List<Coroutine> _added = new();
    private readonly List<Delayed> _delays = new();
    private readonly List<Delayed> _delaysAdded = new();
    private bool _stepping;

    private abstract class Delayed
    {
        public Component Owner = null!;
        public double DueAt;
        public bool Cancelled;
        public abstract void Run();
    }

    private sealed class DelayedAction : Delayed
    {
        public Action Callback = null!;
        public override void Run() => Callback();
    }

    private sealed class DelayedAction<T> : Delayed
    {
        public Action<T> Callback = null!;
        public T State = default!;
        public override void Run() => Callback(State);
    }

    internal RoutineRunner(Engine engine) => _engine = engine;

    /// <summary>
    /// Stopped routines still count until the next Step sweeps them out, as cancelled delays do
    /// below.
    /// </summary>
    public int RunningCount => _routines.Count + _added.Count;
    public int PendingDelayCount => _delays.Count + _delaysAdded.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        // The first section runs inside the caller's call, so a routine that ends or throws before
        // its first wait is never listed and comes back already done.
        Advance(co);
        if (!co.Done) (_stepping ? _added : _routines).Add(co);
        return co;
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++) if (_routines[i].Owner == owner) _routines[i].Done = true;
        for (int i = 0; i < _added.Count; i++) if (_added[i].Owner == owner) _added[i].Done = true;
    }

    /// <summary>
    /// Due on scaled time: a 2.5 s delay made at time 10 runs once the clock reaches 12.5. One
    /// added during a Step waits for a later Step, even with a delay of zero.
    /// </summary>
    internal void Delay(Component owner, Action callback, float delay) =>
        (_stepping ? _delaysAdded : _delays).Add(new DelayedAction { Owner = owner, Callback = callback, DueAt = _engine.Clock.Time + delay });

    internal void Delay<T>(Component owner, Action<T> callback, T state, float delay) =>
        (_stepping ? _delaysAdded : _delays).Add(new DelayedAction<T> { Owner = owner, Callback = callback, State = state, DueAt = _engine.Clock.Time + delay });

    internal void CancelDelays(Component owner)
    {
        for (int i = 0; i < _delays.Count; i++) if (_delays[i].Owner == owner) _delays[i].Cancelled = true;
        for (int i = 0; i < _delaysAdded.Count; i++) if (_delaysAdded[i].Owner == owner) _delaysAdded[i].Cancelled = true;
    }

    /// <summary>One frame: resume every routine whose wait is over, then run due delayed calls.</summary>
    internal void Step()
    {
        _stepping = true;
        try
        {
            var clock = _engine.Clock;
            for (int i = 0; i < _routines.Count; i++)
            {
                var co = _routines[i];
                if (co.Done || co.Owner.IsDestroyed) { co.Done = true; continue; }
                // A routine pauses with its object, as it would if the object were switched off.
                if (!co.Owner.GameObject.ActiveInHierarchy) continue;
                // Inactivity does not move WakeAt, so a wait that ran out meanwhile ends at the
                // first Step after reactivation.
                double now = co.WaitUnscaled ? clock.UnscaledTime : clock.Time;
                // LastFrame prevents two advances in one frame: a routine started in frame 5 that
                // yields null resumes in frame 6, not in frame 5's Step. The 1e-9 absorbs rounding
                // in the summed clock.
                if (now + 1e-9 < co.WakeAt || co.LastFrame == clock.FrameCount) continue;
                Advance(co);
            }
            for (int i = 0; i < _delays.Count; i++)
            {
                var d = _delays[i];
                if (d.Cancelled) continue;
                if (d.Owner.IsDestroyed) { d.Cancelled = true; continue; }
                if (clock.Time + 1e-9 < d.DueAt) continue;
                // Flagged before the call, so a callback that throws is still swept out and never
                // repeats.
                d.Cancelled = true;
                try { d.Run(); } catch (Exception ex) { CallbackFailure.Report(d.Owner, "Invoke", ex); }
            }
        }
        finally
        {
            _stepping = false;
        }
        _routines.RemoveAll(static c => c.Done);
        _delays.RemoveAll(static d => d.Cancelled);
        if (_added.Count > 0) { _routines.AddRange(_added); _added.Clear(); }
        if (_delaysAdded.Count > 0) { _delays.AddRange(_delaysAdded); _delaysAdded.Clear(); }
    }

    /// <summary>
    /// Runs the innermost enumerator until it yields a wait, everything finishes, or something
    /// throws.
    /// </summary>
    private void Advance(Coroutine co)
    {
        var clock = _engine.Clock;
        co.LastFrame = clock.FrameCount;
        while (!co.Done)
        {
            if (co.Frames.Count == 0) { co.Done = true; return; }
            var top = co.Frames.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                // An exception in a nested enumerator ends the whole coroutine; the outer ones are
                // not resumed.
                co.Done = true;
                _engine.Log.Error(CallbackFailure.Line(co.Owner.GetType().Name, "routine", co.Owner.GameObject.Transform.Path, ex));
                return;
            }
            if (!more)
            {
                // The parent continues in this same frame, with no frame lost when a nested
                // routine ends.
                co.Frames.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    co.WaitUnscaled = false;
                    co.WakeAt = double.NegativeInfinity; // next frame
                    return;
                case WaitForSeconds w:
                    co.WaitUnscaled = false;
                    co.WakeAt = clock.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    co.WaitUnscaled = true;
                    co.WakeAt = clock.UnscaledTime + w.Seconds;
                    return;
                case IEnumerator nested:
                    co.Frames.Push(nested);
                    continue;
                default:
                    // Any other yielded value waits one frame; WaitUnscaled can stay as it was,
                    // since negative infinity is below either clock.
                    co.WakeAt = double.NegativeInfinity;
                    return;
            }
        }
    }
}
