namespace Quillmere.Platform;

/// <summary>Something drawn on a canvas that the pointer may hit.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    /// <summary>When set, the pointer stops here and what lies under it gets nothing.</summary>
    public bool RaycastTarget = true;

    public float Alpha
    {
        get => Color.A;
        set => Color.A = value;
    }
}
