namespace Quillmere.Desktop.Text;

/// <summary>Which font face, if any, has a glyph for a character.</summary>
internal interface IFontCoverage
{
    bool Covers(FaceKind face, int codePoint);
}

/// <summary>
/// Picks a face per character. The language's own face comes first so that a Chinese text keeps
/// its Latin digits in the CJK face's design; a character that face lacks goes to the face of its
/// script, then to any face that has it.
/// </summary>
internal static class FontChooser
{
    public static FaceKind Primary(string language) => language switch
    {
        "zh" => FaceKind.CjkSc,
        "cht" => FaceKind.CjkTc,
        "jp" => FaceKind.CjkJp,
        "ara" => FaceKind.Arabic,
        _ => FaceKind.Sans,
    };

    /// <summary>The CJK face for a language; languages without their own take simplified Chinese.</summary>
    public static FaceKind Cjk(string language) => language switch
    {
        "cht" => FaceKind.CjkTc,
        "jp" => FaceKind.CjkJp,
        _ => FaceKind.CjkSc,
    };

    public static FaceKind Choose(string language, int codePoint, IFontCoverage coverage)
    {
        var primary = Primary(language);
        if (Scripts.IsCjk(codePoint))
        {
            var cjk = Cjk(language);
            if (coverage.Covers(cjk, codePoint)) return cjk;
        }
        else if (Scripts.IsArabic(codePoint))
        {
            if (coverage.Covers(FaceKind.Arabic, codePoint)) return FaceKind.Arabic;
        }
        else if (coverage.Covers(primary, codePoint))
        {
            return primary;
        }

        Span<FaceKind> order = [FaceKind.Sans, FaceKind.Arabic, Cjk(language), FaceKind.CjkSc, FaceKind.CjkTc, FaceKind.CjkJp];
        for (var i = 0; i < order.Length; i++)
        {
            if (coverage.Covers(order[i], codePoint)) return order[i];
        }
        return primary;
    }
}
