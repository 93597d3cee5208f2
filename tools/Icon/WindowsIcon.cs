using System.Buffers.Binary;
using SkiaSharp;

namespace Quillmere.Tools.Icon;

/// <summary>
/// The Windows icon file format: a directory of images, one per size. The 256 px image is stored
/// as PNG (what Windows expects at that size, and far smaller); the others as 32-bit bitmaps with
/// their transparency mask, which every part of Windows that shows an icon reads.
/// </summary>
public static class WindowsIcon
{
    public static byte[] Write(IReadOnlyList<(int Size, SKBitmap Bitmap)> images)
    {
        var bodies = images.Select(i => i.Size >= 256 ? Png(i.Bitmap) : Bitmap(i.Bitmap)).ToList();
        using var output = new MemoryStream();
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)images.Count);
        output.Write(header);
        var offset = 6 + 16 * images.Count;
        Span<byte> entry = stackalloc byte[16];
        for (int i = 0; i < images.Count; i++)
        {
            var size = images[i].Size;
            entry.Clear();
            // Width and height are one byte each; 0 stands for 256.
            entry[0] = (byte)(size >= 256 ? 0 : size);
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);   // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);  // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)bodies[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            output.Write(entry);
            offset += bodies[i].Length;
        }
        foreach (var body in bodies) output.Write(body);
        return output.ToArray();
    }

    private static byte[] Png(SKBitmap bitmap)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>A BITMAPINFOHEADER, the pixels bottom row first in BGRA, then the 1-bit mask (all clear: the alpha decides).</summary>
    private static byte[] Bitmap(SKBitmap bitmap)
    {
        int size = bitmap.Width;
        int maskStride = (size + 31) / 32 * 4;
        var body = new byte[40 + size * size * 4 + maskStride * size];
        var span = body.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, 40);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], size);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], size * 2); // the colour rows and the mask's
        BinaryPrimitives.WriteUInt16LittleEndian(span[12..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[14..], 32);
        BinaryPrimitives.WriteUInt32LittleEndian(span[20..], (uint)(size * size * 4 + maskStride * size));
        var at = 40;
        for (int y = size - 1; y >= 0; y--)
        {
            for (int x = 0; x < size; x++)
            {
                // Icon bitmaps hold straight (not premultiplied) colour.
                var c = bitmap.GetPixel(x, y);
                body[at++] = c.Blue;
                body[at++] = c.Green;
                body[at++] = c.Red;
                body[at++] = c.Alpha;
            }
        }
        return body;
    }
}
