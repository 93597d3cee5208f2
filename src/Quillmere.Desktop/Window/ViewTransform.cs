using System.Numerics;

namespace Quillmere.Desktop.Window;

/// <summary>
/// Maps the virtual screen (1080 units wide, as tall as the window's shape makes it, origin at
/// the bottom-left, y up) to window pixels (origin at the top-left, y down) and back. The
/// renderer and the pointer both go through this one mapping, so a click lands on what is drawn.
/// </summary>
public readonly record struct ViewTransform
{
    public const float VirtualWidth = 1080f;

    public ViewTransform(int windowWidth, int windowHeight)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
    }

    public int WindowWidth { get; }
    public int WindowHeight { get; }

    public float VirtualHeight => VirtualWidth * WindowHeight / WindowWidth;

    /// <summary>Window pixels per virtual unit, the same on both axes.</summary>
    public float Scale => WindowWidth / VirtualWidth;

    public Vector2 ToWindow(Vector2 v) => new(v.X * Scale, WindowHeight - v.Y * Scale);

    public Vector2 ToVirtual(Vector2 p) => new(p.X / Scale, (WindowHeight - p.Y) / Scale);

    /// <summary>A virtual rectangle given by its bottom-left corner, as a window rectangle given by its top-left corner.</summary>
    public (float X, float Y, float Width, float Height) ToWindowRect(float x, float y, float width, float height)
    {
        var s = Scale;
        return (x * s, WindowHeight - (y + height) * s, width * s, height * s);
    }
}
