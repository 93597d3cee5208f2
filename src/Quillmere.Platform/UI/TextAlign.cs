/*
 * Names nine text positions and converts them to horizontal and vertical signs, or from their
 * hyphenated lower-case names.
 */
namespace Quillmere.Platform;

public enum TextAlign
{
    /// <summary>
    /// The order is a grid of three rows by three columns that the arithmetic below relies on:
    /// BottomLeft is 6, so 6 % 3 - 1 = -1 (left) and 1 - 6 / 3 = -1 (bottom).
    /// </summary>
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

public static class TextAlignExtensions
{
    /// <summary>-1 left, 0 centre, 1 right.</summary>
    public static int Horizontal(this TextAlign a) => (int)a % 3 - 1;

    /// <summary>1 top, 0 middle, -1 bottom.</summary>
    public static int Vertical(this TextAlign a) => 1 - (int)a / 3;

    /// <summary>
    /// Matching is exact and case-sensitive; an unknown name returns false with Center.
    /// </summary>
    public static bool TryParse(string s, out TextAlign align)
    {
        switch (s)
        {
            case "top-left": align = TextAlign.TopLeft; return true;
            case "top": align = TextAlign.Top; return true;
            case "top-right": align = TextAlign.TopRight; return true;
            case "left": align = TextAlign.Left; return true;
            case "center": align = TextAlign.Center; return true;
            case "right": align = TextAlign.Right; return true;
            case "bottom-left": align = TextAlign.BottomLeft; return true;
            case "bottom": align = TextAlign.Bottom; return true;
            case "bottom-right": align = TextAlign.BottomRight; return true;
            default: align = TextAlign.Center; return false;
        }
    }
}
