using Quillmere.Desktop.Pictures;
using SkiaSharp;

namespace Quillmere.Desktop.Tests.Pictures;

/// <summary>
/// Large pictures are turned to straight alpha inside the bitmap Skia drew them into and
/// uploaded from there: the pixels must be exactly those of the managed copy the other pictures
/// go through, for every colour at every alpha, and a drawn picture must come out the same
/// either way.
/// </summary>
public sealed class NativePixelsTests
{
    [Fact]
    public void Every_premultiplied_value_at_every_alpha_converts_in_place_exactly_as_copied_out()
    {
        // Pixel (x, y): alpha y, and colour channels x, its half and its complement, each
        // clamped to the alpha as premultiplied values must be: all 65,536 pairs of the red channel.
        var info = new SKImageInfo(256, 256, SKColorType.Rgba8888, SKAlphaType.Premul);
        var premultiplied = new byte[256 * 256 * 4];
        for (var y = 0; y < 256; y++)
        {
            for (var x = 0; x < 256; x++)
            {
                var i = (y * 256 + x) * 4;
                premultiplied[i] = (byte)Math.Min(x, y);
                premultiplied[i + 1] = (byte)Math.Min(x / 2, y);
                premultiplied[i + 2] = (byte)Math.Min(255 - x, y);
                premultiplied[i + 3] = (byte)y;
            }
        }

        PixelImage copied;
        using (var source = new SKBitmap(info))
        {
            System.Runtime.InteropServices.Marshal.Copy(premultiplied, 0, source.GetPixels(), premultiplied.Length);
            copied = PixelImage.From(source);
        }
        var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(premultiplied, 0, bitmap.GetPixels(), premultiplied.Length);
        using var native = NativePixels.Unpremultiplied(bitmap);

        Assert.Equal((256, 256), (native.Width, native.Height));
        var inPlace = native.Pixels.ToArray();
        for (var i = 0; i < inPlace.Length; i++)
        {
            if (inPlace[i] != copied.Pixels[i])
            {
                var p = i / 4;
                Assert.Fail($"pixel {p % 256},{p / 256} channel {i % 4}: {inPlace[i]} in place, {copied.Pixels[i]} copied");
            }
        }
    }

    [Fact]
    public void A_drawn_picture_comes_out_the_same_in_native_memory_as_copied()
    {
        var path = Path.Combine(Repo.Root, "assets", "Shop", "Sence", "301.svg");
        using var picture = new SvgPicture(path);
        var copied = picture.Rasterize(270, 375);
        using var native = picture.RasterizeNative(270, 375);
        Assert.Equal((copied.Width, copied.Height), (native.Width, native.Height));
        Assert.True(native.Pixels.SequenceEqual(copied.Pixels), "the picture's pixels differ between the two ways");
    }

    [Fact]
    public void Only_a_premultiplied_bitmap_without_row_padding_is_taken()
    {
        using var straight = new SKBitmap(new SKImageInfo(4, 4, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Assert.Throws<ArgumentException>(() => NativePixels.Unpremultiplied(straight));
        using var other = new SKBitmap(new SKImageInfo(4, 4, SKColorType.Bgra8888, SKAlphaType.Premul));
        Assert.Throws<ArgumentException>(() => NativePixels.Unpremultiplied(other));
    }
}
