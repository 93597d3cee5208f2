namespace Quillmere.Platform;

/// <summary>The root of a screen-space interface; canvases draw above the world, by sort order.</summary>
public sealed class Canvas : Component
{
    public int SortOrder;
}
