using System.Numerics;

namespace Quillmere.Platform;

/// <summary>
/// Routes the pointer to widgets: the topmost raycast target under the pointer decides who gets a
/// press, a release on the same widget makes a click, and a move beyond the drag threshold turns
/// the gesture into a drag of the nearest slider or scroll list (which cancels the click). A press
/// on a world object with a gesture handler is followed until release, and a gesture the handler
/// takes is not also a click.
/// </summary>
public sealed class EventSystem
{
    public const float DragThreshold = 12f;
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private bool _held;
    private Vector2 _pressPos, _lastPos;
    private IPointerTarget? _pressTarget;
    private IDragTarget? _dragCandidate;
    private bool _dragging;
    private bool _pressHitUi;
    private IWorldGesture? _worldGesture;
    private bool _pressOffScreen;
    private InputField? _focus;

    internal EventSystem(Engine engine)
    {
        _engine = engine;
        Navigator = new FocusNavigator(engine, this);
    }

    /// <summary>The text field that takes typing, or null.</summary>
    public InputField? Focused => _focus;

    /// <summary>
    /// A text field has the focus, for typing or for the keyboard: letters are text then, never
    /// shortcuts (the sound key, the companion, petting and throwing).
    /// </summary>
    public bool FieldFocused => _focus is not null || Navigator.Focused is InputField;

    // The keyboard focus as last seen, so a move of it onto a field is noticed once.
    private Selectable? _keyboardSeen;

    /// <summary>The keyboard and gamepad focus.</summary>
    public FocusNavigator Navigator { get; }

    internal void Focus(InputField? field)
    {
        if (_focus == field) return;
        if (_focus is not null)
        {
            _focus.IsFocused = false;
            _focus.EndEdit();
        }
        _focus = field;
        if (field is not null) field.IsFocused = true;
    }

    internal void Process(InputState input)
    {
        var samples = input.Samples;
        for (int i = 0; i < samples.Count; i++)
        {
            var s = samples[i];
            if (s.Held && !_held) Down(s.Position);
            else if (s.Held && _held) Move(s.Position);
            else if (!s.Held && _held) Up(s.Position);
            else if (s.Position != _lastPos)
            {
                _lastPos = s.Position;
                Navigator.PointerUsed();
            }
        }
        if (input.Wheel != 0)
        {
            Navigator.PointerUsed();
            var hit = Raycast(input.PointerPosition);
            var target = hit is null ? null : FindUp<IScrollTarget>(hit, static t => t.AcceptsPointer);
            target?.OnScroll(input.Wheel);
        }
        FollowKeyboardFocus();
        // Typed text goes to the field the keyboard focus is on, even after a click beside it.
        if (_focus is null && input.Typed.Length > 0 && Navigator.Focused is InputField { AcceptsPointer: true } field) Focus(field);
        if (_focus is not null && input.Typed.Length > 0)
        {
            if (_focus.IsDestroyed || !_focus.AcceptsPointer) Focus(null);
            else _focus.Type(input.Typed.ToString());
        }
        // The window reports Backspace as a key, not as a typed character; it still edits the field.
        if (_focus is not null && input.GetKeyDown(Key.Backspace))
        {
            if (_focus.IsDestroyed || !_focus.AcceptsPointer) Focus(null);
            else _focus.Type("\b");
        }
        Navigator.Process(input);
        FollowKeyboardFocus();
    }

    // A text field that the keyboard focus reaches (Tab, the arrows, a panel that starts there)
    // takes typed text at once, as one clicked does.
    private void FollowKeyboardFocus()
    {
        var now = Navigator.Focused;
        if (now == _keyboardSeen) return;
        _keyboardSeen = now;
        if (now is InputField field && _focus != field) Focus(field);
    }

    /// <summary>Enter in the typing field: it ends the typing and tells the field's listeners (a name panel confirms).</summary>
    internal void Submit()
    {
        var field = _focus;
        Focus(null);
        field?.Submit();
    }

    private void Down(Vector2 pos)
    {
        _held = true;
        _pressPos = _lastPos = pos;
        _dragging = false;
        // A press on the backdrop around the play area belongs to nothing, not even the world.
        _pressOffScreen = !OnScreen(pos);
        var hit = Raycast(pos);
        _pressHitUi = hit is not null;
        _pressTarget = hit is null ? null : FindUp<IPointerTarget>(hit, static t => t.AcceptsPointer, stopAtSelectable: true);
        _dragCandidate = hit is null ? null : FindUp<IDragTarget>(hit, static t => t.AcceptsPointer);
        if (_focus is not null && _pressTarget != _focus) Focus(null);
        Navigator.PointerPressed(_pressTarget as Selectable);
        _pressTarget?.OnPointerDown(new PointerEvent(pos, pos, Vector2.Zero));
        _worldGesture = null;
        if (hit is null && !_pressOffScreen)
        {
            _worldGesture = FindWorld(pos, out var world)?.Gesture;
            if (_worldGesture is { } g)
            {
                try { g.OnWorldPress(world); }
                catch (Exception ex) { GestureFailed(g, nameof(IWorldGesture.OnWorldPress), ex); }
            }
        }
    }

    private void Move(Vector2 pos)
    {
        var delta = pos - _lastPos;
        _lastPos = pos;
        if (!_dragging && _dragCandidate is not null && Vector2.Distance(pos, _pressPos) >= DragThreshold)
        {
            _dragging = true;
            if (_pressTarget is not null && !ReferenceEquals(_pressTarget, _dragCandidate))
            {
                _pressTarget.OnPointerUp(new PointerEvent(pos, _pressPos, delta));
                _pressTarget = null;
            }
            _dragCandidate.OnBeginDrag(new PointerEvent(pos, _pressPos, Vector2.Zero));
            delta = pos - _pressPos;
        }
        if (_dragging) _dragCandidate!.OnDrag(new PointerEvent(pos, _pressPos, delta));
        if (_worldGesture is { } g)
        {
            try { g.OnWorldDrag(ToWorld(pos)); }
            catch (Exception ex) { GestureFailed(g, nameof(IWorldGesture.OnWorldDrag), ex); }
        }
    }

    private void Up(Vector2 pos)
    {
        Move(pos);
        _held = false;
        var e = new PointerEvent(pos, _pressPos, Vector2.Zero);
        if (_dragging) _dragCandidate!.OnEndDrag(e);
        var press = _pressTarget;
        _pressTarget = null;
        _dragCandidate = null;
        var gesture = _worldGesture;
        _worldGesture = null;
        if (gesture is not null)
        {
            bool taken;
            try { taken = gesture.OnWorldRelease(ToWorld(pos)); }
            catch (Exception ex) { GestureFailed(gesture, nameof(IWorldGesture.OnWorldRelease), ex); taken = false; }
            if (taken) return;
        }
        if (press is null)
        {
            if (!_pressHitUi && !_dragging && !_pressOffScreen && OnScreen(pos)) ClickWorld(pos);
            return;
        }
        press.OnPointerUp(e);
        var hit = Raycast(pos);
        var releaseTarget = hit is null ? null : FindUp<IPointerTarget>(hit, static t => t.AcceptsPointer, stopAtSelectable: true);
        if (ReferenceEquals(releaseTarget, press) && press.AcceptsPointer) press.OnPointerClick(e);
    }

    // A throwing gesture handler is one error line; the press goes on as a plain one.
    private void GestureFailed(IWorldGesture gesture, string callback, Exception ex)
    {
        _worldGesture = null;
        if (gesture is Component c) CallbackFailure.Report(c, callback, ex);
        else CallbackFailure.Report(gesture.GetType().Name, callback, null, ex);
    }

    private void ClickWorld(Vector2 screen) => FindWorld(screen, out _)?.onClick.Invoke();

    private Vector2 ToWorld(Vector2 screen)
    {
        var cam = _engine.MainCamera;
        if (cam is null) return screen;
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(w.X, w.Y);
    }

    // The topmost clickable world object under a screen point, by its sprite's sorting order.
    private WorldClickable? FindWorld(Vector2 screen, out Vector2 world)
    {
        world = ToWorld(screen);
        if (_engine.MainCamera is null) return null;
        WorldClickable? best = null;
        int bestOrder = int.MinValue;
        var clickables = _engine.WorldClickables;
        for (int i = 0; i < clickables.Count; i++)
        {
            var c = clickables[i];
            if (!c.IsActiveAndEnabled) continue;
            var sr = c.GetComponent<SpriteRenderer>() ?? c.GameObject.GetComponentInChildren<SpriteRenderer>();
            if (sr is null || !sr.Bounds.Contains(world)) continue;
            if (sr.SortingOrder > bestOrder) { best = c; bestOrder = sr.SortingOrder; }
        }
        return best;
    }

    private bool OnScreen(Vector2 point) => PlayArea.Contains(point, _engine.ScreenWidth, _engine.ScreenHeight);

    private static T? FindUp<T>(GameObject hit, Func<T, bool> accepts, bool stopAtSelectable = false) where T : class
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.componentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i].IsDestroyed) continue;
                if (comps[i] is T target)
                {
                    if (accepts(target)) return target;
                    // A switched-off button swallows the press rather than passing it on.
                    if (stopAtSelectable) return null;
                }
                else if (stopAtSelectable && comps[i] is Selectable) return null;
            }
        }
        return null;
    }

    /// <summary>The topmost active raycast target under a screen point, or null.</summary>
    public GameObject? Raycast(Vector2 point) => Raycast(point, skipPassThrough: false);

    /// <param name="skipPassThrough">Leaves out the layers that never take the focus, which must not hide a panel's controls from it.</param>
    internal GameObject? Raycast(Vector2 point, bool skipPassThrough)
    {
        if (!OnScreen(point)) return null;
        _engine.CollectCanvases(_canvases);
        GameObject? passing = null;
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            if (!_canvases[i].TakesFocus)
            {
                if (!skipPassThrough && passing is null) passing = RaycastNode(_canvases[i].Transform, point);
                continue;
            }
            var hit = RaycastNode(_canvases[i].Transform, point);
            if (hit is null) continue;
            // Things that come and go by themselves (drops) never take a click meant for a control under them.
            return passing is null || IsControl(hit) ? hit : passing;
        }
        return passing;
    }

    // A control a click on this hit would press: an enabled button, toggle, slider or field that
    // is not a screen-wide catcher (a popup's, which any click anywhere closes).
    private bool IsControl(GameObject hit)
    {
        var target = FindUp<IPointerTarget>(hit, static t => t.AcceptsPointer, stopAtSelectable: true);
        if (target is not Selectable { RectTransform: { } rt }) return false;
        var r = rt.ScreenRect;
        return r.Width < _engine.ScreenWidth - 1 || r.Height < _engine.ScreenHeight - 1;
    }

    private static GameObject? RaycastNode(Transform t, Vector2 point)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return null;
        var mask = go.GetComponent<Mask>();
        if (mask is not null && mask.Enabled && t is RectTransform mrt && !mrt.ScreenRect.Contains(point)) return null;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = RaycastNode(t.GetChild(i), point);
            if (hit is not null) return hit;
        }
        if (t is not RectTransform rt) return null;
        var comps = go.componentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.RaycastTarget && g.Enabled && !g.IsDestroyed && rt.ScreenRect.Contains(point))
                return go;
        }
        return null;
    }
}
