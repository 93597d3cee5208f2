using System.Numerics;

namespace Quillmere.Desktop.Rendering;

/// <summary>A rectangle of whole window pixels: left, top, width and height.</summary>
internal readonly record struct PixelRect(int X, int Y, int W, int H)
{
    public bool IsEmpty => W <= 0 || H <= 0;

    public int Right => X + W;

    public int Bottom => Y + H;

    public long Area => IsEmpty ? 0 : (long)W * H;

    public PixelRect Intersect(PixelRect o)
    {
        var x0 = Math.Max(X, o.X);
        var y0 = Math.Max(Y, o.Y);
        var x1 = Math.Min(Right, o.Right);
        var y1 = Math.Min(Bottom, o.Bottom);
        return x1 > x0 && y1 > y0 ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : default;
    }

    public PixelRect Union(PixelRect o)
    {
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        var x0 = Math.Min(X, o.X);
        var y0 = Math.Min(Y, o.Y);
        return new PixelRect(x0, y0, Math.Max(Right, o.Right) - x0, Math.Max(Bottom, o.Bottom) - y0);
    }

    public bool Overlaps(PixelRect o) => !IsEmpty && !o.IsEmpty && X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    /// <summary>The pixels this rectangle's pixels can reach when moved by a fraction of a pixel or more: whole pixels from floor to ceiling.</summary>
    public PixelRect Moved(Vector2 by)
    {
        if (IsEmpty || this == Everything) return this;
        if (!float.IsFinite(by.X) || !float.IsFinite(by.Y) || MathF.Abs(by.X) > 1e6f || MathF.Abs(by.Y) > 1e6f) return Everything;
        int x0 = (int)MathF.Floor(X + by.X), y0 = (int)MathF.Floor(Y + by.Y);
        int x1 = (int)MathF.Ceiling(Right + by.X), y1 = (int)MathF.Ceiling(Bottom + by.Y);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    public PixelRect Grow(int by) => IsEmpty ? this : new PixelRect(X - by, Y - by, W + 2 * by, H + 2 * by);

    /// <summary>
    /// The pixels a quad with these corners can touch. A pixel is filled when its centre is
    /// inside, so whole pixels from floor to ceiling hold it; one more on each side keeps a
    /// rounding difference of the rasteriser from ever leaving a pixel behind.
    /// </summary>
    public static PixelRect Around(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        // A corner that is not a number, or far outside any window, is treated as covering everything it may.
        if (!float.IsFinite(minX) || !float.IsFinite(minY) || !float.IsFinite(maxX) || !float.IsFinite(maxY)) return Everything;
        var x0 = (int)MathF.Max(-1e6f, MathF.Floor(minX)) - 1;
        var y0 = (int)MathF.Max(-1e6f, MathF.Floor(minY)) - 1;
        var x1 = (int)MathF.Min(1e6f, MathF.Ceiling(maxX)) + 1;
        var y1 = (int)MathF.Min(1e6f, MathF.Ceiling(maxY)) + 1;
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    public static readonly PixelRect Everything = new(-1_000_000, -1_000_000, 2_000_000, 2_000_000);
}
