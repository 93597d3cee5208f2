using Quillmere.Desktop.Pictures;

namespace Quillmere.Desktop.Rendering;

/// <summary>
/// Pixel work for pictures that share a texture, done on the worker that made the picture: the
/// border copied outwards, and the test for a picture of one colour.
/// </summary>
internal static class AtlasPixels
{
    /// <summary>
    /// The picture with its edge pixels repeated <paramref name="pad"/> times on every side. Linear
    /// filtering at the picture's edge reads half a texel beyond it; on a shared page that texel is
    /// this copy of the edge, exactly what a texture of its own clamped to its edge would give,
    /// never a neighbour's pixel.
    /// </summary>
    public static PixelImage Pad(PixelImage image, int pad)
    {
        int w = image.Width, h = image.Height, pw = w + 2 * pad, ph = h + 2 * pad;
        var src = image.Pixels;
        var dst = new byte[pw * ph * 4];
        for (var y = 0; y < ph; y++)
        {
            var sy = Math.Clamp(y - pad, 0, h - 1);
            var srcRow = sy * w * 4;
            var dstRow = y * pw * 4;
            Buffer.BlockCopy(src, srcRow, dst, dstRow + pad * 4, w * 4);
            for (var i = 0; i < pad; i++)
            {
                Buffer.BlockCopy(src, srcRow, dst, dstRow + i * 4, 4);
                Buffer.BlockCopy(src, srcRow + (w - 1) * 4, dst, dstRow + (pad + w + i) * 4, 4);
            }
        }
        return new PixelImage(dst, pw, ph);
    }

    /// <summary>
    /// True when every pixel is the same colour (a plain sheet such as the evening tint). Such a
    /// picture looks the same drawn from a single pixel at any size, so it needs no large texture.
    /// </summary>
    public static bool IsUniform(PixelImage image) => IsUniform(image.Pixels);

    public static bool IsUniform(ReadOnlySpan<byte> pixels)
    {
        var span = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels);
        return span.Length > 0 && span.IndexOfAnyExcept(span[0]) < 0;
    }

    /// <summary>The side from which a raster of one colour shows that the picture itself is of one colour.</summary>
    public const int PlainSide = 32;

    /// <summary>
    /// Whether a raster is of one colour (it can be kept as one pixel), and whether that holds for
    /// the picture at any size: a picture first shown tiny (growing in from nothing) can come out
    /// as one colour at that size only, and must be drawn again when shown larger.
    /// </summary>
    public static (bool OnePixel, bool AtAnySize) OneColour(PixelImage image) => OneColour(image.Pixels, image.Width, image.Height);

    public static (bool OnePixel, bool AtAnySize) OneColour(ReadOnlySpan<byte> pixels, int width, int height)
    {
        if (!IsUniform(pixels)) return (false, false);
        return (true, width >= PlainSide && height >= PlainSide);
    }

    /// <summary>True when no pixel lets anything behind show through, so what lies under the picture need not be drawn.</summary>
    public static bool IsOpaque(PixelImage image) => IsOpaque(image.Pixels);

    public static bool IsOpaque(ReadOnlySpan<byte> px)
    {
        for (var i = 3; i < px.Length; i += 4)
        {
            if (px[i] != 255) return false;
        }
        return px.Length > 0;
    }

    /// <summary>One pixel of the picture's colour.</summary>
    public static PixelImage FirstPixel(PixelImage image) => FirstPixel(image.Pixels);

    public static PixelImage FirstPixel(ReadOnlySpan<byte> pixels) => new(pixels[..4].ToArray(), 1, 1);
}
