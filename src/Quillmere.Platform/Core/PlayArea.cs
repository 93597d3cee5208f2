using System.Numerics;

namespace Quillmere.Platform;

/// <summary>
/// The part of a window the game is played in, and the one mapping between window pixels
/// (origin top-left, y down) and the virtual screen (origin bottom-left, y up). The layouts are
/// made for phone shapes, so the virtual screen is always 1080 units wide and between 9:16
/// (1920 high) and 9:21 (2520 high): a window of such a shape is filled; a wider one shows the
/// tallest portrait area that fits, centred, with a backdrop at the sides; a taller one the
/// widest, with a backdrop above and below. Nothing is ever stretched: one unit is as many
/// pixels across as down.
/// </summary>
public readonly record struct PlayArea
{
    public const float Width = 1080f;

    /// <summary>The widest shape the layouts are made for, 9:16.</summary>
    public const float MinHeight = 1920f;

    /// <summary>The tallest shape the layouts are made for, 9:21.</summary>
    public const float MaxHeight = 2520f;

    public PlayArea(float windowWidth, float windowHeight)
    {
        WindowWidth = windowWidth >= 1 ? windowWidth : 1;
        WindowHeight = windowHeight >= 1 ? windowHeight : 1;
        Height = Math.Clamp(Width * WindowHeight / WindowWidth, MinHeight, MaxHeight);
        Scale = Math.Min(WindowWidth / Width, WindowHeight / Height);
        // Whole pixels, so the edge between the game and the backdrop is sharp.
        Left = MathF.Floor((WindowWidth - Width * Scale) * 0.5f + 0.001f);
        Top = MathF.Floor((WindowHeight - Height * Scale) * 0.5f + 0.001f);
    }

    public float WindowWidth { get; }
    public float WindowHeight { get; }

    /// <summary>The virtual screen's height; its width is always <see cref="Width"/>.</summary>
    public float Height { get; }

    /// <summary>Window pixels per virtual unit, the same across and down.</summary>
    public float Scale { get; }

    /// <summary>Window pixels from the window's left edge to the play area's.</summary>
    public float Left { get; }

    /// <summary>Window pixels from the window's top edge to the play area's.</summary>
    public float Top { get; }

    public float PixelWidth => Width * Scale;
    public float PixelHeight => Height * Scale;

    /// <summary>True when part of the window lies outside the play area and shows the backdrop.</summary>
    public bool HasBackdrop => Left >= 1 || Top >= 1;

    public Vector2 ToWindow(Vector2 v) => new(Left + v.X * Scale, Top + (Height - v.Y) * Scale);

    public Vector2 ToVirtual(Vector2 p) => new((p.X - Left) / Scale, Height - (p.Y - Top) / Scale);

    /// <summary>Whether a point of the virtual screen lies on the play area (and not on the backdrop).</summary>
    public static bool Contains(Vector2 v, float width, float height) =>
        v.X >= 0 && v.X <= width && v.Y >= 0 && v.Y <= height;
}
