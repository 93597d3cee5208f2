namespace Quillmere.Desktop.Text;

/// <summary>The font files the game ships; one face per script family.</summary>
public enum FaceKind
{
    Sans,
    Arabic,
    CjkSc,
    CjkTc,
    CjkJp,
}

public enum HorizontalAlign
{
    /// <summary>Left for left-to-right text, right for right-to-left text.</summary>
    Natural,
    Left,
    Center,
    Right,
}

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>Straight (not premultiplied) 8-bit colour.</summary>
internal readonly record struct Rgba(byte R, byte G, byte B, byte A)
{
    public static readonly Rgba White = new(255, 255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0, 255);

    public Rgba WithAlpha(byte a) => new(R, G, B, a);
}

/// <summary>Vertical metrics of a face, as fractions of the em.</summary>
internal readonly record struct FaceMetrics(float Ascent, float Descent, float LineGap)
{
    public float LineHeight => Ascent + Descent + LineGap;
}

/// <summary>
/// Everything that decides how a text looks. It is also the key of the text texture cache, so
/// every field takes part in equality.
/// </summary>
/// <param name="Text">The string, with rich-text tags when <paramref name="Rich"/> is set.</param>
/// <param name="FontSize">Font size in virtual units.</param>
/// <param name="Scale">Window pixels per virtual unit.</param>
/// <param name="Color">Colour of text outside colour tags.</param>
/// <param name="BoxWidth">Width of the text's rectangle in virtual units.</param>
/// <param name="BoxHeight">Height of the text's rectangle in virtual units; 0 fits the text.</param>
/// <param name="Wrap">Wrap lines at the box width.</param>
/// <param name="Language">One of the game's language codes.</param>
/// <param name="Bold">Bold outside explicit tags.</param>
/// <param name="MinSize">Smallest font size in virtual units: a smaller asked size (or size tag) is raised to it and fitting never shrinks below it.</param>
/// <param name="MaskOnly">Every glyph in <paramref name="Color"/>, colour tags ignored: the shape for outlines.</param>
internal readonly record struct TextRequest(
    string Text,
    float FontSize,
    float Scale,
    Rgba Color,
    HorizontalAlign Horizontal,
    VerticalAlign Vertical,
    float BoxWidth,
    float BoxHeight,
    bool Wrap,
    string Language,
    bool Rich = true,
    float LineSpacing = 1f,
    bool Bold = false,
    bool MaskOnly = false,
    float MinSize = 0f);
