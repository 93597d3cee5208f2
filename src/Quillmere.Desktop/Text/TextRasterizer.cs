/*
 * Turns a text request into a straight-alpha RGBA image ready to upload as a texture. Rasterize
 * lays the text out through TextLayout, sizes an image around the resulting block, and has Draw
 * shape each piece into glyphs and paint it. One FontSet serves both the layout and the drawing.
 * The result is a TextImage, whose offsets tell the caller where to put the texture relative to
 * the text's box. Upload Pixels before calling ReleasePixels, which keeps the size, offsets and
 * layout.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Quillmere.Desktop.Text;

/// <summary>
/// Straight-alpha RGBA pixels of a laid-out text. The image covers the text block plus a margin
/// for glyphs that reach past their advance; (OffsetX, OffsetY) is where its top-left corner lies
/// relative to the top-left corner of the text's box, in pixels.
/// </summary>
internal sealed class TextImage
{
    /// <summary>
    /// Shared result for text with nothing to draw; its zero Width tells callers to skip the
    /// upload, and its Layout is null.
    /// </summary>
    public static readonly TextImage Empty = new([], 0, 0, 0, 0, null);

    public TextImage(byte[] pixels, int width, int height, int offsetX, int offsetY, LaidText? layout)
    {
        Pixels = pixels;
        Width = width;
        Height = height;
        OffsetX = offsetX;
        OffsetY = offsetY;
        Layout = layout;
    }

    public byte[] Pixels { get; private set; }

    /// <summary>Lets the pixels go once they are uploaded; a text shown all day then costs its texture only.</summary>
    public void ReleasePixels()
    {
        if (!ReferenceEquals(this, Empty)) Pixels = [];
    }

    public int Width { get; }
    public int Height { get; }
    public int OffsetX { get; }
    public int OffsetY { get; }
    public LaidText? Layout { get; }
}

/// <summary>Shapes and draws text with HarfBuzz and Skia. Not thread-safe: one per thread.</summary>
internal sealed class TextRasterizer : IDisposable
{
    /// <summary>Largest texture side the renderer is asked to upload.</summary>
    public const int MaxSide = 4096;
    /// <summary>
    /// Negative because Skia's y axis points down: points above the baseline have negative y, so
    /// they shift right and the glyph leans forward.
    /// </summary>
    private const float ItalicSkew = -0.2f;

    private readonly FontSet _fonts;
    /// <summary>
    /// Decides whether Dispose also disposes the fonts; a FontSet passed in stays the caller's
    /// unless ownership is handed over.
    /// </summary>
    private readonly bool _ownsFonts;

    public TextRasterizer(FontSet fonts, bool ownsFonts = false)
    {
        _fonts = fonts;
        _ownsFonts = ownsFonts;
    }

    public TextRasterizer(string fontDirectory) : this(new FontSet(fontDirectory), true)
    {
    }

    public FontSet Fonts => _fonts;

    public LaidText Layout(in TextRequest request) => TextLayout.Layout(request, _fonts);

    public TextImage Rasterize(in TextRequest request)
    {
        var laid = Layout(request);
        if (laid.Lines.Count == 0 || laid.Width <= 0) return TextImage.Empty;

        var scale = request.Scale > 0 ? request.Scale : 1f;
        var boxWidth = request.BoxWidth * scale;
        // Without a box height the block's own height stands in, so every vertical alignment gives
        // an offset of 0.
        var boxHeight = request.BoxHeight > 0 ? request.BoxHeight * scale : laid.Height;
        var blockWidth = Math.Max(boxWidth, laid.Width);
        // A quarter of the scaled font size plus one pixel on each side: size 22 at scale 1 gives
        // 6 + 1 = 7.
        var margin = (int)MathF.Ceiling(request.FontSize * scale * 0.25f) + 1;

        var align = TextLayout.Resolve(request.Horizontal, laid.RightToLeft);
        // Line positions already include alignment within the block, so only a block wider than
        // its box must move. A 140-pixel block in a 100-pixel box starts at -20 when centred and
        // at -40 when right-aligned.
        var blockX = laid.Width <= boxWidth ? 0f : align switch
        {
            HorizontalAlign.Center => (boxWidth - blockWidth) / 2,
            HorizontalAlign.Right => boxWidth - blockWidth,
            _ => 0f,
        };
        var blockY = request.Vertical switch
        {
            VerticalAlign.Middle => (boxHeight - laid.Height) / 2,
            VerticalAlign.Bottom => boxHeight - laid.Height,
            _ => 0f,
        };
        // Floor rounds towards minus infinity, so the remainder is never negative: blockX -20.5
        // with margin 7 gives offset -28 and originX 7.5.
        var offsetX = (int)MathF.Floor(blockX) - margin;
        var offsetY = (int)MathF.Floor(blockY) - margin;
        // Inside the image the block starts at the sub-pixel remainder, so the glyphs land where
        // the unrounded layout put them.
        var originX = blockX - offsetX;
        var originY = blockY - offsetY;

        // Anything past MaxSide is cut off at the right or bottom, since the origin stays put.
        var width = Math.Clamp((int)MathF.Ceiling(blockWidth) + 2 * margin, 1, MaxSide);
        var height = Math.Clamp((int)MathF.Ceiling(laid.Height) + 2 * margin, 1, MaxSide);

        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            Draw(canvas, laid, request, originX, originY);
        }

        var pixels = new byte[width * height * 4];
        // Pinned because Skia writes through a raw address, and the garbage collector must not
        // move the array meanwhile.
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            // Skia draws premultiplied; raylib blends straight alpha, so convert on the way out.
            var straight = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            if (!bitmap.PeekPixels().ReadPixels(straight, handle.AddrOfPinnedObject(), width * 4))
            {
                throw new InvalidOperationException("Skia could not convert the text image to straight alpha");
            }
        }
        finally
        {
            handle.Free();
        }
        return new TextImage(pixels, width, height, offsetX, offsetY, laid);
    }

    private void Draw(SKCanvas canvas, LaidText laid, in TextRequest request, float originX, float originY)
    {
        var text = laid.Styled.Plain;
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var builder = new SKTextBlobBuilder();
        for (var li = 0; li < laid.Lines.Count; li++)
        {
            var line = laid.Lines[li];
            for (var pi = 0; pi < line.Pieces.Count; pi++)
            {
                var piece = line.Pieces[pi];
                var style = laid.Styled.Styles[piece.Style];
                var face = _fonts.Get(piece.Face, style.Bold);
                var buffer = _fonts.Shape(face, text, piece.Start, piece.Length, piece.RightToLeft, request.Language);
                var infos = buffer.GetGlyphInfoSpan();
                var positions = buffer.GetGlyphPositionSpan();
                if (infos.Length == 0) continue;

                var glyphs = new ushort[infos.Length];
                var points = new SKPoint[infos.Length];
                // Converts font units to pixels: at 20 pixels and 1000 units per em, an advance of
                // 500 moves the pen 10 pixels.
                var k = piece.SizePx / face.Upem;
                var pen = originX + line.X + piece.X;
                var baseline = originY + line.Baseline;
                for (var g = 0; g < infos.Length; g++)
                {
                    // After shaping, HarfBuzz's Codepoint field holds a glyph index, not a
                    // character.
                    glyphs[g] = (ushort)infos[g].Codepoint;
                    // HarfBuzz's y offsets point up and Skia's down, hence the subtraction;
                    // offsets shift this glyph only, while advances move the pen.
                    points[g] = new SKPoint(pen + positions[g].XOffset * k, baseline - positions[g].YOffset * k);
                    pen += positions[g].XAdvance * k;
                }

                using var font = new SKFont(face.Typeface, piece.SizePx)
                {
                    Edging = SKFontEdging.Antialias,
                    Subpixel = true,
                    Hinting = SKFontHinting.None,
                    Embolden = style.Bold && !_fonts.HasBold(piece.Face),
                    SkewX = style.Italic ? ItalicSkew : 0f,
                };
                // Build empties the builder, so one instance serves all pieces.
                builder.AddPositionedRun(glyphs, font, points);
                using var blob = builder.Build();
                if (blob is null) continue;
                // A tag's alpha is scaled by the request's, so fading the whole text fades
                // coloured parts too: 128 under 128 gives 64.
                var color = style.Color is { } c && !request.MaskOnly
                    ? c.WithAlpha((byte)(c.A * request.Color.A / 255))
                    : request.Color;
                paint.Color = new SKColor(color.R, color.G, color.B, color.A);
                canvas.DrawText(blob, 0, 0, paint);
            }
        }
    }

    public void Dispose()
    {
        if (_ownsFonts) _fonts.Dispose();
    }
}
