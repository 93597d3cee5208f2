using System.Numerics;

namespace Quillmere.Platform;

/// <summary>Makes a world object's sprite clickable when no interface widget lies above the pointer.</summary>
public sealed class WorldClickable : Component
{
    public UiEvent onClick { get; }

    public WorldClickable()
    {
        onClick = new(this, nameof(onClick));
    }

    /// <summary>
    /// Follows a press that begins on this object (a stroke, a throw); null keeps it a plain
    /// clickable. The handler decides on release whether the gesture was its own, which then
    /// is not also a click.
    /// </summary>
    public IWorldGesture? Gesture;
}

/// <summary>A press on a world object followed as it moves; positions are in world units.</summary>
public interface IWorldGesture
{
    void OnWorldPress(Vector2 world);
    void OnWorldDrag(Vector2 world);

    /// <summary>True when the press was a gesture of the handler's own, so no click follows.</summary>
    bool OnWorldRelease(Vector2 world);
}
