using System.Numerics;

namespace Quillmere.Platform;

/// <summary>
/// The controls a click could reach, in reading order: rows from the top, each row from the left
/// (or from the right in a right-to-left language), the rows of a scroll list together in their
/// own order wherever they are scrolled to. The focus walks this order with Tab and searches it
/// with the arrows.
/// </summary>
internal sealed class ReadingOrder
{
    private readonly Engine _engine;
    private readonly EventSystem _events;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Selectable> _found = new();
    private readonly List<Selectable> _order = new();
    private readonly List<Entry> _entries = new();
    private readonly EntryOrder _compare = new();
    private readonly Comparison<Entry> _byReading, _byAcross;
    private long _builtFrame = -1;
    private long _builtVersion = -1;
    private bool _builtRightToLeft;

    public ReadingOrder(Engine engine, EventSystem events)
    {
        _engine = engine;
        _events = events;
        // Kept as delegates so sorting allocates nothing.
        _byReading = _compare.Compare;
        _byAcross = _compare.Across.Compare;
    }

    /// <summary>The controls as last found, in reading order.</summary>
    public List<Selectable> Controls => _order;

    /// <summary>The controls as last found, with where each reads and the interface it is on.</summary>
    public List<Entry> Entries => _entries;

    /// <summary>The interfaces on screen, lowest first; an entry's rank is an index into this.</summary>
    public List<Canvas> Canvases => _canvases;

    // The highest interface that holds reachable controls and takes the focus, as an index into _canvases.
    public int TopRank()
    {
        int top = -1;
        for (int i = 0; i < _entries.Count; i++)
        {
            var rank = _entries[i].Rank;
            if (rank > top && _canvases[rank].TakesFocus) top = rank;
        }
        return top;
    }

    public int RankOf(Selectable s)
    {
        var canvas = FocusNavigator.CanvasOf(s);
        return canvas is null ? -1 : _canvases.IndexOf(canvas);
    }


    /// <summary>The order as of this frame: found again only when the frame, the tree or the reading direction changed.</summary>
    public List<Selectable> Current(long frame, bool rightToLeft)
    {
        if (frame != _builtFrame || _engine.HierarchyVersion != _builtVersion || rightToLeft != _builtRightToLeft) Build(frame, rightToLeft);
        return _order;
    }

    /// <summary>Finds the reachable controls and puts them in reading order.</summary>
    public void Build(long frame, bool rightToLeft)
    {
        _builtFrame = frame;
        _builtVersion = _engine.HierarchyVersion;
        _builtRightToLeft = rightToLeft;
        _engine.CollectCanvases(_canvases);
        _entries.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            _found.Clear();
            Gather(_canvases[i].Transform, _found);
            for (int j = 0; j < _found.Count; j++)
            {
                var s = _found[j];
                if (!Reachable(s, _canvases[i].TakesFocus, out var rect)) continue;
                var list = ListOf(s);
                var place = list?.RectTransform is { } lrt ? lrt.ScreenRect : rect;
                _entries.Add(new Entry(s, rect, place, list, i));
            }
        }
        _compare.RightToLeft = rightToLeft;
        _compare.Across.RightToLeft = rightToLeft;
        _entries.Sort(_byReading);
        GroupRows();
        _order.Clear();
        for (int i = 0; i < _entries.Count; i++) _order.Add(_entries[i].Control);
    }

    // The scroll list holding a control: its rows read together, wherever they are scrolled to.
    internal static ScrollRect? ListOf(Selectable s)
    {
        for (var t = s.Transform.Parent; t is not null; t = t.Parent)
        {
            var scroll = t.GameObject.GetComponent<ScrollRect>();
            if (scroll is not null && scroll.Content is not null && FocusNavigator.IsUnder(s.Transform, scroll.Content)) return scroll;
        }
        return null;
    }

    private static void Gather(Transform t, List<Selectable> into)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable s && FocusNavigator.Alive(s)) into.Add(s);
        for (int i = 0; i < t.ChildCount; i++) Gather(t.GetChild(i), into);
    }

    // A click could land on it: the topmost hit at its visible centre is the control itself, or,
    // for a row scrolled out of its list, something inside the same list.
    private bool Reachable(Selectable s, bool skipPassThrough, out Rect rect)
    {
        rect = default;
        if (s.RectTransform is not { } rt) return false;
        rect = rt.ScreenRect;
        if (rect.Width <= 0 || rect.Height <= 0) return false;
        GameObject? clip = null;
        var point = rect.Center;
        for (var t = s.Transform.Parent; t is not null; t = t.Parent)
        {
            var mask = t.GameObject.GetComponent<Mask>();
            if (mask is null || !mask.Enabled || t is not RectTransform mrt) continue;
            var view = mrt.ScreenRect;
            var inside = rect.Intersect(view);
            if (inside.Width > 1 && inside.Height > 1) point = inside.Center;
            else
            {
                point = new Vector2(Math.Clamp(point.X, view.X + 1, view.XMax - 1), Math.Clamp(point.Y, view.Y + 1, view.YMax - 1));
                clip = t.GameObject;
            }
            break;
        }
        var hit = _events.Raycast(point, skipPassThrough);
        if (hit is null) return false;
        var target = clip ?? s.GameObject;
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == target) return clip is not null || FirstTarget(hit, s);
        }
        return false;
    }

    // The press would go to this control, not to another button inside it.
    private static bool FirstTarget(GameObject hit, Selectable s)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable other && !other.IsDestroyed) return other == s;
        }
        return false;
    }

    // Controls whose middles share a line form one row; rows read from the top.
    private void GroupRows()
    {
        int start = 0;
        while (start < _entries.Count)
        {
            var first = _entries[start].Place;
            int end = start + 1;
            while (end < _entries.Count && SameRow(first, _entries[end].Place)) end++;
            if (end - start > 1) System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries).Slice(start, end - start).Sort(_byAcross);
            start = end;
        }
    }

    internal static bool SameRow(Rect a, Rect b)
    {
        float ca = a.Center.Y, cb = b.Center.Y;
        return (cb >= a.Y && cb <= a.YMax) || (ca >= b.Y && ca <= b.YMax);
    }

    /// <summary>A reachable control; Place is where it reads: its own rectangle, or its list's for a list row.</summary>
    internal readonly record struct Entry(Selectable Control, Rect Rect, Rect Place, ScrollRect? List, int Rank);

    private sealed class EntryOrder : IComparer<Entry>
    {
        public bool RightToLeft;
        public readonly AcrossOrder Across = new();

        // Top to bottom first (screen y grows upwards), then across; rows of one list in their own order.
        public int Compare(Entry a, Entry b)
        {
            if (a.List is not null && a.List == b.List) return AcrossOrder.InList(a, b, RightToLeft);
            int byY = b.Place.YMax.CompareTo(a.Place.YMax);
            return byY != 0 ? byY : Across.Compare(a, b);
        }
    }

    private sealed class AcrossOrder : IComparer<Entry>
    {
        public bool RightToLeft;

        public int Compare(Entry a, Entry b)
        {
            if (a.List is not null && a.List == b.List) return InList(a, b, RightToLeft);
            int byX = a.Place.Center.X.CompareTo(b.Place.Center.X);
            if (RightToLeft) byX = -byX;
            return byX != 0 ? byX : a.Rank.CompareTo(b.Rank);
        }

        public static int InList(Entry a, Entry b, bool rightToLeft)
        {
            int byY = b.Rect.YMax.CompareTo(a.Rect.YMax);
            if (byY != 0) return byY;
            int byX = a.Rect.Center.X.CompareTo(b.Rect.Center.X);
            return rightToLeft ? -byX : byX;
        }
    }
}
