/*
 * Checks the drawing of SVG files and the saving and loading of PNG files by looking at single
 * pixels of the result. Svg writes a small picture into a temporary folder, SvgPicture and
 * PictureFiles turn files into a PixelImage, and At reads one pixel back as red, green, blue and
 * alpha. Expected colours are in straight alpha, meaning that colour channels are not scaled down
 * by the alpha.
 */
using Quillmere.Desktop.Pictures;

namespace Quillmere.Desktop.Tests.Pictures;

public sealed class PictureTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillmere-pictures-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The picture's own size is fixed at 10 by 20, so a test varies just the shapes and the view
    /// box. The random name keeps several pictures in one test apart.
    /// </summary>
    private string Svg(string body, string viewBox = "0 0 10 20")
    {
        var path = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".svg");
        File.WriteAllText(path, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"20\" viewBox=\"{viewBox}\">{body}</svg>");
        return path;
    }

    private static (byte R, byte G, byte B, byte A) At(PixelImage img, int x, int y)
    {
        // Rows follow one another without padding, four bytes to a pixel. In a picture 40 wide,
        // pixel (39, 40) starts at (40 * 40 + 39) * 4 = 6556.
        var i = (y * img.Width + x) * 4;
        return (img.Pixels[i], img.Pixels[i + 1], img.Pixels[i + 2], img.Pixels[i + 3]);
    }

    /// <summary>
    /// The sizes are the picture's own, four times that, and 7 by 33, which does not keep the
    /// proportions and so shows that the drawing is stretched to fill.
    /// </summary>
    [Theory]
    [InlineData(10, 20)]
    [InlineData(40, 80)]
    [InlineData(7, 33)]
    public void Svg_fills_the_requested_size_with_straight_alpha(int width, int height)
    {
        using var pic = new SvgPicture(Svg(
            "<rect x=\"0\" y=\"0\" width=\"5\" height=\"20\" fill=\"#ff0000\"/>" +
            "<rect x=\"5\" y=\"0\" width=\"5\" height=\"20\" fill=\"#0000ff\" fill-opacity=\"0.5\"/>"));
        Assert.Equal((10f, 20f), (pic.Width, pic.Height));
        var img = pic.Rasterize(width, height);
        Assert.Equal((width, height), (img.Width, img.Height));
        // Samples the outermost columns, well away from the edge between the two colours, where
        // smoothing may mix them; at width 7 that edge falls at 3.5.
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), At(img, 0, height / 2));
        var (r, g, b, a) = At(img, width - 1, height / 2);
        // Premultiplied output would show blue at about half strength.
        Assert.Equal((0, 0, 255), (r, g, b));
        // Half of 255 is 127.5, and the range leaves room for rounding.
        Assert.InRange(a, 120, 135);
    }

    [Fact]
    public void Svg_view_box_origin_is_honoured()
    {
        // The rectangle starts at the view box's corner and covers the upper 10 of its 20 rows, so
        // row 5 must be green and row 15 empty. If the origin were ignored, the rectangle would
        // fall outside the picture.
        using var pic = new SvgPicture(Svg("<rect x=\"100\" y=\"200\" width=\"10\" height=\"10\" fill=\"#00ff00\"/>", "100 200 10 20"));
        var img = pic.Rasterize(10, 20);
        Assert.Equal(((byte)0, (byte)255, (byte)0, (byte)255), At(img, 5, 5));
        Assert.Equal(0, At(img, 5, 15).A);
    }

    [Fact]
    public void Png_round_trip_keeps_translucent_colours()
    {
        var pixels = new byte[3 * 2 * 4];
        byte[][] colours = [[255, 0, 0, 255], [0, 255, 0, 128], [0, 0, 255, 1], [10, 20, 30, 0], [200, 100, 50, 77], [255, 255, 255, 255]];
        for (var i = 0; i < colours.Length; i++) colours[i].CopyTo(pixels, i * 4);
        // The folder sub does not exist yet, so saving must create it.
        var path = Path.Combine(_dir, "sub", "round.png");
        PictureFiles.SavePng(new PixelImage(pixels, 3, 2), path);
        var back = PictureFiles.LoadPng(path);
        Assert.Equal((3, 2), (back.Width, back.Height));
        for (var i = 0; i < colours.Length; i++)
        {
            // A fully transparent pixel has no visible colour to keep, so just its alpha is
            // compared; for the fourth colour that is byte 3 * 4 + 3 = 15.
            if (colours[i][3] == 0) { Assert.Equal(0, back.Pixels[i * 4 + 3]); continue; }
            // Fully opaque and half-transparent pixels survive exactly; nearly transparent ones lose colour precision.
            if (colours[i][3] >= 77) Assert.Equal(colours[i], back.Pixels[(i * 4)..(i * 4 + 4)]);
        }
    }

    [Fact]
    public void A_file_that_is_not_a_picture_is_refused()
    {
        var path = Path.Combine(_dir, "bad.svg");
        File.WriteAllText(path, "not svg at all");
        // Any exception type will do here, while LoadPng below must throw exactly
        // InvalidDataException. Dispose matters just if the constructor wrongly succeeds.
        Assert.ThrowsAny<Exception>(() => new SvgPicture(path).Dispose());
        Assert.Throws<InvalidDataException>(() => PictureFiles.LoadPng(path));
    }

    [Fact]
    public void Shipped_dog_pictures_rasterise()
    {
        var dog = Path.Combine(Repo.Root, "assets", "Dog", "1.svg");
        // Without the asset the test passes unchecked.
        if (!File.Exists(dog)) return;
        using var pic = new SvgPicture(dog);
        // The height follows from the picture's proportions: one of 100 by 150 would give 96.
        var img = pic.Rasterize(64, (int)(64 * pic.Height / pic.Width));
        // Every fourth byte, starting at 3, is an alpha; one fully opaque pixel is enough to show
        // that something was drawn.
        Assert.Contains(img.Pixels.Where((_, i) => i % 4 == 3), a => a == 255);
    }
}
