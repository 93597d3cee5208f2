/*
 * Checks RichText.Parse alone: first the plain text left after tags are taken out, then the style
 * attached to single characters of it. Parse returns Plain together with StyleOf, which maps an
 * index in Plain to an entry in Styles, so style lookups go through both.
 */
using Quillmere.Desktop.Text;

namespace Quillmere.Desktop.Tests.Text;

public class RichTextTests
{
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a <b>bold</b> word", "a bold word")]
    [InlineData("<color=#FF0000>red</color> and <size=40>big</size>", "red and big")]
    [InlineData("<i><b>both</b></i>", "both")]
    [InlineData("1 < 2 and 3 > 2", "1 < 2 and 3 > 2")]
    [InlineData("<unknown>kept</unknown>", "<unknown>kept</unknown>")]
    [InlineData("<color=#GG0000>bad colour</color>", "<color=#GG0000>bad colour")]
    [InlineData("<size=-3>bad size", "<size=-3>bad size")]
    [InlineData("stray </b> close", "stray  close")]
    [InlineData("no end <b", "no end <b")]
    public void Tags_are_removed_and_anything_else_kept(string input, string plain)
    {
        Assert.Equal(plain, RichText.Parse(input, rich: true).Plain);
    }

    [Fact]
    public void Without_rich_text_tags_stay_literal()
    {
        Assert.Equal("<b>x</b>", RichText.Parse("<b>x</b>", rich: false).Plain);
    }

    /// <summary>
    /// Indexes count characters after the tags are gone. In the nested colour rows the plain text
    /// is "gbg": index 1 has the inner colour, and index 2 must return to the outer one once the
    /// inner tag closes.
    /// </summary>
    [Theory]
    // index into the plain text, bold, italic, colour (or empty), size (or 0)
    [InlineData("a<b>b</b>c", 0, false, false, "", 0f)]
    [InlineData("a<b>b</b>c", 1, true, false, "", 0f)]
    [InlineData("a<b>b</b>c", 2, false, false, "", 0f)]
    [InlineData("<i>x<b>y</b></i>", 1, true, true, "", 0f)]
    [InlineData("<color=#00FF00>g<color=#0000FF80>b</color>g</color>", 1, false, false, "0000FF80", 0f)]
    [InlineData("<color=#00FF00>g<color=#0000FF80>b</color>g</color>", 2, false, false, "00FF00FF", 0f)]
    [InlineData("<size=12>s<size=30>L</size>s</size>", 1, false, false, "", 30f)]
    [InlineData("<size=12>s<size=30>L</size>s</size>", 2, false, false, "", 12f)]
    [InlineData("<COLOR=#ff0000>r</COLOR>", 0, false, false, "FF0000FF", 0f)]
    public void Styles_nest_and_close(string input, int index, bool bold, bool italic, string color, float size)
    {
        var parsed = RichText.Parse(input, rich: true);
        var style = parsed.Styles[parsed.StyleOf[index]];
        Assert.Equal(bold, style.Bold);
        Assert.Equal(italic, style.Italic);
        // Colours are compared as RRGGBBAA, so a six-digit tag must come out with full alpha:
        // #00FF00 reads as 00FF00FF. No colour becomes the empty string.
        Assert.Equal(color, style.Color is { } c ? $"{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}" : "");
        // An unset size becomes 0, which matches the rows that expect no size tag in force.
        Assert.Equal(size, style.Size ?? 0f);
    }
}
