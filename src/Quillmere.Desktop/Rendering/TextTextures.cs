using Quillmere.Desktop.Pictures;
using Quillmere.Desktop.Text;
using Quillmere.Desktop.Window;
using Quillmere.Platform;
using Raylib_cs;
using PText = Quillmere.Platform.Text;

namespace Quillmere.Desktop.Rendering;

/// <summary>A text's texture and what it was made from; a frame whose inputs match reuses it.</summary>
internal sealed class TextTexture
{
    /// <summary>The text's pixels and, for an outline, its shape in white; on a shared page when small enough.</summary>
    public PagedTexture Texture;
    public PagedTexture Mask;
    public TextImage Image = TextImage.Empty;
    public int Version = int.MinValue;
    public float Scale;
    public float BoxWidth;
    public float BoxHeight;
    public string Language = "";
    public byte R, G, B;
    public bool WantsMask;
    public bool HasTexture => Texture.Exists;
}

/// <summary>
/// One texture per text widget, rasterised again only when the text, its size, box, colour,
/// language or the window scale changed. Alpha is applied when drawing, so fades cost nothing.
/// Texts share the pictures' pages (a text is mostly drawn between two pictures, so sharing
/// their texture keeps them in one draw call); a text drawn again gives its rectangle back.
/// </summary>
internal sealed class TextTextures : IDisposable
{
    private readonly TextRasterizer _rasterizer;
    private readonly Dictionary<PText, TextTexture> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<PText> _gone = [];
    private readonly AtlasPages _pages;

    public TextTextures(TextRasterizer rasterizer, AtlasPages pages)
    {
        _rasterizer = rasterizer;
        _pages = pages;
    }

    public int Count => _entries.Count;

    /// <summary>Rasterisations done since start, for tests and the bench.</summary>
    public int Rasterisations { get; private set; }

    public TextTexture Get(PText text, float boxWidth, float boxHeight, float scale, string language, bool wantsMask)
    {
        if (!_entries.TryGetValue(text, out var e))
        {
            e = new TextTexture();
            _entries[text] = e;
        }
        var c = text.Color;
        var r = ToByte(c.R);
        var g = ToByte(c.G);
        var b = ToByte(c.B);
        if (e.Version == text.Version && e.Scale == scale && e.BoxWidth == boxWidth && e.BoxHeight == boxHeight
            && e.R == r && e.G == g && e.B == b && (e.WantsMask || !wantsMask)
            && string.Equals(e.Language, language, StringComparison.Ordinal))
        {
            return e;
        }

        var content = Shown(text);
        var request = Request(text, content, boxWidth, boxHeight, scale, language, new Rgba(r, g, b, 255));
        Free(e);
        e.Image = _rasterizer.Rasterize(request);
        if (e.Image.Width > 0) e.Texture = _pages.Upload(new PixelImage(e.Image.Pixels, e.Image.Width, e.Image.Height), e.Image.Width, e.Image.Height, padded: false);
        if (wantsMask && e.Image.Width > 0)
        {
            var mask = _rasterizer.Rasterize(request with { Color = Rgba.White, MaskOnly = true });
            if (mask.Width > 0) e.Mask = _pages.Upload(new PixelImage(mask.Pixels, mask.Width, mask.Height), mask.Width, mask.Height, padded: false);
        }
        // The texture holds the pixels now; the entry keeps only the size, place and layout.
        e.Image.ReleasePixels();
        Rasterisations++;
        e.Version = text.Version;
        e.Scale = scale;
        e.BoxWidth = boxWidth;
        e.BoxHeight = boxHeight;
        e.Language = language;
        e.R = r;
        e.G = g;
        e.B = b;
        e.WantsMask = wantsMask;
        return e;
    }

    /// <summary>
    /// The characters of a text widget that are drawn: as far as its typewriter has come (all of
    /// them once it is done, or with <paramref name="typed"/> false), its breaks as spaces on one line.
    /// </summary>
    public static string Shown(PText text, bool typed = true)
    {
        var content = text.text ?? "";
        if (typed && text.MaxVisibleCharacters >= 0) content = Quillmere.Platform.RichText.Truncate(content, text.MaxVisibleCharacters);
        if (text.OneLine && content.Contains('\n')) content = content.Replace("\r\n", " ", StringComparison.Ordinal).Replace('\n', ' ');
        return content;
    }

    /// <summary>How a text widget is laid out: its own fields, at least the smallest readable size.</summary>
    public static TextRequest Request(PText text, string content, float boxWidth, float boxHeight, float scale, string language, Rgba color)
    {
        var (h, v) = Align(text.Alignment);
        return new TextRequest(content, text.FontSize, scale, color, h, v,
            boxWidth, boxHeight, text.Wrap, language, text.RichText, 1f, text.Bold, MinSize: TextLayout.FloorSize);
    }

    /// <summary>Frees the textures of widgets that no longer exist.</summary>
    public void Sweep()
    {
        _gone.Clear();
        foreach (var (text, _) in _entries)
        {
            if (text.IsDestroyed) _gone.Add(text);
        }
        for (var i = 0; i < _gone.Count; i++)
        {
            Free(_entries[_gone[i]]);
            _entries.Remove(_gone[i]);
        }
        _gone.Clear();
    }

    private void Free(TextTexture e)
    {
        _pages.Release(ref e.Texture);
        _pages.Release(ref e.Mask);
        e.Image = TextImage.Empty;
    }

    public static (HorizontalAlign, VerticalAlign) Align(Quillmere.Platform.TextAlign a)
    {
        var h = a.Horizontal() switch { < 0 => HorizontalAlign.Left, 0 => HorizontalAlign.Center, _ => HorizontalAlign.Right };
        var v = a.Vertical() switch { > 0 => VerticalAlign.Top, 0 => VerticalAlign.Middle, _ => VerticalAlign.Bottom };
        return (h, v);
    }

    public static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var (_, e) in _entries) Free(e);
        _entries.Clear();
    }
}
