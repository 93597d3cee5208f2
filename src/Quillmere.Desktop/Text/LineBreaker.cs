namespace Quillmere.Desktop.Text;

/// <summary>One line in logical order: [Start, End) holds its text, [Start, VisibleEnd) what is drawn.</summary>
internal readonly record struct LineRange(int Start, int End, int VisibleEnd);

/// <summary>
/// Greedy line breaking. CJK text may break between any two characters except before closing
/// and after opening punctuation; other scripts break after spaces. A word longer than the width
/// is cut between characters. Spaces at the end of a line hang and take no width. A short
/// paragraph that would leave a lone word or two on its last line is balanced instead.
/// </summary>
internal static class LineBreaker
{
    private const string NoLineStart = "，。、；：！？）」』》〉】〕〗”’・ー…‥ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶ々〻,.!?;:)]}%\u060C\u061F\u061B";
    private const string NoLineEnd = "（「『《〈【〔〖“‘([{";

    public static bool CanBreakBefore(string text, int i)
    {
        if (i <= 0 || i >= text.Length) return false;
        var c = text[i];
        var p = text[i - 1];
        if (char.IsLowSurrogate(c) || Scripts.IsMark(Scripts.CodePointAt(text, i))) return false;
        if (Scripts.IsSpace(c)) return false;
        if (Scripts.IsSpace(p)) return true;
        // A hyphenated word ("Печенье-косточка") breaks after its hyphen before anywhere inside a part.
        if (p is '-' or '\u2010' && i >= 2 && char.IsLetter(text[i - 2]) && char.IsLetter(c)) return true;
        if (NoLineStart.Contains(c, StringComparison.Ordinal) || NoLineEnd.Contains(p, StringComparison.Ordinal)) return false;
        var prevCp = char.IsLowSurrogate(p) && i >= 2 ? Scripts.CodePointAt(text, i - 2) : p;
        return Scripts.IsCjk(Scripts.CodePointAt(text, i)) || Scripts.IsCjk(prevCp);
    }

    /// <summary>A last line narrower than this share of the width is an orphan ("う！" alone) that the lines above share out.</summary>
    public const float OrphanShare = 0.2f;

    /// <summary>The most lines of one paragraph that are balanced to spare an orphan.</summary>
    public const int MaxBalancedLines = 3;

    /// <param name="advances">Width of every UTF-16 unit (0 for the trailing units of a cluster).</param>
    /// <param name="maxWidth">Line width; 0 or less disables wrapping.</param>
    public static List<LineRange> Break(string text, ReadOnlySpan<float> advances, float maxWidth)
    {
        var lines = Greedy(text, advances, maxWidth);
        if (maxWidth <= 0 || lines.Count < 2 || lines.Count > MaxBalancedLines || text.Contains('\n')) return lines;
        var last = lines[^1];
        if (Width(advances, last.Start, last.VisibleEnd) >= maxWidth * OrphanShare) return lines;
        // A short paragraph whose last line would hold a word or two: the narrowest width that
        // keeps the same number of lines shares the text out evenly instead.
        float low = maxWidth / lines.Count, high = maxWidth;
        for (var step = 0; step < 12; step++)
        {
            var mid = (low + high) / 2;
            if (Greedy(text, advances, mid).Count == lines.Count) high = mid;
            else low = mid;
        }
        return Greedy(text, advances, high);
    }

    private static float Width(ReadOnlySpan<float> advances, int start, int end)
    {
        var w = 0f;
        for (var i = start; i < end; i++) w += advances[i];
        return w;
    }

    private static List<LineRange> Greedy(string text, ReadOnlySpan<float> advances, float maxWidth)
    {
        var lines = new List<LineRange>();
        var wrap = maxWidth > 0;
        var lineStart = 0;
        var lastBreak = -1;
        var width = 0f;
        // Rounding in the shaper's advances must not push an exactly fitting text onto two lines.
        var limit = maxWidth + 0.01f;
        var kept = wrap ? KeptTogether(text, advances, maxWidth) : null;

        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n')
            {
                var end = i > lineStart && text[i - 1] == '\r' ? i - 1 : i;
                lines.Add(Line(text, lineStart, end));
                lineStart = i + 1;
                lastBreak = -1;
                width = 0;
                continue;
            }
            if (i > lineStart && CanBreakBefore(text, i) && (kept is null || !kept[i])) lastBreak = i;
            width += advances[i];
            if (!wrap || Scripts.IsSpace(c) || width <= limit || i <= lineStart) continue;

            int cut;
            if (lastBreak > lineStart)
            {
                cut = lastBreak;
            }
            else
            {
                cut = i;
                while (cut > lineStart + 1 && (char.IsLowSurrogate(text[cut]) || Scripts.IsMark(Scripts.CodePointAt(text, cut))))
                {
                    cut--;
                }
            }
            lines.Add(Line(text, lineStart, cut));
            lineStart = cut;
            lastBreak = -1;
            width = 0;
            for (var k = cut; k <= i; k++) width += advances[k];
        }
        lines.Add(Line(text, lineStart, text.Length));
        return lines;
    }

    /// <summary>Longest quotation, in UTF-16 units, that a line break keeps whole.</summary>
    public const int MaxKeptQuotation = 24;

    /// <summary>
    /// Positions inside a short quotation, where no line may break: a quoted button label such as
    /// “I agree” or 「同意する」 reads as one thing and stays on one line, when it fits one. Null
    /// when there is none.
    /// </summary>
    public static bool[]? KeptTogether(string text, ReadOnlySpan<float> advances, float maxWidth)
    {
        bool[]? kept = null;
        for (var i = 0; i < text.Length; i++)
        {
            var close = Closer(text[i]);
            if (close is null) continue;
            var end = -1;
            for (var j = i + 1; j < text.Length && j - i <= MaxKeptQuotation + 1; j++)
            {
                if (text[j] == '\n') break;
                if (close.Contains(text[j], StringComparison.Ordinal)) { end = j; break; }
            }
            if (end < 0) continue;
            // A quotation wider than a line cannot stay whole; it breaks as any text does.
            var width = 0f;
            for (var k = i; k <= end; k++) width += advances[k];
            if (width > maxWidth) { i = end; continue; }
            kept ??= new bool[text.Length + 1];
            for (var k = i + 1; k <= end; k++) kept[k] = true;
            i = end;
        }
        return kept;
    }

    private static string? Closer(char open) => open switch
    {
        '“' => "”",
        '„' => "“”",
        '‘' => "’",
        '«' => "»",
        '「' => "」",
        '『' => "』",
        '"' => "\"",
        _ => null,
    };

    private static LineRange Line(string text, int start, int end)
    {
        var visible = end;
        while (visible > start && Scripts.IsSpace(text[visible - 1])) visible--;
        return new LineRange(start, end, visible);
    }
}
