using Quillmere.Desktop.Text;

namespace Quillmere.Desktop.Rendering.Widgets;

/// <summary>
/// Where a text field's blinking caret goes, in pixels from the top-left corner of the text's box:
/// after the last line (on its left in a right-to-left text such as Arabic, where typing goes on),
/// as high as that line and where the text's alignment put it, and never outside the box (a line's height with the face's gaps may be taller than a tight field).
/// </summary>
internal static class CaretPlace
{
    /// <summary>Share of the box's height kept clear above and below the caret, inside the field's rim.</summary>
    public const float Rim = 0.12f;

    /// <summary>The caret bar's width, in pixels.</summary>
    public const float Width = 4f;

    /// <summary>The caret after a laid text in a box of this size, in pixels.</summary>
    public static (float X, float Top, float Height) After(LaidText laid, VerticalAlign vertical, float boxWidth, float boxHeight)
    {
        var last = laid.Lines[^1];
        var blockY = vertical switch
        {
            VerticalAlign.Middle => (boxHeight - laid.Height) / 2,
            VerticalAlign.Bottom => boxHeight - laid.Height,
            _ => 0f,
        };
        var blockX = laid.Width <= boxWidth ? 0f : (boxWidth - laid.Width) / 2;
        var x = laid.RightToLeft ? blockX + last.X - 2 - Width : blockX + last.X + last.Width + 2;
        return Clamp(x, blockY + last.Top, last.Height, boxWidth, boxHeight);
    }

    /// <summary>The caret of an empty field: at its start, a line of this size high, in the middle.</summary>
    public static (float X, float Top, float Height) Empty(float lineHeight, float boxWidth, float boxHeight, float start) =>
        Clamp(start, (boxHeight - lineHeight) / 2, lineHeight, boxWidth, boxHeight);

    private static (float X, float Top, float Height) Clamp(float x, float top, float height, float boxWidth, float boxHeight)
    {
        var rim = boxHeight * Rim;
        var bottom = Math.Min(top + height, boxHeight - rim);
        top = Math.Max(top, rim);
        return (Math.Clamp(x, 0, Math.Max(0, boxWidth - Width)), top, Math.Max(0, bottom - top));
    }
}
