/*
 * Checks which face FontChooser picks for a character, given the game language and the coverage
 * FakeShaper reports, so no font file is read.
 */
using Quillmere.Desktop.Text;

namespace Quillmere.Desktop.Tests.Text;

public class FontChooserTests
{
    /// <summary>
    /// The language's own face wins if it covers the character: under "zh", 'A' stays in the CJK
    /// face, but 'é' goes to Sans because the fake CJK faces stop at ASCII.
    /// </summary>
    [Theory]
    [InlineData("en", 'A', FaceKind.Sans)]
    [InlineData("ru", 'Ж', FaceKind.Sans)]
    [InlineData("fra", 'é', FaceKind.Sans)]
    [InlineData("zh", 'A', FaceKind.CjkSc)]
    [InlineData("zh", '中', FaceKind.CjkSc)]
    [InlineData("cht", '中', FaceKind.CjkTc)]
    [InlineData("jp", 'の', FaceKind.CjkJp)]
    [InlineData("en", '中', FaceKind.CjkSc)]
    [InlineData("ara", '中', FaceKind.CjkSc)]
    [InlineData("jp", '，', FaceKind.CjkJp)]
    [InlineData("zh", 'é', FaceKind.Sans)]
    [InlineData("zh", 'Ж', FaceKind.Sans)]
    [InlineData("ara", '\u0628', FaceKind.Arabic)]
    [InlineData("en", '\u0628', FaceKind.Arabic)]
    [InlineData("zh", '\u0628', FaceKind.Arabic)]
    [InlineData("ara", '5', FaceKind.Arabic)]
    [InlineData("ara", 'Q', FaceKind.Sans)]
    [InlineData("xx", 'A', FaceKind.Sans)]
    public void Face_follows_language_then_script(string language, char c, FaceKind expected)
    {
        Assert.Equal(expected, FontChooser.Choose(language, c, new FakeShaper()));
    }

    [Fact]
    public void A_character_no_face_has_stays_with_the_language_face()
    {
        // The code point is passed as an int because it lies beyond a single char.
        Assert.Equal(FaceKind.CjkJp, FontChooser.Choose("jp", 0x1F600, new FakeShaper()));
    }
}
