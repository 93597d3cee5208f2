using SkiaSharp;

namespace Quillmere.Desktop.Pictures;

/// <summary>
/// Straight-alpha RGBA8 pixels left in the Skia bitmap they were drawn into, for a picture that
/// gets a texture of its own: uploaded from there and freed at once, with no copy in the managed
/// heap. The main screen's background alone is 1.6 MiB, which that heap kept until its next full
/// collection, at the very moment a screen's load is at its largest.
/// </summary>
internal sealed unsafe class NativePixels : IDisposable
{
    private SKBitmap? _bitmap;

    private NativePixels(SKBitmap bitmap)
    {
        _bitmap = bitmap;
        Width = bitmap.Width;
        Height = bitmap.Height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels, rows top to bottom without gaps; valid until <see cref="Dispose"/>.</summary>
    public ReadOnlySpan<byte> Pixels => new((void*)Address, Width * Height * 4);

    public IntPtr Address => (_bitmap ?? throw new ObjectDisposedException(nameof(NativePixels))).GetPixels();

    /// <summary>
    /// Takes over a premultiplied RGBA8 bitmap and turns its pixels to straight alpha where they
    /// are, by Skia's own conversion, the same one <see cref="PixelImage.From"/> copies through.
    /// </summary>
    public static NativePixels Unpremultiplied(SKBitmap premultiplied)
    {
        var info = premultiplied.Info;
        if (info.ColorType != SKColorType.Rgba8888 || info.AlphaType != SKAlphaType.Premul || premultiplied.RowBytes != info.Width * 4)
        {
            throw new ArgumentException("expected a premultiplied RGBA8 bitmap without row padding", nameof(premultiplied));
        }
        using (var pixmap = premultiplied.PeekPixels())
        {
            var straight = new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            if (!pixmap.ReadPixels(straight, pixmap.GetPixels(), info.Width * 4))
            {
                throw new InvalidOperationException("Skia could not convert the picture to straight RGBA");
            }
        }
        return new NativePixels(premultiplied);
    }

    public void Dispose()
    {
        _bitmap?.Dispose();
        _bitmap = null;
    }
}
