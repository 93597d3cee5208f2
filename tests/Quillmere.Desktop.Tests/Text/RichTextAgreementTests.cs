/*
 * Runs the same markup through the window's RichText.Parse and the engine's Grammar, and fails
 * when their results differ. The first theory compares whole strings against a written-out
 * expectation, so a mistake shared by both readers is caught too. The second takes the engine's
 * own stripped text as the reference and checks each cut of it.
 */
using Quillmere.Desktop.Text;
using Grammar = Quillmere.Platform.RichText;

namespace Quillmere.Desktop.Tests.Text;

/// <summary>
/// The typewriter counts and cuts text with the engine's grammar and the window draws what is
/// left; if the two read a tag differently, a typed line stops early, shows a tag's letters
/// or jumps when it completes.
/// </summary>
public class RichTextAgreementTests
{
    /// <summary>
    /// An opening tag with a missing or unusable value stays as literal text, yet its closing tag
    /// still disappears: "&lt;color&gt;x&lt;/color&gt;" shows "&lt;color&gt;x".
    /// </summary>
    [Theory]
    // markup, the text a player sees
    [InlineData("plain", "plain")]
    [InlineData("<b>ab</b>", "ab")]
    [InlineData("<B>ab</B>", "ab")]
    [InlineData("<I>x</i>", "x")]
    [InlineData("<color=#FF000080>r</color><size=20>s</size>", "rs")]
    [InlineData("<color=\"#00ff00\">g</color> <size='12.5'>t</size>", "g t")]
    [InlineData("<Color=Orange>o</COLOR>", "o")]
    [InlineData("<b><i><color=#112233>deep</color></i></b> end", "deep end")]
    [InlineData("<b>a<b>b</b>c</b>", "abc")]
    [InlineData("<u>under</u>", "<u>under</u>")]
    [InlineData("<bold>x</bold>", "<bold>x</bold>")]
    [InlineData("<color>x</color>", "<color>x")]
    [InlineData("<size>x</size>", "<size>x")]
    [InlineData("<color=#GG0000>x</color>", "<color=#GG0000>x")]
    [InlineData("<color=#FFF>x", "<color=#FFF>x")]
    [InlineData("<color=mauve>x", "<color=mauve>x")]
    [InlineData("<size=0>x", "<size=0>x")]
    [InlineData("<size=big>x", "<size=big>x")]
    [InlineData("<b>never closed", "never closed")]
    [InlineData("closed </i> unopened", "closed  unopened")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<<b>>", "<>")]
    [InlineData("ends <b", "ends <b")]
    [InlineData("<>", "<>")]
    [InlineData("</>", "</>")]
    [InlineData("مرحبا <b>بك</b>", "مرحبا بك")]
    [InlineData("<b>犬</b>の<i>骨</i>", "犬の骨")]
    public void Both_sides_see_the_same_visible_text(string markup, string visible)
    {
        Assert.Equal(visible, RichText.Parse(markup, rich: true).Plain);
        Assert.Equal(visible, Grammar.StripTags(markup));
        // The count is in UTF-16 units, the same unit as string.Length and the slice index used
        // below.
        Assert.Equal(visible.Length, Grammar.CountVisible(markup));
    }

    [Theory]
    [InlineData("<b>ab</b> <color=#FF0000>cd</color>")]
    [InlineData("<B>x<size=30>yz</size></B>")]
    [InlineData("<u>u</u> <b>v")]
    [InlineData("a < <i>b</i> > c")]
    public void Every_step_of_the_typewriter_draws_exactly_the_characters_counted(string markup)
    {
        var visible = Grammar.StripTags(markup);
        // The bound is inclusive, so both the empty cut and the full text are tested. "ab cd"
        // gives six cuts, n = 0 to 5; at n = 1 the truncated markup must parse to just "a", with
        // no piece of a tag showing.
        for (var n = 0; n <= Grammar.CountVisible(markup); n++)
        {
            Assert.Equal(visible[..n], RichText.Parse(Grammar.Truncate(markup, n), rich: true).Plain);
        }
    }
}
