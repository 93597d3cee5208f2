using Quillmere.Platform;

namespace Quillmere.Desktop.Rendering.Widgets;

/// <summary>
/// Draws one kind of widget. The renderer walks the interface tree and hands each enabled
/// component to the drawer registered for its type; components without one (buttons, masks,
/// outlines, layouts) only change how others are drawn and draw nothing themselves.
/// </summary>
internal interface IWidgetDrawer
{
    /// <summary>Among the widgets of one object, lower layers draw first (a button's image under its label).</summary>
    int Layer { get; }

    void Draw(Component widget, RectTransform rect, SceneRenderer renderer);
}

/// <summary>The typed side of <see cref="IWidgetDrawer"/>, so each drawer works with its own widget type.</summary>
internal abstract class WidgetDrawer<T> : IWidgetDrawer where T : Component
{
    public abstract int Layer { get; }

    public void Draw(Component widget, RectTransform rect, SceneRenderer renderer) => Draw((T)widget, rect, renderer);

    protected abstract void Draw(T widget, RectTransform rect, SceneRenderer renderer);
}
