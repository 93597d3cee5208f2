using System.Numerics;

namespace Quillmere.Platform;

/// <summary>A picture in the world, 100 picture pixels to a world unit, drawn in sorting order.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public bool FlipX;
    public int SortingOrder;

    /// <summary>
    /// The picture keeps its own shape when its object is scaled to another: it is cropped to the
    /// box, centred, instead of being distorted. The box (and so <see cref="Bounds"/>) is unchanged.
    /// </summary>
    public bool Cover;

    /// <summary>Where the object's origin sits on the picture, (0,0) bottom-left, (0.5,0.5) centre.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>World-space bounds of the picture as placed (ignoring rotation).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Sprite is null) return new Bounds(new Vector2(Transform.Position.X, Transform.Position.Y), Vector2.Zero);
            var scale = Transform.LossyScale;
            var size = new Vector2(Sprite.Width, Sprite.Height) / Sprite.PixelsPerUnit * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            var pos = Transform.Position;
            var pivotOffset = (new Vector2(0.5f, 0.5f) - Pivot) * size;
            if (FlipX ^ (scale.X < 0)) pivotOffset.X = -pivotOffset.X;
            return new Bounds(new Vector2(pos.X, pos.Y) + pivotOffset, size * 0.5f);
        }
    }
}

/// <summary>A centre and half-size in world units.</summary>
public readonly record struct Bounds(Vector2 Center, Vector2 Extents)
{
    public Vector2 Size => Extents * 2;
    public Vector2 Min => Center - Extents;
    public Vector2 Max => Center + Extents;
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
}
