using Quillmere.Desktop.Rendering.Widgets;
using Quillmere.Platform;

namespace Quillmere.Desktop.Rendering;

/// <summary>
/// The widgets of one object waiting to draw, lower layers first and in the object's component
/// order within a layer. It grows when an object has more widgets than it has room for (once,
/// then it keeps that room), so no widget is ever left undrawn.
/// </summary>
internal sealed class WidgetQueue
{
    private (Component Widget, IWidgetDrawer Drawer)[] _items = new (Component, IWidgetDrawer)[8];

    public int Count { get; private set; }

    public (Component Widget, IWidgetDrawer Drawer) this[int i] => _items[i];

    public void Add(Component widget, IWidgetDrawer drawer)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        // Insertion by layer keeps the object's component order within a layer.
        var at = Count;
        while (at > 0 && _items[at - 1].Drawer.Layer > drawer.Layer)
        {
            _items[at] = _items[at - 1];
            at--;
        }
        _items[at] = (widget, drawer);
        Count++;
    }

    /// <summary>Empties the queue, letting go of the widgets so a destroyed one is not kept alive.</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
    }
}
