using System.Numerics;

namespace Quillmere.Platform;

/// <summary>A coloured copy drawn behind a text or image, offset by the distance.</summary>
public sealed class Outline : Component
{
    public Color EffectColor = new(0, 0, 0, 0.5f);
    public Vector2 EffectDistance = new(2, -2);
}
