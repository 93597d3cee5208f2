namespace Quillmere.Desktop.Rendering;

/// <summary>
/// Places rectangles on a page in shelves: rows of a fixed height, filled left to right.
/// A freed rectangle leaves a gap its shelf's later pictures may take; a shelf left empty joins the
/// empty rows next to it, and those rows take new shelves of any height (the empty rows at the
/// bottom go back to the free end of the page), so a page whose pictures come and go (a picture
/// drawn again sharper, a screen left) does not fill up with holes. Pure bookkeeping, no pixels.
/// </summary>
internal sealed class ShelfPacker
{
    private sealed class Shelf(int y, int height)
    {
        public int Y { get; } = y;
        public int Height { get; set; } = height;
        /// <summary>Used spans of the shelf, ordered by x.</summary>
        public List<(int X, int W)> Used { get; } = [];
    }

    private readonly List<Shelf> _shelves = [];

    public ShelfPacker(int side) : this(side, side) { }

    public ShelfPacker(int width, int height)
    {
        Side = width;
        Rows = height;
    }

    /// <summary>The page's width.</summary>
    public int Side { get; }

    /// <summary>The page's height.</summary>
    public int Rows { get; }

    /// <summary>Pixels of the page held by placed rectangles.</summary>
    public long UsedArea { get; private set; }

    public int Count { get; private set; }

    public bool IsEmpty => Count == 0;

    /// <summary>The rows below the last shelf, where new shelves go.</summary>
    public int Top => _shelves.Count == 0 ? 0 : _shelves[^1].Y + _shelves[^1].Height;

    /// <summary>
    /// A place for a rectangle of the given size, or false when the page has none. An existing
    /// shelf is taken when the rectangle is not much lower than it, so tall shelves are not
    /// filled with slivers; otherwise a new shelf opens in empty rows.
    /// </summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > Side || h > Rows) return false;
        var (best, bestX) = Lowest(w, h, snug: true);
        best ??= OpenShelf(h);
        // A full page still takes a low picture in a tall shelf's gap.
        if (best is null) (best, bestX) = Lowest(w, h, snug: false);
        if (best is null) return false;
        Insert(best, bestX, w);
        x = bestX;
        y = best.Y;
        UsedArea += (long)w * h;
        Count++;
        return true;
    }

    /// <summary>Gives back a rectangle placed earlier (its top-left corner and size).</summary>
    public void Free(int x, int y, int w, int h)
    {
        for (var i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (s.Y != y) continue;
            var at = s.Used.IndexOf((x, w));
            if (at < 0) break;
            s.Used.RemoveAt(at);
            UsedArea -= (long)w * h;
            Count--;
            if (s.Used.Count > 0) return;
            // Empty rows join their empty neighbours, so they can take a shelf of any height.
            if (i + 1 < _shelves.Count && _shelves[i + 1].Used.Count == 0)
            {
                s.Height += _shelves[i + 1].Height;
                _shelves.RemoveAt(i + 1);
            }
            if (i > 0 && _shelves[i - 1].Used.Count == 0)
            {
                _shelves[i - 1].Height += s.Height;
                _shelves.RemoveAt(i);
            }
            // Empty rows at the bottom go back to the free end of the page.
            if (_shelves.Count > 0 && _shelves[^1].Used.Count == 0) _shelves.RemoveAt(_shelves.Count - 1);
            return;
        }
        throw new InvalidOperationException($"no rectangle at {x},{y} of width {w} on this page");
    }

    /// <summary>The lowest shelf with pictures and a gap for the rectangle; snug ones only take rectangles at least half their height.</summary>
    private (Shelf? Shelf, int X) Lowest(int w, int h, bool snug)
    {
        Shelf? best = null;
        var bestX = 0;
        for (var i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (s.Used.Count == 0 || h > s.Height || snug && h * 2 < s.Height) continue;
            if (best is not null && s.Height >= best.Height) continue;
            if (Gap(s, w) is { } gx)
            {
                best = s;
                bestX = gx;
            }
        }
        return (best, bestX);
    }

    /// <summary>A new shelf of the given height: in the lowest run of empty rows it fits, else at the free end.</summary>
    private Shelf? OpenShelf(int h)
    {
        var at = -1;
        for (var i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (s.Used.Count == 0 && s.Height >= h && (at < 0 || s.Height < _shelves[at].Height)) at = i;
        }
        if (at >= 0)
        {
            var empty = _shelves[at];
            if (empty.Height > h)
            {
                _shelves.Insert(at + 1, new Shelf(empty.Y + h, empty.Height - h));
                empty.Height = h;
            }
            return empty;
        }
        if (Top + h > Rows) return null;
        var shelf = new Shelf(Top, h);
        _shelves.Add(shelf);
        return shelf;
    }

    private int? Gap(Shelf s, int w)
    {
        var x = 0;
        for (var i = 0; i < s.Used.Count; i++)
        {
            if (s.Used[i].X - x >= w) return x;
            x = s.Used[i].X + s.Used[i].W;
        }
        return Side - x >= w ? x : null;
    }

    private static void Insert(Shelf s, int x, int w)
    {
        var at = 0;
        while (at < s.Used.Count && s.Used[at].X < x) at++;
        s.Used.Insert(at, (x, w));
    }
}
