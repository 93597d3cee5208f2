using System.Numerics;

namespace Quillmere.Platform;

/// <summary>
/// The keyboard and gamepad focus: which control Enter, Space or the pad's A would press. Tab and
/// Shift+Tab walk the controls a click could reach in reading order (rows from the top, each row
/// from the left, or from the right in a right-to-left language); the arrows and the pad go to the
/// nearest control that way; Left and Right move a focused slider. When a panel covers the focused
/// control, the focus goes to the panel's start control and comes back when the panel has gone.
/// The ring shows only after a key: using the pointer hides it again.
/// </summary>
public sealed class FocusNavigator
{
    /// <summary>A held direction on the pad moves once, then again after this, then at the repeat rate.</summary>
    public const float RepeatDelay = 0.45f;
    public const float RepeatEvery = 0.15f;

    /// <summary>How far the stick must lean before it counts as a direction.</summary>
    public const float StickThreshold = 0.5f;

    /// <summary>Room kept between a row reached by the keyboard and the edge of its list.</summary>
    public const float ViewMargin = 16f;

    // A change of the tree is acted on once it has settled for a frame (rows are built in Start,
    // laid out in Update), or after this many frames of constant change.
    private const int SettleFrames = 10;

    private readonly Engine _engine;
    private readonly EventSystem _events;
    private readonly ReadingOrder _reading;
    private readonly List<Selectable> _returnTo = new();
    private Selectable? _focused;
    private long _seenVersion = -1;
    private int _unsettled;
    private bool _pending = true;
    private Key _held;
    private float _repeatIn;

    internal FocusNavigator(Engine engine, EventSystem events)
    {
        _engine = engine;
        _events = events;
        _reading = new ReadingOrder(engine, events);
    }

    /// <summary>The focused control, or null.</summary>
    public Selectable? Focused => Alive(_focused) ? _focused : null;

    /// <summary>True after a key until the pointer is used: the renderer then rings <see cref="Focused"/>.</summary>
    public bool RingVisible { get; private set; }

    /// <summary>Reading order runs from the right: set by the game for right-to-left languages.</summary>
    public bool RightToLeft { get; set; }

    /// <summary>
    /// The reachable controls in reading order, as Tab walks them. Finding them casts a ray at
    /// every control, so the order is found once a frame (and again when the tree changes), not
    /// on every read.
    /// </summary>
    public IReadOnlyList<Selectable> Order => _reading.Current(_engine.Clock.FrameCount, RightToLeft);


    /// <summary>Moves the focus to a control (a panel that knows its main control better than its layout).</summary>
    public void Focus(Selectable? control)
    {
        if (control is not null && !Alive(control)) return;
        SetFocus(control);
    }

    /// <summary>The pointer pressed a control: the keyboard goes on from there.</summary>
    internal void PointerPressed(Selectable? control)
    {
        RingVisible = false;
        if (control is not null && control.Focusable && Alive(control)) _focused = control;
    }

    internal void PointerUsed() => RingVisible = false;

    internal void Process(InputState input)
    {
        var version = _engine.HierarchyVersion;
        if (version != _seenVersion)
        {
            _seenVersion = version;
            _pending = true;
            _unsettled++;
        }
        else if (_pending)
        {
            _unsettled = SettleFrames;
        }
        // A focused control that went away (closed, switched off) needs a successor; no focus at all
        // waits for the screen to change, so an empty screen costs nothing per frame.
        if (_focused is not null && !Alive(_focused)) _pending = true;
        if (_pending && _unsettled >= SettleFrames)
        {
            Reconcile();
        }

        var keys = input.KeysThisFrame;
        for (int i = 0; i < keys.Count; i++) OnKey(keys[i], input.ShiftHeld);
        Stick(input.PadDirection);
    }

    private void OnKey(Key key, bool shift)
    {
        if (key is not (Key.Tab or Key.Up or Key.Down or Key.Left or Key.Right or Key.Enter or Key.Space)) return;
        bool typing = _events.Focused is not null;
        // Space is a letter while a text field takes typing; Enter ends the typing there.
        if (typing && key == Key.Space) return;
        if (typing && key == Key.Enter)
        {
            _events.Submit();
            return;
        }
        Reconcile();
        if (!RingVisible)
        {
            // The first key only shows where the focus is, so nothing is pressed unseen.
            RingVisible = true;
            if (_focused is not null) Reveal(_focused);
            return;
        }
        Navigate(key, shift);
    }

    private void Stick(Vector2 direction)
    {
        var key = Key.None;
        if (MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y)) >= StickThreshold)
        {
            key = MathF.Abs(direction.X) > MathF.Abs(direction.Y)
                ? direction.X > 0 ? Key.Right : Key.Left
                : direction.Y > 0 ? Key.Down : Key.Up;
        }
        if (key != _held)
        {
            _held = key;
            _repeatIn = RepeatDelay;
            if (key != Key.None) OnKey(key, false);
            return;
        }
        if (key == Key.None) return;
        _repeatIn -= _engine.Clock.UnscaledDeltaTime;
        if (_repeatIn > 0) return;
        _repeatIn += RepeatEvery;
        OnKey(key, false);
    }

    private void Navigate(Key key, bool shift)
    {
        var current = _focused;
        switch (key)
        {
            case Key.Enter:
            case Key.Space:
                if (current is not null) Press(current);
                return;
            case Key.Tab:
                Step(shift ? -1 : 1);
                return;
            case Key.Left:
            case Key.Right:
                if (current is Slider slider && !IsSwitch(slider))
                {
                    Nudge(slider, key == Key.Right ? 1 : -1);
                    return;
                }
                break;
        }
        var toward = key switch
        {
            Key.Up => new Vector2(0, 1),
            Key.Down => new Vector2(0, -1),
            Key.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        var next = Nearest(toward);
        if (next is not null) SetFocus(next);
    }

    private void Step(int by)
    {
        int n = _reading.Controls.Count;
        if (n == 0) return;
        int at = _focused is null ? -1 : _reading.Controls.IndexOf(_focused);
        int next = at < 0 ? (by > 0 ? 0 : n - 1) : ((at + by) % n + n) % n;
        SetFocus(_reading.Controls[next]);
    }

    // The closest control whose centre lies that way, preferring ones in line with the focus. Up
    // and Down go to the nearest row first and then to its control nearest across, so a row of
    // form controls set off to one side (the volume sliders beside their labels) is not skipped
    // for one further away but more in line. Rows of another list count only where they show.
    private Selectable? Nearest(Vector2 toward)
    {
        if (_focused is null || _focused.RectTransform is null) return _reading.Controls.Count > 0 ? _reading.Controls[0] : null;
        var from = _focused.RectTransform.ScreenRect.Center;
        var ownList = ReadingOrder.ListOf(_focused);
        bool vertical = toward.Y != 0;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        // Inside a list the arrows walk its rows; only past its last row do they leave it.
        if (ownList is not null)
        {
            for (int i = 0; i < _reading.Entries.Count; i++)
            {
                var e = _reading.Entries[i];
                if (e.List != ownList || !Ahead(e, from, toward, ownList, out float along, out float across)) continue;
                float score = along + 2f * across;
                if (score < bestScore)
                {
                    bestScore = score;
                    best = e.Control;
                }
            }
            if (best is not null) return best;
        }
        Rect nearestRow = default;
        if (vertical)
        {
            float nearest = float.MaxValue;
            for (int i = 0; i < _reading.Entries.Count; i++)
            {
                if (!Ahead(_reading.Entries[i], from, toward, ownList, out float along, out _)) continue;
                if (along < nearest)
                {
                    nearest = along;
                    nearestRow = _reading.Entries[i].Rect;
                }
            }
            if (nearest == float.MaxValue) return null;
        }
        for (int i = 0; i < _reading.Entries.Count; i++)
        {
            var e = _reading.Entries[i];
            if (!Ahead(e, from, toward, ownList, out float along, out float across)) continue;
            if (vertical && !ReadingOrder.SameRow(nearestRow, e.Rect)) continue;
            float score = vertical ? across + 0.01f * along : along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = e.Control;
            }
        }
        return best;
    }

    // A control whose centre lies that way from the point; a row of another list only while it shows in its view.
    private bool Ahead(in ReadingOrder.Entry e, Vector2 from, Vector2 toward, ScrollRect? ownList, out float along, out float across)
    {
        along = across = 0;
        if (e.Control == _focused) return false;
        if (e.List is { } list && list != ownList && !ShowsInView(e.Control)) return false;
        var d = e.Rect.Center - from;
        along = Vector2.Dot(d, toward);
        if (along <= 1f) return false;
        across = MathF.Abs(toward.X * d.Y - toward.Y * d.X);
        return true;
    }

    // The middle of a list row lies inside the mask that clips its list.
    private static bool ShowsInView(Selectable s)
    {
        if (s.RectTransform is not { } rt) return false;
        var middle = rt.ScreenRect.Center;
        for (var t = s.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Mask>() is { Enabled: true } && t is RectTransform view) return view.ScreenRect.Contains(middle);
        }
        return true;
    }

    // A two-position slider (the sound switch) is pressed like a button: Enter flips it.
    private static bool IsSwitch(Slider s) => s.WholeNumbers && MathF.Abs(s.MaxValue - s.MinValue) <= 1f;

    private static void Nudge(Slider s, int direction)
    {
        if (s.RightToLeft) direction = -direction;
        float span = s.MaxValue - s.MinValue;
        float step = s.WholeNumbers ? MathF.Max(1, MathF.Round(span / 20)) : span / 20;
        s.value += direction * step;
    }

    /// <summary>Does what a click on the control does.</summary>
    private static void Press(Selectable control)
    {
        if (!control.AcceptsPointer || control.RectTransform is null) return;
        if (control is Slider slider)
        {
            if (IsSwitch(slider)) slider.value = slider.value == slider.MinValue ? slider.MaxValue : slider.MinValue;
            return;
        }
        if (control is IPointerTarget target)
        {
            var at = control.RectTransform.ScreenRect.Center;
            target.OnPointerClick(new PointerEvent(at, at, Vector2.Zero));
        }
    }

    private void SetFocus(Selectable? control)
    {
        if (_focused != control && _events.Focused is not null && _events.Focused != control) _events.Focus(null);
        _focused = control;
        if (control is not null) Reveal(control);
    }

    // Lists scroll so the focused row is in view.
    private static void Reveal(Selectable control)
    {
        var rt = control.RectTransform;
        if (rt is null) return;
        for (var t = control.Transform.Parent; t is not null; t = t.Parent)
        {
            var scroll = t.GameObject.GetComponent<ScrollRect>();
            if (scroll is not null && scroll.IsActiveAndEnabled && scroll.Content is not null && IsUnder(control.Transform, scroll.Content))
            {
                scroll.ScrollIntoView(rt.ScreenRect, ViewMargin);
                return;
            }
        }
    }

    internal static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    internal static bool Alive(Selectable? s) => s is not null && s.AcceptsPointer && s.Focusable;

    // ---- which control holds the focus after the screen changed ----

    private void Reconcile()
    {
        _pending = false;
        _unsettled = 0;
        // Found afresh, not from this frame's cache: the key before may have scrolled a list.
        _reading.Build(_engine.Clock.FrameCount, RightToLeft);
        var current = _focused;
        if (current is not null && Alive(current))
        {
            if (_reading.Controls.Contains(current)) return;
            // Covered: a panel or popup above takes the focus, and gives it back when it goes.
            int top = _reading.TopRank();
            if (top < 0 || top <= _reading.RankOf(current)) return;
            if (!_returnTo.Contains(current)) _returnTo.Add(current);
            SetFocus(StartControl());
            return;
        }
        for (int i = _returnTo.Count - 1; i >= 0; i--)
        {
            var back = _returnTo[i];
            if (!Alive(back))
            {
                _returnTo.RemoveAt(i);
                continue;
            }
            if (!_reading.Controls.Contains(back)) continue;
            _returnTo.RemoveRange(i, _returnTo.Count - i);
            SetFocus(back);
            return;
        }
        SetFocus(StartControl());
    }

    private Selectable? StartControl()
    {
        int top = _reading.TopRank();
        if (top < 0) return _reading.Controls.Count > 0 ? _reading.Controls[0] : null;
        var canvas = _reading.Canvases[top];
        Transform? start = canvas.FocusStart.Length > 0 ? canvas.Transform.Find(canvas.FocusStart) : null;
        Selectable? first = null;
        for (int i = 0; i < _reading.Controls.Count; i++)
        {
            var c = _reading.Controls[i];
            if (CanvasOf(c) != canvas) continue;
            first ??= c;
            if (start is null || IsUnder(c.Transform, start)) return c;
        }
        return first;
    }

    internal static Canvas? CanvasOf(Selectable s)
    {
        var t = s.Transform;
        while (t.Parent is not null) t = t.Parent;
        return t.GameObject.GetComponent<Canvas>();
    }

}
