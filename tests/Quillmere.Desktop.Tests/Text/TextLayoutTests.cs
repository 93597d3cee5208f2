/*
 * Tests line layout as plain arithmetic by passing TextLayout.Layout a FakeShaper in place of real
 * fonts. Each character is a tenth of the text size wide, so expected widths, positions and shrink
 * factors can be worked out by hand. The cases cover splitting into pieces, alignment, wrapping,
 * size tags, and how text shrinks, wraps or is raised to a minimum size.
 */
using Quillmere.Desktop.Text;

namespace Quillmere.Desktop.Tests.Text;

public class TextLayoutTests
{
    private const string A2 = "\u0645\u0631";

    private static TextRequest Request(string text, string lang, HorizontalAlign align = HorizontalAlign.Natural,
        float box = 100, bool wrap = false, float scale = 1) =>
        new(text, 10, scale, Rgba.Black, align, VerticalAlign.Top, box, 0, wrap, lang);

    /// <summary>The pieces in visual order, each as "face:text", right-to-left ones marked with "&lt;".</summary>
    private static string Visual(LaidLine line, string plain) =>
        string.Join(" ", line.Pieces.Select(p => $"{(p.RightToLeft ? "<" : "")}{p.Face}:{plain.Substring(p.Start, p.Length)}"));

    /// <summary>
    /// In the Arabic row with "12", the second word is drawn leftmost and keeps the space before
    /// it, the digits form their own left-to-right piece, and the first word ends up on the right.
    /// In "café 中" only the "é" leaves the CJK face, which splits the line in three.
    /// </summary>
    [Theory]
    [InlineData("Hi 中文", "en", "Sans:Hi  CjkSc:中文")]
    [InlineData("Hi 中文", "zh", "CjkSc:Hi 中文")]
    [InlineData("Hi 中文", "cht", "CjkTc:Hi 中文")]
    [InlineData("café 中", "zh", "CjkSc:caf Sans:é CjkSc: 中")]
    [InlineData(A2 + " 12 " + A2, "ara", "<Arabic: " + A2 + " Arabic:12 <Arabic:" + A2 + " ")]
    [InlineData("OK " + A2, "en", "Sans:OK  <Arabic:" + A2)]
    [InlineData(A2 + " OK", "ara", "Sans:OK <Arabic:" + A2 + " ")]
    public void Pieces_split_by_face_and_direction_in_visual_order(string text, string lang, string expected)
    {
        var laid = TextLayout.Layout(Request(text, lang), new FakeShaper());
        Assert.Single(laid.Lines);
        Assert.Equal(expected, Visual(laid.Lines[0], laid.Styled.Plain));
    }

    /// <summary>
    /// Four characters are 4 px wide, so centring gives (100 - 4) / 2 = 48 and right alignment
    /// gives 96. "1234" starts at 0 even in Arabic: the direction comes from the letters, not from
    /// the language.
    /// </summary>
    [Theory]
    // text, language, alignment, expected x of the line in a 100 px box (each char is 1 px at size 10)
    [InlineData("abcd", "en", HorizontalAlign.Natural, 0f)]
    [InlineData("abcd", "en", HorizontalAlign.Left, 0f)]
    [InlineData("abcd", "en", HorizontalAlign.Center, 48f)]
    [InlineData("abcd", "en", HorizontalAlign.Right, 96f)]
    [InlineData(A2 + A2, "ara", HorizontalAlign.Natural, 96f)]
    [InlineData(A2 + A2, "ara", HorizontalAlign.Left, 96f)]
    [InlineData(A2 + A2, "ara", HorizontalAlign.Center, 48f)]
    [InlineData("1234", "ara", HorizontalAlign.Natural, 0f)]
    public void Right_to_left_text_starts_at_the_right(string text, string lang, HorizontalAlign align, float x)
    {
        var laid = TextLayout.Layout(Request(text, lang, align), new FakeShaper());
        Assert.Equal(x, laid.Lines[0].X, 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void Wrapping_follows_the_box_at_any_scale(float scale)
    {
        var laid = TextLayout.Layout(Request("one two three four", "en", box: 9, wrap: true, scale: scale), new FakeShaper());
        // "one two" takes 7 of 9 px, while "three four" would need 10 and is split. The space at
        // each break belongs to no piece.
        Assert.Equal(["one two", "three", "four"],
            laid.Lines.Select(l => string.Concat(l.Pieces.Select(p => laid.Styled.Plain.Substring(p.Start, p.Length)))));
        // Box and glyphs grow together: at 2.5 the box is 22.5 px and "one two" takes 17.5, so the
        // breaks stay the same.
        Assert.All(laid.Lines, l => Assert.True(l.Width <= 9 * scale + 0.01f));
        Assert.Equal(3 * 10 * scale, laid.Height, 3);
    }

    [Fact]
    public void Size_tags_raise_their_line_only()
    {
        var laid = TextLayout.Layout(Request("a\n<size=30>b</size>\nc", "en"), new FakeShaper());
        Assert.Equal([10f, 30f, 10f], laid.Lines.Select(l => l.Height));
        // The baseline is measured from the top of the whole text: 10 for the first line plus 0.8
        // of the 30 px line gives 34.
        Assert.Equal(10f + 30f * 0.8f, laid.Lines[1].Baseline, 3);
    }

    /// <summary>
    /// Ten characters at size 50 take 50 px, so a 40 px box gives a share of 0.8. "aaaa bbbb" would
    /// need 25 / 45, about 0.56, so it keeps its size and wraps instead. Four lines of 50 need 200
    /// px, and a height of 160 brings them to about 0.79. The last row has no space and is broken
    /// inside the word.
    /// </summary>
    [Theory]
    // text, size, box width, box height, wrap asked, expected size share, lines, wrapped to fit
    [InlineData("Sound", 50f, 100f, 0f, false, 1f, 1, false)]
    [InlineData("abcdefghij", 50f, 40f, 0f, false, 0.8f, 1, false)]
    [InlineData("aaaa bbbb", 50f, 25f, 0f, false, 1f, 2, true)]
    [InlineData("aaaa bbbb cccc dddd", 50f, 25f, 160f, true, 0.79f, 4, false)]
    [InlineData("abcdefghij", 20f, 10f, 0f, false, 1f, 2, true)]
    public void A_text_too_big_for_its_box_shrinks_to_a_floor_and_then_wraps(string text, float size, float box, float height, bool wrap,
        float share, int lines, bool wrapped)
    {
        var request = new TextRequest(text, size, 1, Rgba.Black, HorizontalAlign.Center, VerticalAlign.Middle, box, height, wrap, "en");
        var laid = TextLayout.Layout(request, new FakeShaper());
        Assert.Equal(share, laid.SizeFactor, 2);
        Assert.Equal(lines, laid.Lines.Count);
        // Wrapped reports only wrapping that the request did not ask for, so it is false in the
        // row that asked, despite its four lines.
        Assert.Equal(wrapped, laid.Wrapped);
        Assert.True(TextLayout.Fits(laid, box, height), $"{laid.Width} x {laid.Height} in {box} x {height}");
        Assert.True(laid.SizeFactor * size >= TextLayout.Floor(request) - 0.01f);
    }

    [Theory]
    // text, asked size, smallest size, box width, wrap asked, expected drawn size, lines
    [InlineData("abc", 10f, 36f, 100f, false, 36f, 1)]          // asked under the floor: raised
    [InlineData("abcdefgh", 40f, 36f, 22f, false, 40f, 2)]       // one line would need 27.5: wraps instead
    [InlineData("aaaa bbbb", 30f, 36f, 20f, true, 36f, 2)]       // a wrapping text is raised and wraps at the box
    [InlineData("<size=20>ab</size>", 40f, 36f, 100f, false, 40f, 1)] // a size tag is raised too (its line is 36 high)
    public void No_text_is_drawn_under_its_smallest_size(string text, float size, float min, float box, bool wrap, float drawn, int lines)
    {
        var request = new TextRequest(text, size, 1, Rgba.Black, HorizontalAlign.Center, VerticalAlign.Middle, box, 0, wrap, "en", MinSize: min);
        var laid = TextLayout.Layout(request, new FakeShaper());
        // SizeFactor rises above 1 when the asked size is too small: 10 raised to 36 gives 3.6.
        Assert.Equal(drawn, laid.SizeFactor * size, 2);
        Assert.Equal(lines, laid.Lines.Count);
        // The factor alone does not show a raised size tag: in the last row it stays at 1 while
        // the tagged 20 becomes 36. The line height reveals it.
        Assert.All(laid.Lines, l => Assert.True(l.Height >= min - 0.01f, $"a line {l.Height} high"));
        Assert.True(laid.Width <= box + 0.5f, $"{laid.Width} wide in {box}");
    }
}
