namespace Quillmere.Desktop.Rendering;

/// <summary>
/// Where a frame differs from the one on screen, as a few rectangles. Overlapping rectangles are
/// merged, and past <see cref="MaxRects"/> the two whose union adds the least area become one, so
/// a walking dog and a blinking caret far apart are redrawn as two small patches rather than one
/// patch spanning both, while the number of passes over the frame stays small.
/// </summary>
internal sealed class DirtyRegion
{
    public const int MaxRects = 4;

    private readonly PixelRect[] _rects = new PixelRect[MaxRects + 1];
    private PixelRect _window;

    public int Count { get; private set; }

    public PixelRect this[int i] => _rects[i];

    public bool IsEmpty => Count == 0;

    /// <summary>Pixels covered, counting overlaps once per rectangle (they never overlap after <see cref="Add"/>).</summary>
    public long Area
    {
        get
        {
            long sum = 0;
            for (var i = 0; i < Count; i++) sum += _rects[i].Area;
            return sum;
        }
    }

    public void Clear(int windowWidth, int windowHeight)
    {
        Count = 0;
        _window = new PixelRect(0, 0, windowWidth, windowHeight);
    }

    public void AddEverything() => Add(_window);

    public void Add(PixelRect r)
    {
        r = r.Intersect(_window);
        if (r.IsEmpty) return;
        // Grown rectangles can come to overlap others, so merge until none do.
        for (var i = 0; i < Count;)
        {
            if (_rects[i].Overlaps(r))
            {
                r = r.Union(_rects[i]);
                _rects[i] = _rects[--Count];
                i = 0;
                continue;
            }
            i++;
        }
        _rects[Count++] = r;
        if (Count > MaxRects) MergeCheapestPair();
    }

    private void MergeCheapestPair()
    {
        var (bestI, bestJ, bestCost) = (0, 1, long.MaxValue);
        for (var i = 0; i < Count; i++)
        {
            for (var j = i + 1; j < Count; j++)
            {
                var cost = _rects[i].Union(_rects[j]).Area - _rects[i].Area - _rects[j].Area;
                if (cost < bestCost) (bestI, bestJ, bestCost) = (i, j, cost);
            }
        }
        var merged = _rects[bestI].Union(_rects[bestJ]);
        _rects[bestJ] = _rects[--Count];
        _rects[bestI] = _rects[--Count];
        Add(merged);
    }
}
