namespace Quillmere.Platform;

/// <summary>A picture stretched over its rectangle, optionally nine-sliced.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;

    /// <summary>Nine-slice borders in picture pixels: left, bottom, right, top; zero means plain stretching.</summary>
    public System.Numerics.Vector4 Border;

    /// <summary>Scale of the slice borders on screen relative to picture pixels.</summary>
    public float BorderScale = 1f;

    public bool PreserveAspect;
}
