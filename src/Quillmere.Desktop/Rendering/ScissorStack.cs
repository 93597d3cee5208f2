namespace Quillmere.Desktop.Rendering;

/// <summary>
/// The clip rectangles of nested masks, in window pixels: each one pushed is cut to the one it
/// sits in, and popping one gives back its parent's. It grows when masks nest deeper than it has
/// room for (once, then it keeps that room), so no mask is ever drawn unclipped or clipped wrong.
/// </summary>
internal sealed class ScissorStack
{
    private (int X, int Y, int W, int H)[] _rects = new (int, int, int, int)[32];

    /// <summary>How many rectangles are pushed; 0 when nothing clips.</summary>
    public int Depth { get; private set; }

    /// <summary>The innermost rectangle; only meaningful while <see cref="Depth"/> is above 0.</summary>
    public (int X, int Y, int W, int H) Top => _rects[Depth - 1];

    /// <summary>Starts again from nothing, or from one outermost rectangle.</summary>
    public void Clear() => Depth = 0;

    public void Reset((int X, int Y, int W, int H) outermost)
    {
        _rects[0] = outermost;
        Depth = 1;
    }

    /// <summary>Pushes the rectangle from (x0, y0) to (x1, y1), cut to the current one, and returns what was pushed.</summary>
    public (int X, int Y, int W, int H) Push(int x0, int y0, int x1, int y1)
    {
        if (Depth > 0)
        {
            var p = _rects[Depth - 1];
            x0 = Math.Max(x0, p.X);
            y0 = Math.Max(y0, p.Y);
            x1 = Math.Min(x1, p.X + p.W);
            y1 = Math.Min(y1, p.Y + p.H);
        }
        if (Depth == _rects.Length) Array.Resize(ref _rects, _rects.Length * 2);
        var rect = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _rects[Depth++] = rect;
        return rect;
    }

    /// <summary>Pops the innermost rectangle; false when nothing clips any more, else its parent in <paramref name="parent"/>.</summary>
    public bool Pop(out (int X, int Y, int W, int H) parent)
    {
        if (Depth > 0) Depth--;
        if (Depth == 0)
        {
            parent = default;
            return false;
        }
        parent = _rects[Depth - 1];
        return true;
    }
}
