using System.Numerics;
using Quillmere.Desktop.Input;
using Quillmere.Desktop.Services;
using Quillmere.Desktop.Window;
using Quillmere.Platform;
using Quillmere.World;
using Raylib_cs;

namespace Quillmere.Desktop.CompanionMode;

/// <summary>
/// The game's window in companion mode: a small borderless window that stays on top, out of the
/// task bar, see-through around the dog, standing on the bottom edge of the work area where the
/// dog's walk puts it. The player can drag the dog elsewhere (it falls back to the bottom) and
/// click it to bring the full game back. The full window's size, place and full-screen state are
/// kept to be given back unchanged.
/// </summary>
internal sealed class CompanionWindow
{
    private const int PlateRadius = 24;

    private readonly DesktopServices? _desktop;
    private (int W, int H) _fullSize;
    private Vector2 _fullPosition;
    private bool _fullWasBorderless;
    private int _width;
    private int _height;
    private float _pixelScale = CompanionLayout.Scale;
    private ScreenRect _area;
    private (int X, int Y) _placed = (int.MinValue, int.MinValue);
    private bool _passthrough;
    private bool _desktopPointer;

    /// <summary>What the player's hand is doing with the dog.</summary>
    private enum Gesture
    {
        /// <summary>Nothing: the dog walks the bottom edge.</summary>
        None,
        /// <summary>The button went down on the dog: a click unless the pointer moves away.</summary>
        Pressed,
        /// <summary>The pointer moved away with the button down: the window follows it.</summary>
        Dragged,
        /// <summary>Let go after a drag: the window falls back to the bottom edge.</summary>
        Falling,
    }

    private Gesture _gesture;
    // Where the press began, and where on the window it took hold (Pressed, Dragged).
    private (int X, int Y) _pressedAt;
    private (int X, int Y) _grab;
    // Where the drag has the window (Dragged); the fall starts there.
    private (int X, int Y) _dragTo;

    // A click waits a moment for a second one: two make a pet, one alone brings the game back.
    private float _clickWait = -1;

    // Where the pointer rests, and for how long.
    private (int X, int Y) _restAt = (int.MinValue, int.MinValue);
    private float _rested;
    private bool _bounced;
    private float _fallY;
    private float _fallSpeed;

    /// <summary>Without the desktop's services the companion takes every click and keeps a square window.</summary>
    public CompanionWindow(DesktopServices? desktop)
    {
        _desktop = desktop;
    }

    public bool IsOn { get; private set; }

    /// <summary>No compositing manager: transparent pixels would show black, so the dog stands on a plate.</summary>
    public bool Plate { get; private set; }

    public int Width => _width;
    public int Height => _height;

    /// <summary>The frame rate the companion's motion needs.</summary>
    public int FramesPerSecond { get; private set; } = CompanionLayout.StillFps;

    /// <summary>The window's size and place as the full game had them, to restore on leaving.</summary>
    public (int W, int H) FullSize => _fullSize;

    /// <summary>The full game's window pixels per virtual unit stand for the companion's in the view handed to the renderer.</summary>
    public ViewTransform View(float virtualHeight) =>
        new((int)MathF.Round(ViewTransform.VirtualWidth * _pixelScale), Math.Max(1, (int)MathF.Round(virtualHeight * _pixelScale)));

    /// <summary>Shrinks the full window into the companion.</summary>
    public void Enter(DogController dog)
    {
        if (IsOn) return;
        _fullWasBorderless = FullScreen.IsOn;
        FullScreen.Set(false, _desktop?.Window);
        _fullSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _fullPosition = Raylib.GetWindowPosition();

        _pixelScale = CompanionLayout.PixelScale(Raylib.GetWindowScaleDPI().X);
        (_width, _height) = CompanionLayout.WindowSize(Raylib.GetWindowScaleDPI().X);
        _area = WorkArea();
        // A compositing manager started after the window opened finds a framebuffer without alpha.
        Plate = _desktop is null || !_desktop.Window.HasCompositor || !GameWindow.HasAlpha;
        _gesture = Gesture.None;
        _clickWait = -1;
        _rested = 0;
        _placed = (int.MinValue, int.MinValue);

        Raylib.ClearWindowState(ConfigFlags.ResizableWindow);
        Raylib.SetWindowMinSize(0, 0);
        Raylib.SetWindowState(ConfigFlags.UndecoratedWindow | ConfigFlags.TopmostWindow);
        Raylib.SetWindowSize(_width, _height);
        Place(CompanionLayout.WindowX(Companion.WalkFraction(dog), _area, _width), CompanionLayout.RestingY(_area, _height));
        _desktop?.Window.SkipTaskbar(true);
        if (Plate) _desktop?.Window.RoundCorners(_width, _height, PlateRadius);
        IsOn = true;
    }

    /// <summary>Gives the full window back as it was.</summary>
    public void Leave()
    {
        if (!IsOn) return;
        IsOn = false;
        _gesture = Gesture.None;
        _clickWait = -1;
        _rested = 0;
        if (_passthrough) Raylib.ClearWindowState(ConfigFlags.MousePassthroughWindow);
        _passthrough = false;
        if (Plate) _desktop?.Window.RoundCorners(_fullSize.W, _fullSize.H, 0);
        _desktop?.Window.SkipTaskbar(false);
        Raylib.ClearWindowState(ConfigFlags.UndecoratedWindow | ConfigFlags.TopmostWindow);
        Raylib.SetWindowState(ConfigFlags.ResizableWindow);
        Raylib.SetWindowMinSize(GameWindow.MinWidth, GameWindow.MinHeight);
        Raylib.SetWindowSize(_fullSize.W, _fullSize.H);
        Raylib.SetWindowPosition((int)_fullPosition.X, (int)_fullPosition.Y);
        if (_fullWasBorderless) FullScreen.Set(true, _desktop?.Window);
        Raylib.SetWindowFocused();
    }

    /// <summary>
    /// Where the dog's root is drawn in the companion window: centred across, with room for the
    /// bubble above and the feet below.
    /// </summary>
    public Vector2 Anchor => new(CompanionLayout.HalfWidth * _pixelScale, CompanionLayout.Above * _pixelScale);

    /// <summary>The shift from the renderer's view to the window that puts the dog's root on the anchor.</summary>
    public Vector2 Offset(DogController dog, in ViewTransform view)
    {
        var camera = Camera.Main;
        if (camera is null) return Vector2.Zero;
        var s = camera.WorldToScreenPoint(dog.Transform.Position);
        return Anchor - view.ToWindow(new Vector2(s.X, s.Y));
    }

    /// <summary>
    /// One frame of life on the desktop: follows the walk, or the drag and the fall after it;
    /// lets clicks through except over the dog; returns true when the dog was clicked (once, not
    /// twice: two clicks are a pet).
    /// </summary>
    public bool Update(DogController dog, in ViewTransform view, in CompanionPointer button, float dt)
    {
        var pointer = Pointer();
        var overDog = pointer is { } p && DogRect(dog, view).Contains(new Vector2(p.X - _placed.X, p.Y - _placed.Y));
        var clicked = false;
        // A tap whose press and release both fell between two frames still clicks (two of them
        // are a double click); raylib's flags show only the taps it saw itself.
        if (_gesture != Gesture.Pressed && _gesture != Gesture.Dragged && overDog && !button.Pressed && !button.Down)
        {
            for (var taps = Math.Min(button.Taps, 2); taps > 0; taps--) ClickedOnce(dog);
        }

        if (_gesture is Gesture.None or Gesture.Falling && overDog && button.Pressed && pointer is { } down)
        {
            _gesture = Gesture.Pressed;
            _pressedAt = down;
            _grab = (down.X - _placed.X, down.Y - _placed.Y);
        }
        if (_gesture is Gesture.Pressed or Gesture.Dragged && pointer is { } now)
        {
            if (_gesture == Gesture.Pressed && (Math.Abs(now.X - _pressedAt.X) > CompanionLayout.DragThreshold || Math.Abs(now.Y - _pressedAt.Y) > CompanionLayout.DragThreshold))
            {
                _gesture = Gesture.Dragged;
            }
            if (_gesture == Gesture.Dragged) _dragTo = CompanionLayout.Clamp(now.X - _grab.X, now.Y - _grab.Y, _area, _width, _height);
            if (!button.Down)
            {
                if (_gesture == Gesture.Dragged)
                {
                    _gesture = Gesture.Falling;
                    _bounced = false;
                    _fallY = _dragTo.Y;
                    _fallSpeed = 0;
                    _area = WorkArea();
                }
                else
                {
                    _gesture = Gesture.None;
                    ClickedOnce(dog);
                }
            }
        }
        var pressed = _gesture is Gesture.Pressed or Gesture.Dragged;

        if (_clickWait >= 0 && !pressed)
        {
            _clickWait += dt;
            if (_clickWait >= CompanionLayout.DoubleClickSeconds)
            {
                _clickWait = -1;
                clicked = true;
            }
        }
        Notice(dog, view, pointer, dt);

        switch (_gesture)
        {
            case Gesture.Dragged:
                Companion.PlaceDog(dog, CompanionLayout.Fraction(_dragTo.X, _area, _width));
                Place(_dragTo.X, _dragTo.Y);
                break;
            case Gesture.Falling:
                var (y, speed, landed) = CompanionLayout.Fall(_fallY, _fallSpeed, CompanionLayout.RestingY(_area, _height), dt, ref _bounced);
                _fallY = y;
                _fallSpeed = speed;
                if (landed) _gesture = Gesture.None;
                Companion.PlaceDog(dog, CompanionLayout.Fraction(_placed.X, _area, _width));
                Place(_placed.X, (int)MathF.Round(y));
                break;
            default:
                // Standing or pressed (not yet dragged): where the walk puts it.
                Place(CompanionLayout.WindowX(Companion.WalkFraction(dog), _area, _width), CompanionLayout.RestingY(_area, _height));
                break;
        }

        // Only the dog takes the mouse; elsewhere the click goes to whatever is below. Without a
        // way to follow the pointer outside the window, the whole window keeps taking clicks.
        var through = pointer is not null && _desktopPointer && !overDog && !pressed;
        if (through != _passthrough)
        {
            _passthrough = through;
            if (through) Raylib.SetWindowState(ConfigFlags.MousePassthroughWindow);
            else Raylib.ClearWindowState(ConfigFlags.MousePassthroughWindow);
        }

        FramesPerSecond = CompanionLayout.FramesPerSecond(Companion.IsWalking(dog), pressed || _clickWait >= 0, _gesture == Gesture.Falling);
        return clicked;
    }

    // A click waits a moment for a second one, which makes the two a pet.
    private void ClickedOnce(DogController dog)
    {
        if (_clickWait >= 0)
        {
            _clickWait = -1;
            Companion.Pet(dog);
        }
        else
        {
            _clickWait = 0;
        }
    }

    // A pointer that rests near the dog, and not while it is being dragged, makes it look up.
    private void Notice(DogController dog, in ViewTransform view, (int X, int Y)? pointer, float dt)
    {
        if (pointer is not { } p || _gesture != Gesture.None)
        {
            _rested = 0;
            return;
        }
        if (Math.Abs(p.X - _restAt.X) > CompanionLayout.RestWobble || Math.Abs(p.Y - _restAt.Y) > CompanionLayout.RestWobble)
        {
            _restAt = p;
            _rested = 0;
            return;
        }
        _rested += dt;
        if (CompanionLayout.Noticed(DogRect(dog, view), new Vector2(p.X - _placed.X, p.Y - _placed.Y), _rested, out var left)) Companion.Notice(dog, left);
    }

    /// <summary>The dog's drawn bounds in companion window pixels, from its click area.</summary>
    public Rect DogRect(DogController dog, in ViewTransform view)
    {
        var camera = Camera.Main;
        var hit = dog.Transform.Find("Hit")?.GameObject.GetComponent<SpriteRenderer>();
        if (camera is null || hit is null) return new Rect(Anchor.X - 60, Anchor.Y - 120, 120, 120);
        var b = hit.Bounds;
        var offset = Offset(dog, view);
        var lo = camera.WorldToScreenPoint(new Vector3(b.Min, 0));
        var hi = camera.WorldToScreenPoint(new Vector3(b.Max, 0));
        var a = view.ToWindow(new Vector2(lo.X, lo.Y)) + offset;
        var c = view.ToWindow(new Vector2(hi.X, hi.Y)) + offset;
        return new Rect(MathF.Min(a.X, c.X), MathF.Min(a.Y, c.Y), MathF.Abs(c.X - a.X), MathF.Abs(c.Y - a.Y));
    }

    private void Place(int x, int y)
    {
        if (_placed == (x, y)) return;
        _placed = (x, y);
        Raylib.SetWindowPosition(x, y);
    }

    /// <summary>The pointer on the desktop: from the desktop where it tells, which also sees it while clicks go through.</summary>
    private (int X, int Y)? Pointer()
    {
        _desktopPointer = false;
        if (_desktop?.Pointer.Pointer() is { } p)
        {
            _desktopPointer = true;
            return p;
        }
        var m = Raylib.GetMousePosition();
        var w = Raylib.GetWindowPosition();
        return ((int)(w.X + m.X), (int)(w.Y + m.Y));
    }

    /// <summary>The work area of the window's monitor as the window manager announces it, else the whole monitor.</summary>
    private ScreenRect WorkArea()
    {
        var m = Raylib.GetCurrentMonitor();
        var pos = Raylib.GetMonitorPosition(m);
        var bounds = new ScreenRect((int)pos.X, (int)pos.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        if (bounds.Width <= 0 || bounds.Height <= 0) return new ScreenRect(0, 0, 1280, 1024);
        return _desktop?.WorkArea.Of(bounds) is { } work && work.Width >= _width && work.Height >= _height ? work : bounds;
    }
}
