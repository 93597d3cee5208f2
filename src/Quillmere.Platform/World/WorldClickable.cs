namespace Quillmere.Platform;

/// <summary>Makes a world object's sprite clickable when no interface widget lies above the pointer.</summary>
public sealed class WorldClickable : Component
{
    public UiEvent onClick { get; }

    public WorldClickable()
    {
        onClick = new(this, nameof(onClick));
    }
}
