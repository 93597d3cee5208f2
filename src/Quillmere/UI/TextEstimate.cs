namespace Quillmere.UI;

/// <summary>
/// The engine does not measure text, so a box that must hold a text of unknown length (the legal
/// texts' scroll body, the speech bubble) sizes itself from a generous estimate of its wrapped
/// lines, at the size the text is really drawn at: never under <see cref="Text.SmallestSize"/>.
/// </summary>
public static class TextEstimate
{
    /// <summary>Line height as a share of the font size, above the Latin, Cyrillic and CJK faces'.</summary>
    public const float LineHeight = 1.5f;

    /// <summary>The Arabic face's lines are taller (about 2.1 em), so a text with Arabic letters counts them so.</summary>
    public const float ArabicLineHeight = 2.15f;

    /// <summary>
    /// The height of the text wrapped to a width: wide (CJK) characters take a whole em, others
    /// about two thirds, and each line the font's full line height.
    /// </summary>
    public static float Height(string text, float width, float fontSize) =>
        Lines(text, width, fontSize) * Drawn(fontSize) * (HasArabic(text) ? ArabicLineHeight : LineHeight);

    /// <summary>The number of lines the text takes wrapped to a width, estimated as for <see cref="Height"/>.</summary>
    public static int Lines(string text, float width, float fontSize)
    {
        float size = Drawn(fontSize);
        float lineWidth = 0;
        int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\r') continue;
            if (c == '\n')
            {
                lines++;
                lineWidth = 0;
                continue;
            }
            float advance = (IsWide(c) ? 1f : 0.66f) * size;
            if (lineWidth + advance > width && lineWidth > 0)
            {
                lines++;
                lineWidth = 0;
            }
            lineWidth += advance;
        }
        return lines;
    }

    /// <summary>The size a text asked at this size is drawn at.</summary>
    public static float Drawn(float fontSize) => Math.Max(fontSize, Text.SmallestSize);

    private static bool HasArabic(string text)
    {
        foreach (var c in text)
            if ((c >= '\u0600' && c <= '\u06FF') || (c >= '\u0750' && c <= '\u077F') || (c >= '\uFB50' && c <= '\uFEFF')) return true;
        return false;
    }

    private static bool IsWide(char c) =>
        (c >= '\u2E80' && c <= '\u9FFF') || (c >= '\uF900' && c <= '\uFAFF') || (c >= '\uFE30' && c <= '\uFE4F')
        || (c >= '\uFF00' && c <= '\uFF60') || (c >= '\uAC00' && c <= '\uD7AF');
}
