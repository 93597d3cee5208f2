using System.Runtime.InteropServices;
using SkiaSharp;

namespace Quillmere.Desktop.Pictures;

/// <summary>Straight-alpha RGBA8 pixels, rows top to bottom, ready for a raylib texture.</summary>
internal sealed class PixelImage
{
    public PixelImage(byte[] pixels, int width, int height)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
        Pixels = pixels;
        Width = width;
        Height = height;
    }

    public byte[] Pixels { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Copies a Skia bitmap of any colour and alpha type out as straight RGBA8.</summary>
    public static PixelImage From(SKBitmap bitmap)
    {
        var width = bitmap.Width;
        var height = bitmap.Height;
        var pixels = new byte[width * height * 4];
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            if (!bitmap.PeekPixels().ReadPixels(info, handle.AddrOfPinnedObject(), width * 4))
            {
                throw new InvalidOperationException("Skia could not convert the picture to straight RGBA");
            }
        }
        finally
        {
            handle.Free();
        }
        return new PixelImage(pixels, width, height);
    }
}
