/*
 * Checks the three steps of laying out mixed-direction text: finding a text's base direction,
 * giving each character an embedding level, and turning levels into display order. Levels are
 * written as digit strings, one digit per UTF-16 unit.
 */
using Quillmere.Desktop.Text;

namespace Quillmere.Desktop.Tests.Text;

public class BidiTests
{
    // Arabic letters written as escapes so the table reads in logical order in any editor.
    private const string A2 = "\u0645\u0631";

    /// <summary>
    /// Even levels read left to right, odd ones right to left. After Arabic, " 123" gives 1 for the
    /// space and 2 for each digit; a sign or percent mark touching a number shares its level.
    /// </summary>
    [Theory]
    [InlineData("abc def", false, "0000000")]
    [InlineData(A2 + " 123", true, "111222")]
    [InlineData(A2 + " abc " + A2, true, "111222111")]
    [InlineData("abc " + A2 + " def", false, "0000110000")]
    [InlineData(A2 + " 1,000 " + A2, true, "11122222111")]
    [InlineData(A2 + " 12:30", true, "11122222")]
    [InlineData(A2 + " 50%", true, "111222")]
    [InlineData(A2 + " -5", true, "11122")]
    [InlineData(A2 + "!", true, "111")]
    [InlineData("Hello, " + A2, false, "000000011")]
    [InlineData("x " + A2 + " 12", false, "0011122")]
    [InlineData("x 12", false, "0000")]
    [InlineData(A2 + ", abc", true, "1111222")]
    [InlineData(A2 + "\u064E" + "a", true, "1112")]
    [InlineData(A2 + "\nabc", true, "111222")]
    [InlineData(A2 + "\n/tmp", true, "1111222")]
    [InlineData(A2 + "\n\u200E/tmp", true, "11122222")]
    [InlineData("abc \u200F!" + A2, false, "00001111")]
    public void Levels_keep_numbers_and_latin_left_to_right(string text, bool rtl, string expected)
    {
        var levels = Bidi.Levels(text, rtl);
        Assert.Equal(expected, string.Concat(levels.Select(l => (char)('0' + l))));
    }

    [Theory]
    [InlineData("abc", false)]
    [InlineData("123 abc " + A2, false)]
    [InlineData("123 " + A2 + " abc", true)]
    [InlineData("12 34", false)]
    [InlineData("", false)]
    public void Direction_is_that_of_the_first_strong_character(string text, bool rtl)
    {
        // Digits are not strong, so "123 " before Arabic still gives right to left; empty text
        // gives left to right.
        Assert.Equal(rtl, Bidi.IsRightToLeft(text));
    }

    /// <summary>
    /// For 1221, reversing the level 2 pair gives 0213, then reversing all from level 1 up gives
    /// 3120.
    /// </summary>
    [Theory]
    [InlineData("0", "0")]
    [InlineData("0110", "0213")]
    [InlineData("121", "210")]
    [InlineData("1221", "3120")]
    [InlineData("020", "012")]
    [InlineData("01210", "03214")]
    [InlineData("11", "10")]
    public void Runs_are_reordered_by_level(string levels, string visual)
    {
        var l = levels.Select(c => (byte)(c - '0')).ToArray();
        var order = new int[l.Length];
        Bidi.Reorder(l, order);
        Assert.Equal(visual, string.Concat(order));
    }
}
