/*
 * Reads and writes picture files through Skia, with straight-alpha RGBA8 in a PixelImage as the
 * form on the managed side; both methods keep no state and report failures as exceptions.
 */
using SkiaSharp;

namespace Quillmere.Desktop.Pictures;

internal static class PictureFiles
{
    /// <summary>Decodes a PNG (or any format Skia reads) into straight RGBA8.</summary>
    public static PixelImage LoadPng(string path)
    {
        using var codec = SKCodec.Create(path) ?? throw new InvalidDataException($"cannot decode picture {path}");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        var result = codec.GetPixels(info, bitmap.GetPixels());
        // A file cut short still counts as loaded, with whatever Skia decoded of it; other results
        // throw.
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
        {
            throw new InvalidDataException($"cannot decode picture {path}: {result}");
        }
        return PixelImage.From(bitmap);
    }

    /// <summary>Writes straight RGBA8 pixels as a PNG.</summary>
    public static void SavePng(PixelImage image, string path)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // Skia gets its own copy, so the managed array need not stay pinned while the image is
        // encoded.
        using var data = SKData.CreateCopy(image.Pixels);
        using var skImage = SKImage.FromPixels(info, data, image.Width * 4) ?? throw new InvalidOperationException("cannot wrap pixels");
        using var png = skImage.Encode(SKEncodedImageFormat.Png, 100);
        // The full path is taken first so that a bare file name yields the current folder rather
        // than an empty one.
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        png.SaveTo(file);
    }
}
