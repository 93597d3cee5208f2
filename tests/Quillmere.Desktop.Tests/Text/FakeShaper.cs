using Quillmere.Desktop.Text;

namespace Quillmere.Desktop.Tests.Text;

/// <summary>Every character one unit wide per pixel of size; coverage by script, as in the shipped subsets.</summary>
internal sealed class FakeShaper : ITextShaper
{
    public bool Covers(FaceKind face, int cp) => face switch
    {
        FaceKind.Sans => cp < 0x0590 || (cp >= 0x2000 && cp <= 0x206F),
        FaceKind.Arabic => Scripts.IsArabic(cp) || cp is ' ' or (>= '0' and <= '9') or '.' or ',',
        _ => cp < 0x80 || Scripts.IsCjk(cp),
    };

    public FaceMetrics Metrics(FaceKind face) => new(0.8f, 0.2f, 0f);

    public void Measure(string text, int start, int length, FaceKind face, bool bold, float sizePx, bool rightToLeft,
        string language, Span<float> advances)
    {
        for (var i = 0; i < length; i++) advances[i] = char.IsLowSurrogate(text[start + i]) ? 0 : sizePx / 10;
    }
}
