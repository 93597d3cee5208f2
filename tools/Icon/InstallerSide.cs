using System.Buffers.Binary;
using SkiaSharp;

namespace Quillmere.Tools.Icon;

/// <summary>
/// The picture down the left of the installer's welcome and finish pages (164 x 314, the size the
/// installer's pages are laid out for): the icon's framed dog on the game's warm paper colours,
/// with a few paw prints walking up to it. Stored as a 24-bit bitmap, the only kind those pages take.
/// </summary>
public static class InstallerSide
{
    public const int Width = 164, Height = 314;

    public static byte[] Write(SKPicture icon)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            using var paper = new SKPaint
            {
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Height),
                    [new SKColor(0xFF, 0xF6, 0xE9), new SKColor(0xFD, 0xE8, 0xCC)], SKShaderTileMode.Clamp),
            };
            canvas.DrawRect(0, 0, Width, Height, paper);
            using var paw = new SKPaint { Color = new SKColor(0xE9, 0xC4, 0x94), IsAntialias = true };
            foreach (var (x, y, turn) in new[] { (52f, 292f, -12f), (100f, 262f, 10f), (58f, 228f, -8f), (106f, 196f, 12f) })
            {
                canvas.Save();
                canvas.Translate(x, y);
                canvas.RotateDegrees(turn);
                canvas.DrawOval(0, 0, 9, 7.5f, paw);
                foreach (var (tx, ty) in new[] { (-9f, -10f), (-3f, -15f), (3f, -15f), (9f, -10f) }) canvas.DrawCircle(tx, ty, 3.2f, paw);
                canvas.Restore();
            }
            canvas.Save();
            canvas.Translate((Width - 136) / 2f, 34);
            canvas.Scale(136 / 256f);
            canvas.DrawPicture(icon);
            canvas.Restore();
        }
        return Bitmap24(bitmap);
    }

    private static byte[] Bitmap24(SKBitmap bitmap)
    {
        int stride = (bitmap.Width * 3 + 3) & ~3;
        var pixels = stride * bitmap.Height;
        var file = new byte[54 + pixels];
        var span = file.AsSpan();
        span[0] = (byte)'B';
        span[1] = (byte)'M';
        BinaryPrimitives.WriteUInt32LittleEndian(span[2..], (uint)file.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(span[10..], 54);
        BinaryPrimitives.WriteUInt32LittleEndian(span[14..], 40);
        BinaryPrimitives.WriteInt32LittleEndian(span[18..], bitmap.Width);
        BinaryPrimitives.WriteInt32LittleEndian(span[22..], bitmap.Height);
        BinaryPrimitives.WriteUInt16LittleEndian(span[26..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[28..], 24);
        BinaryPrimitives.WriteUInt32LittleEndian(span[34..], (uint)pixels);
        for (int y = 0; y < bitmap.Height; y++)
        {
            var row = 54 + (bitmap.Height - 1 - y) * stride;
            for (int x = 0; x < bitmap.Width; x++)
            {
                // The page has no transparency: the paper is opaque everywhere.
                var c = bitmap.GetPixel(x, y);
                file[row + x * 3] = c.Blue;
                file[row + x * 3 + 1] = c.Green;
                file[row + x * 3 + 2] = c.Red;
            }
        }
        return file;
    }
}
