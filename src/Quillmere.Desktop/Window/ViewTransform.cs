using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Desktop.Window;

/// <summary>
/// Maps the virtual screen (1080 units wide, 1920 to 2520 high, origin at the bottom-left, y up)
/// to window pixels (origin at the top-left, y down) and back, through the window's
/// <see cref="PlayArea"/>. The renderer and the pointer both go through this one mapping, so a
/// click lands on what is drawn, and a click on the backdrop lands outside the virtual screen.
/// </summary>
public readonly record struct ViewTransform
{
    public const float VirtualWidth = PlayArea.Width;

    /// <param name="pixelScale">Framebuffer pixels per window pixel (2 on a 200% display), for sharp rasters.</param>
    public ViewTransform(int windowWidth, int windowHeight, float pixelScale = 1f)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        Area = new PlayArea(WindowWidth, WindowHeight);
        PixelScale = float.IsFinite(pixelScale) ? Math.Clamp(pixelScale, 1f, 4f) : 1f;
    }

    public int WindowWidth { get; }
    public int WindowHeight { get; }
    public PlayArea Area { get; }

    /// <summary>Framebuffer pixels per window pixel.</summary>
    public float PixelScale { get; }

    public float VirtualHeight => Area.Height;

    /// <summary>Window pixels per virtual unit, the same on both axes.</summary>
    public float Scale => Area.Scale;

    /// <summary>Framebuffer pixels per virtual unit: the size text and pictures are rasterised at.</summary>
    public float RasterScale => Area.Scale * PixelScale;

    public Vector2 ToWindow(Vector2 v) => Area.ToWindow(v);

    public Vector2 ToVirtual(Vector2 p) => Area.ToVirtual(p);

    /// <summary>A virtual rectangle given by its bottom-left corner, as a window rectangle given by its top-left corner.</summary>
    public (float X, float Y, float Width, float Height) ToWindowRect(float x, float y, float width, float height)
    {
        var s = Scale;
        return (Area.Left + x * s, Area.Top + (Area.Height - (y + height)) * s, width * s, height * s);
    }
}
