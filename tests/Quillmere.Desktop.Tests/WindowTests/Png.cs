using Quillmere.Desktop.Pictures;

namespace Quillmere.Desktop.Tests.WindowTests;

internal static class Png
{
    public static PixelImage Load(string path) => PictureFiles.LoadPng(path);

    public static (byte R, byte G, byte B) At(this PixelImage img, int x, int y)
    {
        var i = (y * img.Width + x) * 4;
        return (img.Pixels[i], img.Pixels[i + 1], img.Pixels[i + 2]);
    }

    /// <summary>The first row from <paramref name="fromRow"/> down whose pixel in column x is darker than the limit.</summary>
    public static int FirstDarkRow(this PixelImage img, int x, int fromRow, int limit)
    {
        for (var y = fromRow; y < img.Height; y++)
        {
            var (r, g, b) = img.At(x, y);
            if (r + g + b < limit) return y;
        }
        return -1;
    }

    /// <summary>The share of pixels that differ clearly between two pictures of one size.</summary>
    public static double Difference(PixelImage a, PixelImage b)
    {
        var changed = 0;
        for (var i = 0; i < a.Pixels.Length; i += 4)
        {
            var d = Math.Abs(a.Pixels[i] - b.Pixels[i]) + Math.Abs(a.Pixels[i + 1] - b.Pixels[i + 1]) + Math.Abs(a.Pixels[i + 2] - b.Pixels[i + 2]);
            if (d > 60) changed++;
        }
        return changed / (double)(a.Width * a.Height);
    }
}
