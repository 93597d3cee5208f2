using Quillmere.Desktop.Text;

namespace Quillmere.Desktop.Tests.Text;

public class LineBreakerTests
{
    [Theory]
    [InlineData("aaa bbb ccc", 7, "aaa bbb|ccc")]
    [InlineData("aaa bbb ccc", 6, "aaa|bbb|ccc")]
    [InlineData("aaa bbb ccc", 11, "aaa bbb ccc")]
    [InlineData("aaa bbb ccc", 0, "aaa bbb ccc")]
    [InlineData("abcdefgh", 3, "abc|def|gh")]
    [InlineData("ab  cd", 3, "ab|cd")]
    [InlineData("你好世界你好", 4, "你好世界|你好")]
    [InlineData("你好，世界", 2, "你|好，|世界")]
    [InlineData("「你好」世界", 3, "「你|好」世|界")]
    [InlineData("abc 你好", 5, "abc 你|好")]
    [InlineData("a\nb", 0, "a|b")]
    [InlineData("a\r\nb", 0, "a|b")]
    [InlineData("a\n\nb", 10, "a||b")]
    [InlineData("trailing   ", 8, "trailing")]
    [InlineData("", 5, "")]
    [InlineData("e\u0301e\u0301e\u0301", 2, "e\u0301e\u0301|e\u0301")]
    // A short quotation stays on one line with its marks; one wider than a line breaks as usual.
    [InlineData("Click “I agree” now", 9, "Click|“I agree”|now")]
    [InlineData("Click “I agree” now", 12, "Click|“I agree”|now")]
    [InlineData("tap «ok go» then", 8, "tap|«ok go»|then")]
    [InlineData("と「同意する」を", 6, "と|「同意する」|を")]
    [InlineData("say “a b c d e f” x", 5, "say|“a b|c d e|f” x")]
    // A short paragraph never leaves a lone word or two on its last line: its lines share it out.
    [InlineData("ヒント：おちてくるほねをクリックしてあつめよう！", 22, "ヒント：おちてくるほねを|クリックしてあつめよう！")]
    [InlineData("aaaa bbbb cccc d", 14, "aaaa bbbb|cccc d")]
    [InlineData("aaaa bbbb cccc dddd", 14, "aaaa bbbb cccc|dddd")]
    // A hyphenated word breaks after its hyphen, not inside a part; a lone dash is no break.
    [InlineData("Печенье-косточка", 14, "Печенье-|косточка")]
    [InlineData("ab - cd", 4, "ab -|cd")]
    public void Lines_break_at_spaces_and_between_cjk(string text, float width, string expected)
    {
        var advances = new float[text.Length];
        for (var i = 0; i < text.Length; i++) advances[i] = Scripts.IsMark(text[i]) || text[i] == '\r' ? 0 : 1;
        var lines = LineBreaker.Break(text, advances, width);
        Assert.Equal(expected, string.Join("|", lines.Select(l => text[l.Start..l.VisibleEnd])));
    }

    [Fact]
    public void Surrogate_pairs_are_never_split()
    {
        var text = "\U0001F600\U0001F600\U0001F600";
        var advances = new float[text.Length];
        for (var i = 0; i < text.Length; i += 2) advances[i] = 1;
        var lines = LineBreaker.Break(text, advances, 1);
        Assert.All(lines, l => Assert.False(char.IsLowSurrogate(text[l.Start])));
        Assert.Equal(3, lines.Count);
    }
}
