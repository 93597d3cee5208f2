using HarfBuzzSharp;
using SkiaSharp;
using HbBuffer = HarfBuzzSharp.Buffer;
using HbFont = HarfBuzzSharp.Font;

namespace Quillmere.Desktop.Text;

/// <summary>
/// The game's fonts, loaded from files: the native font manager of the packaged Skia build has
/// no fonts of its own. Each face is held twice, as a Skia typeface for drawing and as a
/// HarfBuzz font for shaping, both from the same bytes. Noto Sans is opened at once (every
/// language's digits and the fallback need it); the Arabic and the three CJK faces are opened
/// the first time a text needs them, so a game in English does not keep several megabytes of
/// faces it never draws. A face whose file cannot be read then counts as missing.
/// </summary>
internal sealed class FontSet : ITextShaper, IDisposable
{
    private static readonly (FaceKind Kind, string File, string? BoldFile)[] Files =
    [
        (FaceKind.Sans, "NotoSans-Regular.ttf", "NotoSans-Bold.ttf"),
        (FaceKind.Arabic, "NotoSansArabic-Regular.ttf", null),
        (FaceKind.CjkSc, "NotoSansCJKsc.otf", null),
        (FaceKind.CjkTc, "NotoSansCJKtc.otf", null),
        (FaceKind.CjkJp, "NotoSansCJKjp.otf", null),
    ];

    internal sealed class Face : IDisposable
    {
        public Face(string path)
        {
            Data = SKData.Create(path) ?? throw new FileNotFoundException("cannot read font", path);
            Typeface = SKTypeface.FromData(Data) ?? throw new InvalidDataException($"not a font: {path}");
            Blob = Blob.FromFile(path);
            HbFace = new HarfBuzzSharp.Face(Blob, 0);
            Upem = HbFace.UnitsPerEm;
            Font = new HbFont(HbFace);
            Font.SetScale(Upem, Upem);
            Font.TryGetHorizontalFontExtents(out var ext);
            Metrics = new FaceMetrics(ext.Ascender / (float)Upem, -ext.Descender / (float)Upem, ext.LineGap / (float)Upem);
        }

        public SKData Data { get; }
        public SKTypeface Typeface { get; }
        public Blob Blob { get; }
        public HarfBuzzSharp.Face HbFace { get; }
        public HbFont Font { get; }
        public int Upem { get; }
        public FaceMetrics Metrics { get; }

        public void Dispose()
        {
            Font.Dispose();
            HbFace.Dispose();
            Blob.Dispose();
            Typeface.Dispose();
            Data.Dispose();
        }
    }

    private readonly Face?[] _regular = new Face?[5];
    private readonly Face?[] _bold = new Face?[5];
    // Files of the faces not opened yet; null once opened or when there is no such file.
    private readonly string?[] _regularFile = new string?[5];
    private readonly string?[] _boldFile = new string?[5];
    private readonly HbBuffer _buffer = new();
    private readonly Dictionary<string, Language> _languages = new(StringComparer.Ordinal);

    public FontSet(string fontDirectory)
    {
        foreach (var (kind, file, boldName) in Files)
        {
            var path = Path.Combine(fontDirectory, file);
            if (File.Exists(path)) _regularFile[(int)kind] = path;
            if (boldName is not null && File.Exists(Path.Combine(fontDirectory, boldName)))
            {
                _boldFile[(int)kind] = Path.Combine(fontDirectory, boldName);
            }
        }
        if (_regularFile[(int)FaceKind.Sans] is null)
        {
            throw new FileNotFoundException($"no fonts in {fontDirectory}", Path.Combine(fontDirectory, "NotoSans-Regular.ttf"));
        }
        // The fallback face is opened now, so a broken one is reported at start as before.
        _regular[(int)FaceKind.Sans] = new Face(_regularFile[(int)FaceKind.Sans]!);
        _regularFile[(int)FaceKind.Sans] = null;
        if (_boldFile[(int)FaceKind.Sans] is { } sansBold)
        {
            _bold[(int)FaceKind.Sans] = new Face(sansBold);
            _boldFile[(int)FaceKind.Sans] = null;
        }
    }

    /// <summary>The face used to draw; a face whose file is missing falls back to Noto Sans.</summary>
    public Face Get(FaceKind kind, bool isBold) =>
        (isBold ? Open(_bold, _boldFile, kind) : null) ?? Open(_regular, _regularFile, kind) ?? _regular[(int)FaceKind.Sans]!;

    /// <summary>True when <see cref="Get"/> gives a real bold face, so no synthetic emboldening is needed.</summary>
    public bool HasBold(FaceKind kind) => Open(_bold, _boldFile, kind) is not null;

    public bool Covers(FaceKind face, int codePoint) =>
        Open(_regular, _regularFile, face) is { } f && f.Font.TryGetNominalGlyph(codePoint, out var glyph) && glyph != 0;

    /// <summary>True once the regular face of this kind is open (for tests: a face is opened only when needed).</summary>
    internal bool IsOpen(FaceKind kind) => _regular[(int)kind] is not null;

    /// <summary>The face of this kind, opened on first use; null when it has no readable file.</summary>
    private static Face? Open(Face?[] faces, string?[] files, FaceKind kind)
    {
        var i = (int)kind;
        if (faces[i] is { } face) return face;
        if (files[i] is not { } path) return null;
        files[i] = null;
        try
        {
            faces[i] = new Face(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // Drawn with Noto Sans instead, as when the file is missing.
        }
        return faces[i];
    }

    public FaceMetrics Metrics(FaceKind face) => Get(face, false).Metrics;

    public void Measure(string text, int start, int length, FaceKind face, bool isBold, float sizePx, bool rightToLeft,
        string language, Span<float> advances)
    {
        advances.Clear();
        var f = Get(face, isBold);
        Shape(f, text, start, length, rightToLeft, language);
        var infos = _buffer.GetGlyphInfoSpan();
        var positions = _buffer.GetGlyphPositionSpan();
        var k = sizePx / f.Upem;
        for (var g = 0; g < infos.Length; g++)
        {
            var index = (int)infos[g].Cluster - start;
            if ((uint)index < (uint)length) advances[index] += positions[g].XAdvance * k;
        }
    }

    /// <summary>Shapes into the shared buffer; the caller reads its glyphs before the next call.</summary>
    internal HbBuffer Shape(Face face, string text, int start, int length, bool rightToLeft, string language)
    {
        _buffer.ClearContents();
        _buffer.AddUtf16(text, start, length);
        _buffer.Direction = rightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        _buffer.Language = LanguageOf(language);
        _buffer.GuessSegmentProperties();
        face.Font.Shape(_buffer);
        return _buffer;
    }

    private Language LanguageOf(string code)
    {
        if (!_languages.TryGetValue(code, out var lang))
        {
            lang = new Language(code switch
            {
                "zh" => "zh-Hans",
                "cht" => "zh-Hant",
                "jp" => "ja",
                "ara" => "ar",
                "fra" => "fr",
                "spa" => "es",
                _ => code,
            });
            _languages[code] = lang;
        }
        return lang;
    }

    public void Dispose()
    {
        _buffer.Dispose();
        for (var i = 0; i < _regular.Length; i++)
        {
            _regular[i]?.Dispose();
            _bold[i]?.Dispose();
        }
    }
}
