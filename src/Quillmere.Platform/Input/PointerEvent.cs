using System.Numerics;

namespace Quillmere.Platform;

/// <summary>What a widget is told about the pointer, in virtual-screen units.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 PressPosition, Vector2 Delta);

/// <summary>Implemented by widgets that take pointer input; the event system calls them.</summary>
public interface IPointerTarget
{
    bool AcceptsPointer { get; }
    void OnPointerDown(in PointerEvent e) { }
    void OnPointerUp(in PointerEvent e) { }
    void OnPointerClick(in PointerEvent e) { }
}

/// <summary>Widgets that follow a drag (sliders, scroll lists).</summary>
public interface IDragTarget
{
    bool AcceptsPointer { get; }
    void OnBeginDrag(in PointerEvent e) { }
    void OnDrag(in PointerEvent e);
    void OnEndDrag(in PointerEvent e) { }
}

public interface IScrollTarget
{
    bool AcceptsPointer { get; }
    void OnScroll(float wheel);
}
