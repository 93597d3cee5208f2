using System.Text.RegularExpressions;
using SkiaSharp;
using Svg.Skia;

namespace Quillmere.Tools.Icon;

/// <summary>
/// Makes the desktop icon from the game's own art: the first dog on the rounded frame the shop
/// uses for its pictures, as one scalable SVG and PNGs at the sizes desktop menus ask for.
/// Usage: Icon ASSET_ROOT OUTPUT_DIR [ICO_FILE]
/// writes quillmere.svg and quillmere-48.png, -128, -256, and with ICO_FILE the Windows icon: one
/// file holding every size Windows picks from (16 to 256 px), drawn at each size rather than scaled,
/// and beside it installer-side.bmp, the picture down the side of the installer's first and last pages.
/// </summary>
public static partial class Program
{
    private static readonly int[] Sizes = [48, 128, 256];
    private static readonly int[] WindowsSizes = [16, 20, 24, 32, 40, 48, 64, 128, 256];

    public static int Main(string[] args)
    {
        if (args.Length is not (2 or 3))
        {
            Console.Error.WriteLine("usage: Icon ASSET_ROOT OUTPUT_DIR [ICO_FILE]");
            return 2;
        }
        var dog = File.ReadAllText(Path.Combine(args[0], "Dog", "1.svg"));
        var open = OpeningTag().Match(dog);
        if (!open.Success || ViewBox().Match(open.Value) is not { Success: true } viewBox)
        {
            Console.Error.WriteLine("Dog/1.svg: no <svg> element with a viewBox");
            return 1;
        }
        var inner = dog[(open.Index + open.Length)..dog.LastIndexOf("</svg>", StringComparison.Ordinal)];
        var (w, h) = (float.Parse(viewBox.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture),
            float.Parse(viewBox.Groups[4].Value, System.Globalization.CultureInfo.InvariantCulture));
        // The dog fills most of the frame, its proportions kept, a little low so it stands on the frame's floor.
        var side = 196f;
        var k = side / Math.Max(w, h);
        var (dw, dh) = (w * k, h * k);
        var x = (256 - dw) / 2;
        var y = (256 - dh) / 2 + 8;
        var svg = $"""
            <svg xmlns="http://www.w3.org/2000/svg" width="256" height="256" viewBox="0 0 256 256">
            <defs>
            <radialGradient id="iconbg" cx="0.5" cy="0.45" r="0.6">
            <stop offset="0" stop-color="#FFFFFF"/>
            <stop offset="1" stop-color="#FDE8CC"/>
            </radialGradient>
            </defs>
            <rect x="10" y="10" width="236" height="236" rx="48" ry="48" fill="url(#iconbg)" stroke="#D9A86C" stroke-width="10" stroke-linejoin="round"/>
            <rect x="28" y="28" width="200" height="200" rx="32" ry="32" fill="none" stroke="#F6D9B2" stroke-width="5"/>
            <svg x="{F(x)}" y="{F(y)}" width="{F(dw)}" height="{F(dh)}" viewBox="{viewBox.Groups[1].Value}">
            {inner.Trim()}
            </svg>
            </svg>

            """;
        Directory.CreateDirectory(args[1]);
        var svgPath = Path.Combine(args[1], "quillmere.svg");
        File.WriteAllText(svgPath, svg);
        using var picture = new SKSvg();
        if (picture.Load(svgPath) is not { } drawing)
        {
            Console.Error.WriteLine("the icon SVG does not load");
            return 1;
        }
        foreach (var size in Sizes)
        {
            using var bitmap = Draw(drawing, size);
            using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(Path.Combine(args[1], $"quillmere-{size}.png"), png.ToArray());
        }
        if (args.Length == 3)
        {
            var images = new List<(int Size, SKBitmap Bitmap)>();
            try
            {
                foreach (var size in WindowsSizes) images.Add((size, Draw(drawing, size)));
                var ico = WindowsIcon.Write(images);
                var folder = Path.GetDirectoryName(Path.GetFullPath(args[2]));
                if (folder is not null) Directory.CreateDirectory(folder);
                File.WriteAllBytes(args[2], ico);
                File.WriteAllBytes(Path.Combine(folder ?? ".", "installer-side.bmp"), InstallerSide.Write(drawing));
            }
            finally
            {
                foreach (var (_, bitmap) in images) bitmap.Dispose();
            }
        }
        return 0;
    }

    private static SKBitmap Draw(SKPicture drawing, int size)
    {
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(size / 256f);
        canvas.DrawPicture(drawing);
        return bitmap;
    }

    private static string F(float v) => v.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);

    [GeneratedRegex("<svg[^>]*>")]
    private static partial Regex OpeningTag();

    [GeneratedRegex("viewBox=\"(([-0-9.]+) [-0-9.]+ ([0-9.]+) ([0-9.]+))\"")]
    private static partial Regex ViewBox();
}
