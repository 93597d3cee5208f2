using Quillmere.Desktop.Window;
using Raylib_cs;
using PRect = Quillmere.Platform.Rect;

namespace Quillmere.Desktop.Rendering;

/// <summary>
/// The ring around the control the keyboard or pad would press: a rounded band of warm gold
/// edged in the dark brown of the game's lettering, standing a little off the control so it reads
/// on the wooden bars, the cream panels and the dimmed world alike.
/// </summary>
internal static class FocusRing
{
    /// <summary>Gap between the control and the ring, in virtual units.</summary>
    public const float Gap = 8f;
    public const float Band = 7f;
    public const float Edge = 3f;
    public const float Corner = 30f;

    private static readonly Color Gold = new(255, 196, 64, 255);
    private static readonly Color Brown = new(90, 58, 34, 255);

    public static void Draw(in ViewTransform view, PRect control)
    {
        var r = new PRect(control.X - Gap, control.Y - Gap, control.Width + 2 * Gap, control.Height + 2 * Gap);
        var (x, y, w, h) = view.ToWindowRect(r.X, r.Y, r.Width, r.Height);
        var s = view.Scale;
        var shorter = MathF.Max(1, MathF.Min(w, h));
        var roundness = Math.Clamp(2 * Corner * s / shorter, 0, 1);
        var band = MathF.Max(2, Band * s);
        var edge = MathF.Max(1, Edge * s);
        // The dark edge outside and inside the gold band, so it shows on light and dark alike.
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(x - edge, y - edge, w + 2 * edge, h + 2 * edge), roundness, 12, band + 2 * edge, Brown);
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(x, y, w, h), roundness, 12, band, Gold);
    }
}
