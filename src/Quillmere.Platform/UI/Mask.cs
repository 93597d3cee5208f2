namespace Quillmere.Platform;

/// <summary>Clips the drawing and the pointer hits of its children to its rectangle.</summary>
public sealed class Mask : Component
{
    /// <summary>Whether the mask's own image is drawn.</summary>
    public bool ShowGraphic = true;
}
