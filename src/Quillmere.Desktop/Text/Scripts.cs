using System.Globalization;

namespace Quillmere.Desktop.Text;

internal enum BidiClass : byte
{
    Neutral,
    L,
    R,
    Number,
    /// <summary>Separators that stay inside a number when digits stand on both sides (1,000 12:30 1.5).</summary>
    NumberSeparator,
    /// <summary>Signs that cling to an adjacent number (%, currency, degrees, plus, minus).</summary>
    NumberAffix,
    Mark,
    Paragraph,
}

/// <summary>Character classes the layout needs; a small table instead of the full Unicode data.</summary>
internal static class Scripts
{
    public static bool IsCjk(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF)      // radicals, kana, CJK symbols and ideographs
        || (cp >= 0xF900 && cp <= 0xFAFF)   // compatibility ideographs
        || (cp >= 0xFE30 && cp <= 0xFE4F)   // compatibility forms
        || (cp >= 0xFF00 && cp <= 0xFFEF)   // half- and full-width forms
        || (cp >= 0x20000 && cp <= 0x2FFFF);

    public static bool IsArabic(int cp) =>
        (cp >= 0x0600 && cp <= 0x06FF) || (cp >= 0x0750 && cp <= 0x077F) || (cp >= 0x08A0 && cp <= 0x08FF)
        || (cp >= 0xFB50 && cp <= 0xFDFF) || (cp >= 0xFE70 && cp <= 0xFEFF);

    private static bool IsRightToLeftLetter(int cp) =>
        (cp >= 0x0590 && cp <= 0x08FF) || (cp >= 0xFB1D && cp <= 0xFDFF) || (cp >= 0xFE70 && cp <= 0xFEFE)
        || (cp >= 0x10800 && cp <= 0x10FFF) || (cp >= 0x1E800 && cp <= 0x1EFFF);

    public static bool IsMark(int cp)
    {
        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark
            || cp == 0x200D || (cp >= 0xFE00 && cp <= 0xFE0F);
    }

    public static bool IsSpace(char c) => c is ' ' or '\t' or '\u3000';

    public static BidiClass Classify(int cp)
    {
        if (cp == '\n' || cp == '\r' || cp == 0x2029) return BidiClass.Paragraph;
        // The invisible direction marks a text uses to set the direction of the neutrals beside them.
        if (cp == 0x200E) return BidiClass.L;
        if (cp == 0x200F) return BidiClass.R;
        if ((cp >= '0' && cp <= '9') || (cp >= 0x0660 && cp <= 0x0669) || (cp >= 0x06F0 && cp <= 0x06F9)
            || (cp >= 0xFF10 && cp <= 0xFF19))
        {
            return BidiClass.Number;
        }
        if (cp is ',' or '.' or ':' or '/' or 0x066B or 0x066C or 0x060C) return BidiClass.NumberSeparator;
        if (cp is '%' or '+' or '-' or '#' or '$' or 0x00B0 or 0x066A or 0x2212 or 0x2030
            || CharUnicodeInfo.GetUnicodeCategory(cp) == UnicodeCategory.CurrencySymbol)
        {
            return BidiClass.NumberAffix;
        }
        if (IsMark(cp)) return BidiClass.Mark;
        if (IsRightToLeftLetter(cp))
        {
            var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
            return cat is UnicodeCategory.OtherPunctuation or UnicodeCategory.SpaceSeparator or UnicodeCategory.Format
                ? BidiClass.Neutral
                : BidiClass.R;
        }
        var category = CharUnicodeInfo.GetUnicodeCategory(cp);
        return category switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.LetterNumber => BidiClass.L,
            _ => BidiClass.Neutral,
        };
    }

    /// <summary>Code point at a UTF-16 index; a lone surrogate stands for itself.</summary>
    public static int CodePointAt(string s, int i)
    {
        var c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            return char.ConvertToUtf32(c, s[i + 1]);
        }
        return c;
    }
}
