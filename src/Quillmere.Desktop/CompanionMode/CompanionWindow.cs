using System.Numerics;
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

    private readonly DesktopServices? desktop;
    private (int W, int H) fullSize;
    private Vector2 fullPosition;
    private bool fullWasBorderless;
    private int width;
    private int height;
    private float pixelScale = CompanionLayout.Scale;
    private ScreenRect area;
    private (int X, int Y) placed = (int.MinValue, int.MinValue);
    private bool passthrough;
    private bool desktopPointer;

    // A press on the dog: a click unless the pointer moves away, then a drag.
    private bool pressed;
    private bool held;
    private (int X, int Y) pressedAt;
    private (int X, int Y) grab;
    private (int X, int Y) dragTo;
    private bool falling;

    // A click waits a moment for a second one: two make a pet, one alone brings the game back.
    private float clickWait = -1;

    // Where the pointer rests, and for how long.
    private (int X, int Y) restAt = (int.MinValue, int.MinValue);
    private float rested;
    private bool bounced;
    private float fallY;
    private float fallSpeed;

    /// <summary>Without the desktop's services the companion takes every click and keeps a square window.</summary>
    public CompanionWindow(DesktopServices? desktop)
    {
        this.desktop = desktop;
    }

    public bool IsOn { get; private set; }

    /// <summary>No compositing manager: transparent pixels would show black, so the dog stands on a plate.</summary>
    public bool Plate { get; private set; }

    public int Width => width;
    public int Height => height;

    /// <summary>The frame rate the companion's motion needs.</summary>
    public int FramesPerSecond { get; private set; } = CompanionLayout.StillFps;

    /// <summary>The window's size and place as the full game had them, to restore on leaving.</summary>
    public (int W, int H) FullSize => fullSize;

    /// <summary>The full game's window pixels per virtual unit stand for the companion's in the view handed to the renderer.</summary>
    public ViewTransform View(float virtualHeight) =>
        new((int)MathF.Round(ViewTransform.VirtualWidth * pixelScale), Math.Max(1, (int)MathF.Round(virtualHeight * pixelScale)));

    /// <summary>Shrinks the full window into the companion.</summary>
    public void Enter(DogController dog)
    {
        if (IsOn) return;
        fullWasBorderless = FullScreen.IsOn;
        FullScreen.Set(false, desktop?.Window);
        fullSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        fullPosition = Raylib.GetWindowPosition();

        pixelScale = CompanionLayout.PixelScale(Raylib.GetWindowScaleDPI().X);
        (width, height) = CompanionLayout.WindowSize(Raylib.GetWindowScaleDPI().X);
        area = WorkArea();
        Plate = desktop is null || !desktop.Window.HasCompositor;
        pressed = held = falling = false;
        clickWait = -1;
        rested = 0;
        placed = (int.MinValue, int.MinValue);

        Raylib.ClearWindowState(ConfigFlags.ResizableWindow);
        Raylib.SetWindowMinSize(0, 0);
        Raylib.SetWindowState(ConfigFlags.UndecoratedWindow | ConfigFlags.TopmostWindow);
        Raylib.SetWindowSize(width, height);
        Place(CompanionLayout.WindowX(Companion.WalkFraction(dog), area, width), CompanionLayout.RestingY(area, height));
        desktop?.Window.SkipTaskbar(true);
        if (Plate) desktop?.Window.RoundCorners(width, height, PlateRadius);
        IsOn = true;
    }

    /// <summary>Gives the full window back as it was.</summary>
    public void Leave()
    {
        if (!IsOn) return;
        IsOn = false;
        pressed = held = falling = false;
        clickWait = -1;
        rested = 0;
        if (passthrough) Raylib.ClearWindowState(ConfigFlags.MousePassthroughWindow);
        passthrough = false;
        if (Plate) desktop?.Window.RoundCorners(fullSize.W, fullSize.H, 0);
        desktop?.Window.SkipTaskbar(false);
        Raylib.ClearWindowState(ConfigFlags.UndecoratedWindow | ConfigFlags.TopmostWindow);
        Raylib.SetWindowState(ConfigFlags.ResizableWindow);
        Raylib.SetWindowMinSize(GameWindow.MinWidth, GameWindow.MinHeight);
        Raylib.SetWindowSize(fullSize.W, fullSize.H);
        Raylib.SetWindowPosition((int)fullPosition.X, (int)fullPosition.Y);
        if (fullWasBorderless) FullScreen.Set(true, desktop?.Window);
        Raylib.SetWindowFocused();
    }

    /// <summary>
    /// Where the dog's root is drawn in the companion window: centred across, with room for the
    /// bubble above and the feet below.
    /// </summary>
    public Vector2 Anchor => new(CompanionLayout.HalfWidth * pixelScale, CompanionLayout.Above * pixelScale);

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
    /// lets clicks through except over the dog; returns true when the dog was clicked.
    /// </summary>
    public bool Update(DogController dog, in ViewTransform view, float dt)
    {
        var pointer = Pointer();
        var overDog = pointer is { } p && DogRect(dog, view).Contains(new Vector2(p.X - placed.X, p.Y - placed.Y));
        var clicked = false;
        // The system's own button events, read every frame so none is left to count in the full
        // window later: a tap whose press and release both fell between two frames still clicks
        // (two of them are a double click).
        var (tapPresses, tapReleases) = desktop?.Buttons.Drain() ?? (0, 0);
        if (!pressed && overDog && !Raylib.IsMouseButtonPressed(MouseButton.Left) && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            for (var taps = Math.Min(Math.Min(tapPresses, tapReleases), 2); taps > 0; taps--) ClickedOnce(dog);
        }

        if (!pressed && overDog && Raylib.IsMouseButtonPressed(MouseButton.Left) && pointer is { } down)
        {
            pressed = true;
            held = false;
            falling = false;
            pressedAt = down;
            grab = (down.X - placed.X, down.Y - placed.Y);
        }
        if (pressed && pointer is { } now)
        {
            if (!held && (Math.Abs(now.X - pressedAt.X) > CompanionLayout.DragThreshold || Math.Abs(now.Y - pressedAt.Y) > CompanionLayout.DragThreshold))
            {
                held = true;
            }
            if (held) dragTo = CompanionLayout.Clamp(now.X - grab.X, now.Y - grab.Y, area, width, height);
            if (!Raylib.IsMouseButtonDown(MouseButton.Left))
            {
                pressed = false;
                if (held)
                {
                    held = false;
                    falling = true;
                    bounced = false;
                    fallY = dragTo.Y;
                    fallSpeed = 0;
                    area = WorkArea();
                }
                else
                {
                    ClickedOnce(dog);
                }
            }
        }

        if (clickWait >= 0 && !pressed)
        {
            clickWait += dt;
            if (clickWait >= CompanionLayout.DoubleClickSeconds)
            {
                clickWait = -1;
                clicked = true;
            }
        }
        Notice(dog, view, pointer, dt);

        if (held)
        {
            Companion.PlaceDog(dog, CompanionLayout.Fraction(dragTo.X, area, width));
            Place(dragTo.X, dragTo.Y);
        }
        else if (falling)
        {
            var (y, speed, landed) = CompanionLayout.Fall(fallY, fallSpeed, CompanionLayout.RestingY(area, height), dt, ref bounced);
            fallY = y;
            fallSpeed = speed;
            falling = !landed;
            Companion.PlaceDog(dog, CompanionLayout.Fraction(placed.X, area, width));
            Place(placed.X, (int)MathF.Round(y));
        }
        else
        {
            Place(CompanionLayout.WindowX(Companion.WalkFraction(dog), area, width), CompanionLayout.RestingY(area, height));
        }

        // Only the dog takes the mouse; elsewhere the click goes to whatever is below. Without a
        // way to follow the pointer outside the window, the whole window keeps taking clicks.
        var through = pointer is not null && desktopPointer && !overDog && !pressed;
        if (through != passthrough)
        {
            passthrough = through;
            if (through) Raylib.SetWindowState(ConfigFlags.MousePassthroughWindow);
            else Raylib.ClearWindowState(ConfigFlags.MousePassthroughWindow);
        }

        FramesPerSecond = CompanionLayout.FramesPerSecond(Companion.IsWalking(dog), pressed || clickWait >= 0, falling);
        return clicked;
    }

    // A click waits a moment for a second one, which makes the two a pet.
    private void ClickedOnce(DogController dog)
    {
        if (clickWait >= 0)
        {
            clickWait = -1;
            Companion.Pet(dog);
        }
        else
        {
            clickWait = 0;
        }
    }

    // A pointer that rests near the dog, and not while it is being dragged, makes it look up.
    private void Notice(DogController dog, in ViewTransform view, (int X, int Y)? pointer, float dt)
    {
        if (pointer is not { } p || pressed || falling)
        {
            rested = 0;
            return;
        }
        if (Math.Abs(p.X - restAt.X) > CompanionLayout.RestWobble || Math.Abs(p.Y - restAt.Y) > CompanionLayout.RestWobble)
        {
            restAt = p;
            rested = 0;
            return;
        }
        rested += dt;
        if (CompanionLayout.Noticed(DogRect(dog, view), new Vector2(p.X - placed.X, p.Y - placed.Y), rested, out var left)) Companion.Notice(dog, left);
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
        if (placed == (x, y)) return;
        placed = (x, y);
        Raylib.SetWindowPosition(x, y);
    }

    /// <summary>The pointer on the desktop: from the desktop where it tells, which also sees it while clicks go through.</summary>
    private (int X, int Y)? Pointer()
    {
        desktopPointer = false;
        if (desktop?.Pointer.Pointer() is { } p)
        {
            desktopPointer = true;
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
        return desktop?.WorkArea.Of(bounds) is { } work && work.Width >= width && work.Height >= height ? work : bounds;
    }
}
