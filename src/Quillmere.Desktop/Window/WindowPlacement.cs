namespace Quillmere.Desktop.Window;

/// <summary>A rectangle of the desktop in pixels: a monitor, or the part of it panels leave free.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public bool Contains(ScreenRect r) => r.X >= X && r.Y >= Y && r.Right <= Right && r.Bottom <= Bottom;

    public ScreenRect Intersect(ScreenRect r)
    {
        var x0 = Math.Max(X, r.X);
        var y0 = Math.Max(Y, r.Y);
        var x1 = Math.Min(Right, r.Right);
        var y1 = Math.Min(Bottom, r.Bottom);
        return new ScreenRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}

/// <summary>One connected monitor: its whole rectangle and its work area.</summary>
public readonly record struct MonitorInfo(ScreenRect Bounds, ScreenRect WorkArea);

/// <summary>Where and how big the window opens, and the one line to say when a wish was cut down.</summary>
public readonly record struct Placement(int Width, int Height, (int X, int Y)? Position, bool Fullscreen, string? Note);

/// <summary>
/// Chooses the first window: a size given on the command line (reduced to fit the monitor), else
/// the size and place of the last run when they still fit a connected monitor, else the largest
/// 9:16 window no taller than nine tenths of the monitor's work area. A new window is centred in
/// the work area. Pure, so every case is tested without a display.
/// </summary>
public static class WindowPlacement
{
    /// <summary>The share of the work area's height a new window may take, leaving room for its title bar.</summary>
    public const float TallestShare = 0.9f;

    public const int MinWidth = 270;
    public const int MinHeight = 480;

    /// <param name="requested">The command line's --size, or null.</param>
    /// <param name="saved">The window state of the last run (empty on the first).</param>
    /// <param name="monitors">The connected monitors, the primary one first; empty when none is known.</param>
    public static Placement Choose((int Width, int Height)? requested, WindowState saved, IReadOnlyList<MonitorInfo> monitors)
    {
        var work = monitors.Count > 0 ? monitors[0].WorkArea : new ScreenRect(0, 0, 0, 0);
        if (work.Width <= 0 || work.Height <= 0)
        {
            // Nothing known about the display: the phone size the game has always opened at.
            var (w0, h0) = requested ?? (540, 960);
            return new Placement(w0, h0, null, false, null);
        }

        if (requested is { } r)
        {
            var (w, h) = FitInside(r.Width, r.Height, work);
            var note = (w, h) == r
                ? null
                : $"--size {r.Width}x{r.Height} is larger than the screen ({work.Width}x{work.Height} free); opening at {w}x{h}";
            var (x, y) = Centre(w, h, work);
            return new Placement(w, h, (x, y), false, note);
        }

        if (saved.Size is { } s && saved.Position is { } p)
        {
            var rect = new ScreenRect(p.X, p.Y, s.Width, s.Height);
            for (var i = 0; i < monitors.Count; i++)
            {
                if (monitors[i].Bounds.Contains(rect)) return new Placement(s.Width, s.Height, (p.X, p.Y), saved.Fullscreen, null);
            }
        }

        var (fw, fh) = FirstSize(work);
        var (cx, cy) = Centre(fw, fh, work);
        return new Placement(fw, fh, (cx, cy), saved.Fullscreen, null);
    }

    /// <summary>The largest 9:16 window no taller than <see cref="TallestShare"/> of the work area and no wider than it, at least the minimum size.</summary>
    public static (int Width, int Height) FirstSize(ScreenRect work)
    {
        var h = (int)MathF.Floor(work.Height * TallestShare);
        var w = (int)MathF.Floor(h * 9f / 16f);
        if (w > work.Width)
        {
            w = work.Width;
            h = (int)MathF.Floor(w * 16f / 9f);
        }
        return (Math.Max(MinWidth, w), Math.Max(MinHeight, h));
    }

    /// <summary>
    /// A size that fits the work area as it is; a larger one scaled down, keeping its shape, to
    /// fit with the same room for a title bar as a new window; never below the minimum.
    /// </summary>
    public static (int Width, int Height) FitInside(int width, int height, ScreenRect work)
    {
        if (width <= work.Width && height <= work.Height) return (width, height);
        var maxH = (int)MathF.Floor(work.Height * TallestShare);
        var maxW = work.Width;
        // Whole-number arithmetic, so the bounding side is met exactly.
        int w, h;
        if ((long)width * maxH <= (long)maxW * height)
        {
            h = maxH;
            w = (int)((long)width * maxH / height);
        }
        else
        {
            w = maxW;
            h = (int)((long)height * maxW / width);
        }
        return (Math.Max(MinWidth, w), Math.Max(MinHeight, h));
    }

    public static (int X, int Y) Centre(int width, int height, ScreenRect work) =>
        (work.X + (work.Width - width) / 2, work.Y + Math.Max(0, (work.Height - height) / 2));
}
