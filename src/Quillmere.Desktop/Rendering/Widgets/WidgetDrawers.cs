using Quillmere.Platform;

namespace Quillmere.Desktop.Rendering.Widgets;

/// <summary>
/// The drawer of each widget type, registered once at start like the components layouts may
/// name. A component type without its own drawer uses its nearest base type's, found once and
/// remembered, so a steady frame does a dictionary look-up per component and allocates nothing.
/// </summary>
internal sealed class WidgetDrawers
{
    private readonly Dictionary<Type, IWidgetDrawer> _registered = [];
    private readonly Dictionary<Type, IWidgetDrawer?> _resolved = [];

    public void Register<T>(WidgetDrawer<T> drawer) where T : Component
    {
        _registered[typeof(T)] = drawer;
        _resolved.Clear();
    }

    /// <summary>The drawer for a component's type, or null when that kind draws nothing.</summary>
    public IWidgetDrawer? Find(Component component)
    {
        var type = component.GetType();
        if (_resolved.TryGetValue(type, out var drawer)) return drawer;
        for (var t = type; t is not null && drawer is null; t = t.BaseType) _registered.TryGetValue(t, out drawer);
        _resolved[type] = drawer;
        return drawer;
    }

    /// <summary>The window's drawers for the engine's widgets.</summary>
    public static WidgetDrawers Standard()
    {
        var d = new WidgetDrawers();
        d.Register(new ImageDrawer());
        d.Register(new TextDrawer());
        return d;
    }

    /// <summary>The engine's widgets as the window shows them: the standard drawers and the keyboard's focus ring on every pressable widget.</summary>
    public static WidgetDrawers Window()
    {
        var d = Standard();
        d.Register(new FocusRingDrawer());
        return d;
    }
}
