namespace Quillmere.Desktop.Text;

/// <summary>What the layout needs from the fonts: coverage, metrics and advances.</summary>
internal interface ITextShaper : IFontCoverage
{
    FaceMetrics Metrics(FaceKind face);

    /// <summary>
    /// Shapes text[start, start+length) in one direction and writes each cluster's advance, in
    /// pixels, at the cluster's first UTF-16 unit (0 at the others).
    /// </summary>
    void Measure(string text, int start, int length, FaceKind face, bool bold, float sizePx, bool rightToLeft,
        string language, Span<float> advances);
}

/// <summary>A stretch of one line with one face, style and direction, placed in visual order.</summary>
internal readonly record struct Piece(int Start, int Length, FaceKind Face, int Style, bool RightToLeft, float X, float Width, float SizePx);

internal sealed class LaidLine
{
    public List<Piece> Pieces { get; } = [];
    public float Width { get; set; }
    public float X { get; set; }
    /// <summary>Baseline, in pixels from the top of the text block.</summary>
    public float Baseline { get; set; }
    public float Top { get; set; }
    public float Height { get; set; }
}

internal sealed class LaidText
{
    public LaidText(StyledText styled, List<LaidLine> lines, bool rightToLeft, float width, float height, float sizeFactor = 1f, bool wrapped = false)
    {
        SizeFactor = sizeFactor;
        Wrapped = wrapped;
        Styled = styled;
        Lines = lines;
        RightToLeft = rightToLeft;
        Width = width;
        Height = height;
    }

    public StyledText Styled { get; }
    public List<LaidLine> Lines { get; }
    public bool RightToLeft { get; }
    /// <summary>Widest line in pixels.</summary>
    public float Width { get; }
    /// <summary>Sum of the line heights in pixels.</summary>
    public float Height { get; }
    /// <summary>The share of the asked font size the text was laid out at to fit its box.</summary>
    public float SizeFactor { get; }
    /// <summary>Wrapped to fit although the request asked for one line.</summary>
    public bool Wrapped { get; }
}

/// <summary>
/// Turns a request into positioned pieces without touching a canvas: rich-text parsing, face per
/// character, bidirectional levels, line breaking, visual order and alignment.
/// </summary>
internal static class TextLayout
{
    public static HorizontalAlign Resolve(HorizontalAlign align, bool rightToLeft) => align switch
    {
        HorizontalAlign.Natural => rightToLeft ? HorizontalAlign.Right : HorizontalAlign.Left,
        // Interface layouts are authored left to right; right-to-left text mirrors that start edge.
        HorizontalAlign.Left => rightToLeft ? HorizontalAlign.Right : HorizontalAlign.Left,
        _ => align,
    };

    /// <summary>
    /// The smallest font size the game's texts are drawn at, in virtual units: 13 window pixels in
    /// the smallest window (400x700 shows 1920 units in 700 pixels). The game's texts ask for it
    /// through <see cref="TextRequest.MinSize"/>.
    /// </summary>
    public const float FloorSize = Quillmere.Platform.Text.SmallestSize;

    /// <summary>Share of the asked size below which fitting never shrinks, so a big title stays big.</summary>
    public const float FloorShare = 0.6f;

    /// <summary>The size a text is laid out at before any fitting: the asked size, raised to the request's smallest.</summary>
    public static float Start(in TextRequest request) => Math.Max(request.MinSize, request.FontSize);

    /// <summary>The smallest size fitting may shrink a text to: never under the request's smallest size.</summary>
    public static float Floor(in TextRequest request) => Math.Min(Start(request), Math.Max(request.MinSize, request.FontSize * FloorShare));

    /// <summary>
    /// Lays the text out so that it fits its box: at its <see cref="Start"/> size when it fits;
    /// else shrunk, but never below <see cref="Floor"/>; a one-line text that still does not fit
    /// is then wrapped. A text that fits nowhere comes out at the floor, wrapped, as the best that
    /// can be done (its box should grow).
    /// </summary>
    public static LaidText Layout(in TextRequest request, ITextShaper shaper)
    {
        var start = request.FontSize > 0 ? Start(request) / request.FontSize : 1f;
        var laid = LayoutAt(request, shaper, start, request.Wrap);
        var scale = request.Scale > 0 ? request.Scale : 1f;
        var boxWidth = request.BoxWidth * scale;
        var boxHeight = request.BoxHeight * scale;
        if (request.FontSize <= 0 || boxWidth <= 0 || Fits(laid, boxWidth, boxHeight)) return laid;

        var floor = Floor(request) / request.FontSize;
        if (floor >= start) return request.Wrap ? laid : LayoutAt(request, shaper, floor, true);
        // Widths and heights follow the size nearly linearly, so one guess and a few small steps do.
        var guess = Math.Min(boxWidth / Math.Max(laid.Width, 1e-3f), boxHeight > 0 ? boxHeight / Math.Max(laid.Height, 1e-3f) : 1f);
        if (request.Wrap) guess = boxHeight > 0 ? MathF.Sqrt(boxHeight / Math.Max(laid.Height, 1e-3f)) : 1f;
        var factor = Math.Clamp(start * guess * 0.995f, floor, start);
        for (var step = 0; step < 12; step++)
        {
            laid = LayoutAt(request, shaper, factor, request.Wrap);
            if (Fits(laid, boxWidth, boxHeight)) return laid;
            if (factor <= floor) break;
            factor = Math.Max(floor, factor * 0.94f);
        }
        if (request.Wrap) return laid;
        // Too long for one line even at the floor: wrap, at the largest size whose lines fit the box.
        factor = start;
        for (var step = 0; step < 14; step++)
        {
            var wrapped = LayoutAt(request, shaper, factor, true);
            if (Fits(wrapped, boxWidth, boxHeight) || factor <= floor) return wrapped;
            factor = Math.Max(floor, factor * 0.94f);
        }
        return LayoutAt(request, shaper, floor, true);
    }

    /// <summary>
    /// Whether a layout lies within a box. A single line is held to the width only: its line
    /// height includes the face's gaps, which may overhang a tight box without harm.
    /// </summary>
    public static bool Fits(LaidText laid, float boxWidth, float boxHeight) =>
        laid.Width <= boxWidth + 0.5f && (boxHeight <= 0 || laid.Lines.Count <= 1 || laid.Height <= boxHeight + 0.5f);

    /// <summary>One layout at one share of the asked size: shape, break into lines, lay each line, align.</summary>
    private static LaidText LayoutAt(in TextRequest request, ITextShaper shaper, float factor, bool wrap)
    {
        var shaped = Shape(request, shaper, factor);
        var boxScale = request.Scale > 0 ? request.Scale : 1f;
        var wrapWidth = wrap ? request.BoxWidth * boxScale : 0f;
        var ranges = LineBreaker.Break(shaped.Text, shaped.Advances, wrapWidth);
        var primary = FontChooser.Primary(request.Language);
        var spacing = request.LineSpacing > 0 ? request.LineSpacing : 1f;

        var lines = new List<LaidLine>(ranges.Count);
        var top = 0f;
        var widest = 0f;
        for (var li = 0; li < ranges.Count; li++)
        {
            var line = LayLine(shaped, ranges[li], shaper, primary, spacing, top);
            top += line.Height;
            widest = Math.Max(widest, line.Width);
            lines.Add(line);
        }
        Align(lines, request, shaped.RightToLeft, widest);
        return new LaidText(shaped.Styled, lines, shaped.RightToLeft, widest, top, factor, wrap && !request.Wrap);
    }

    /// <summary>The text with its face, direction and size per character and each character's advance.</summary>
    private sealed record Shaped(StyledText Styled, string Text, bool RightToLeft, byte[] Levels, FaceKind[] Faces, float[] Sizes, float BaseSize, float[] Advances);

    private static Shaped Shape(in TextRequest request, ITextShaper shaper, float factor)
    {
        var styled = RichText.Parse(request.Text ?? string.Empty, request.Rich, request.Bold);
        var text = styled.Plain;
        var scale = (request.Scale > 0 ? request.Scale : 1f) * factor;
        var baseSize = request.FontSize * scale;
        var rtl = Bidi.IsRightToLeft(text);
        var levels = Bidi.Levels(text, rtl);
        var faces = ChooseFaces(text, request.Language, shaper);
        var sizes = StyleSizes(styled, request, factor, scale, baseSize);
        var advances = MeasureRuns(text, faces, styled, levels, sizes, request.Language, shaper);
        return new Shaped(styled, text, rtl, levels, faces, sizes, baseSize, advances);
    }

    /// <summary>The face each character is drawn with.</summary>
    private static FaceKind[] ChooseFaces(string text, string language, ITextShaper shaper)
    {
        var faces = new FaceKind[text.Length];
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsLowSurrogate(text[i]) && i > 0) { faces[i] = faces[i - 1]; continue; }
            var cp = Scripts.CodePointAt(text, i);
            // A combining mark stays with its base when that face can draw it.
            if (i > 0 && Scripts.IsMark(cp) && shaper.Covers(faces[i - 1], cp)) { faces[i] = faces[i - 1]; continue; }
            faces[i] = FontChooser.Choose(language, cp, shaper);
        }
        return faces;
    }

    /// <summary>The pixel size of each style: the base size, or its size tag's, scaled.</summary>
    private static float[] StyleSizes(StyledText styled, in TextRequest request, float factor, float scale, float baseSize)
    {
        var sizes = new float[styled.Styles.Count];
        for (var s = 0; s < sizes.Length; s++)
        {
            // A size tag never goes under the floor either.
            sizes[s] = styled.Styles[s].Size is { } size ? Math.Max(size * factor, request.MinSize) * (scale / factor) : baseSize;
        }
        return sizes;
    }

    /// <summary>Each character's advance, shaped by logical runs: maximal stretches of one face, style and level, never across a line feed.</summary>
    private static float[] MeasureRuns(string text, FaceKind[] faces, StyledText styled, byte[] levels, float[] sizes, string language, ITextShaper shaper)
    {
        var n = text.Length;
        var advances = new float[n];
        var runStart = 0;
        for (var i = 1; i <= n; i++)
        {
            if (i < n && !RunBreak(text, faces, styled.StyleOf, levels, i)) continue;
            if (!(text[runStart] == '\n' || text[runStart] == '\r'))
            {
                var style = styled.StyleOf[runStart];
                shaper.Measure(text, runStart, i - runStart, faces[runStart], styled.Styles[style].Bold, sizes[style],
                    (levels[runStart] & 1) == 1, language, advances.AsSpan(runStart, i - runStart));
            }
            runStart = i;
        }
        return advances;
    }

    /// <summary>One line: its pieces in visual order, placed side by side, under the line above.</summary>
    private static LaidLine LayLine(Shaped shaped, LineRange range, ITextShaper shaper, FaceKind primary, float spacing, float top)
    {
        var (text, faces, levels, sizes, styleOf) = (shaped.Text, shaped.Faces, shaped.Levels, shaped.Sizes, shaped.Styled.StyleOf);
        var line = new LaidLine();
        var ascent = 0f;
        var descent = 0f;
        var gap = 0f;
        var pieceLevels = new List<byte>();
        var start = range.Start;
        for (var i = range.Start + 1; i <= range.VisibleEnd; i++)
        {
            if (i < range.VisibleEnd && !RunBreak(text, faces, styleOf, levels, i)) continue;
            var style = styleOf[start];
            var w = 0f;
            for (var k = start; k < i; k++) w += shaped.Advances[k];
            line.Pieces.Add(new Piece(start, i - start, faces[start], style, (levels[start] & 1) == 1, 0, w, sizes[style]));
            pieceLevels.Add(levels[start]);
            var m = shaper.Metrics(faces[start]);
            ascent = Math.Max(ascent, m.Ascent * sizes[style]);
            descent = Math.Max(descent, m.Descent * sizes[style]);
            gap = Math.Max(gap, m.LineGap * sizes[style]);
            start = i;
        }
        if (line.Pieces.Count == 0)
        {
            // An empty line is as tall as the language's own face at the size it would have had.
            var m = shaper.Metrics(primary);
            var size = text.Length > 0 && range.Start < text.Length ? sizes[styleOf[range.Start]] : shaped.BaseSize;
            ascent = m.Ascent * size;
            descent = m.Descent * size;
            gap = m.LineGap * size;
        }

        if (line.Pieces.Count > 1) ToVisualOrder(line.Pieces, pieceLevels);
        var x = 0f;
        for (var k = 0; k < line.Pieces.Count; k++)
        {
            line.Pieces[k] = line.Pieces[k] with { X = x };
            x += line.Pieces[k].Width;
        }
        line.Width = x;
        var height = (ascent + descent + gap) * spacing;
        line.Top = top;
        line.Height = height;
        line.Baseline = top + (height - ascent - descent) / 2 + ascent;
        return line;
    }

    /// <summary>Reorders a line's pieces from logical to visual order by their bidirectional levels.</summary>
    private static void ToVisualOrder(List<Piece> pieces, List<byte> levels)
    {
        var order = new int[pieces.Count];
        Bidi.Reorder(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(levels), order);
        var visual = new Piece[pieces.Count];
        for (var k = 0; k < visual.Length; k++) visual[k] = pieces[order[k]];
        pieces.Clear();
        pieces.AddRange(visual);
    }

    /// <summary>Places each line across the block: the box's width, or the widest line's when wider.</summary>
    private static void Align(List<LaidLine> lines, in TextRequest request, bool rightToLeft, float widest)
    {
        var boxScale = request.Scale > 0 ? request.Scale : 1f;
        var boxWidth = request.BoxWidth * boxScale;
        var align = Resolve(request.Horizontal, rightToLeft);
        var blockWidth = Math.Max(boxWidth, widest);
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            line.X = align switch
            {
                HorizontalAlign.Center => (blockWidth - line.Width) / 2,
                HorizontalAlign.Right => blockWidth - line.Width,
                _ => 0,
            };
        }
    }

    private static bool RunBreak(string text, FaceKind[] faces, int[] styleOf, byte[] levels, int i) =>
        faces[i] != faces[i - 1] || styleOf[i] != styleOf[i - 1] || levels[i] != levels[i - 1]
        || text[i] == '\n' || text[i - 1] == '\n' || text[i] == '\r' || text[i - 1] == '\r';
}
